/*
 * Walks the menu by button clicks and the Escape key and compares the paint on the turntable car
 * with the shared paint textures. Two car numbers are in play: the stored choice, shown at home,
 * and the garage's browsing position, which starts at 0 and outlives a visit to another panel.
 * Progress is stored before the menu opens, so the first frame already shows the right car.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Race;

/// <summary>Which car stands on the turntable: the racing car at home, the browsed car in the garage.</summary>
public class ShowCarTests : MenuScene
{
    /// <summary>
    /// Looks the car up again on each read, so it gives the current paint. Assert.Same compares
    /// references, which relies on CarPaintTextures.Get returning the same object for the same
    /// number.
    /// </summary>
    private Texture2D Paint => GameObject.Find("Show Car").GetComponentInChildren<MeshRenderer>().material.mainTexture;

    /// <summary>
    /// Press and release each get a frame, so the menu sees the key go down and the next press
    /// starts from a released key.
    /// </summary>
    private void PressEscape()
    {
        host.input.SetKey(KeyCode.Escape, true);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Escape, false);
        host.Frame(1f / 60f);
    }

    [Fact]
    public void HomeShowsTheRacingCarAndTheGarageKeepsItsOwnBrowsing()
    {
        Store((DataFile.UnlockedCar + 2, 2), (DataFile.selectplayerCar, 2));
        OpenMenu();
        Assert.Same(CarPaintTextures.Get(2), Paint);

        // The garage opens on car 0 and browses from there.
        Click("Garage Button");
        Assert.Same(CarPaintTextures.Get(0), Paint);
        for (int i = 0; i < 5; i++) Click("Next Car Button");
        Assert.Same(CarPaintTextures.Get(5), Paint);

        Click("Garage Panel Back");
        Assert.Same(CarPaintTextures.Get(2), Paint);
        Click("Control Button");
        Assert.Same(CarPaintTextures.Get(2), Paint);
        Click("Control Panel Back");

        // Back in the garage the browsed car is still on show.
        Click("Garage Button");
        Assert.Same(CarPaintTextures.Get(5), Paint);

        PressEscape();
        Assert.Same(CarPaintTextures.Get(2), Paint);
    }

    [Fact]
    public void ChoosingACarPutsItOnTheHomeTurntable()
    {
        Store((DataFile.UnlockedCar + 1, 1));
        OpenMenu();
        Assert.Same(CarPaintTextures.Get(0), Paint);
        Click("Garage Button");
        Click("Next Car Button");
        // The upgrade panel shows the browsed car, although car 1 is not the stored choice until
        // Select is clicked.
        Click("Upgrade Car Button");
        Assert.Same(CarPaintTextures.Get(1), Paint);
        Click("Upgrade Panel Back");
        Click("Select Car Button");
        Click("Garage Panel Back");
        Assert.Same(CarPaintTextures.Get(1), Paint);
    }

    [Fact]
    public void AStrayStoredChoiceShowsTheCarTheRaceWouldUse()
    {
        Store((DataFile.selectplayerCar, 99));
        OpenMenu();
        // 99 is past the end, so the last paint is expected and not a fall back to car 0.
        Assert.Same(CarPaintTextures.Get(CarPaintTextures.Count - 1), Paint);
    }
}
