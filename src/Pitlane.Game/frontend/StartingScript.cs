namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;

/// <summary>Holds the splash scene on screen, then opens the menu; a key, button or click opens it at once.</summary>
public class StartingScript : Behaviour
{
    public float holdingTime = 10f;

    // The call is looked up while the splash builds, beside the window's opening, not on its first frame.
    protected override void Awake() => PrepareInvoke(nameof(Call));

    protected override void Start() => Invoke(nameof(Call), holdingTime);

    // A player who presses something has seen enough of the splash.
    protected override void Update()
    {
        if (Input.anyKeyDown) Call();
    }

    private void Call() => SceneManager.LoadScene(1);
}
