namespace Pitlane.Game.Frontend;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;

/// <summary>Escape starts the current scene over, as on a first visit.</summary>
public class Demoo : Behaviour
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
