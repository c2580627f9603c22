namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;

/// <summary>Holds the splash scene on screen, then opens the menu; a key, button or click opens it at once.</summary>
public class StartingScript : Behaviour
{
    public float holdingTime = 10f;

    protected override void Start() => Invoke("Call", holdingTime);

    // A player who presses something has seen enough of the splash.
    protected override void Update()
    {
        if (Input.anyKeyDown) Call();
    }

    private void Call() => SceneManager.LoadScene(1);
}
