/*
 * Opens the control panel, compares its rows with the default bindings, then rebinds one control
 * and reads its row again.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Game.Controls;
using Pitlane.Game.Frontend;

/// <summary>The CONTROL panel lists the driving controls as bound, and follows a rebinding.</summary>
public class ControlsListTests : MenuScene
{
    [Fact]
    public void TheControlPanelListsEveryDrivingControlWithItsKeysAndPadButtons()
    {
        OpenMenu();
        Click("Control Button");
        var list = menu.ControlPanel.GetComponentInChildren<ControlsList>();
        Assert.NotNull(list);
        // Reads the labels anew on each call, so the last check sees the refreshed text. The index
        // follows ControlsList.Rows, where 1 is NITROUS.
        string Row(int i) => list.keyTexts[i].text + " | " + list.padTexts[i].text;
        Assert.Equal(new[] { "DRIVE", "NITROUS", "HANDBRAKE", "LOOK BACK", "LIGHTS", "RESCUE", "PAUSE" }, ControlsList.Rows);
        Assert.Equal("Up Down Left Right / W S A D | Pad RT / Pad LT, Stick", Row(0));
        Assert.Equal("F | Pad A", Row(1));
        Assert.Equal("Space | Pad X", Row(2));
        Assert.Equal("T | Pad B", Row(3));
        // Only the keyboard part is fixed here; whatever follows the bar is left unchecked.
        Assert.StartsWith("L low, K high, Q/E indicators, Z hazard | ", Row(4));
        Assert.Equal("R | Pad Y", Row(5));
        Assert.Equal("Escape | Pad Start", Row(6));

        // A key changed on the keys page shows here at once.
        var nitrous = GameControls.bindings.Find(GameControls.Nitrous);
        // Only slot 0 changes, so F gives way to G while Pad A stays in the row.
        Assert.True(GameControls.bindings.Bind(nitrous, 0, KeyCode.G));
        host.Frame(1f / 60f);
        Assert.Equal("G | Pad A", Row(1));
    }
}
