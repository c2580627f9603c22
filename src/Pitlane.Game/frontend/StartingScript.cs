namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;

/// <summary>Holds the splash scene on screen, then opens the menu.</summary>
public class StartingScript : Behaviour
{
    public float holdingTime = 10f;

    protected override void Start() => Invoke("Call", holdingTime);

    private void Call() => SceneManager.LoadScene(1);
}
