/*
 * Opens each menu panel in turn on a headless host and asks LayoutCheck for problems at one window
 * size and interface scale per theory case. The panels of a case share one menu scene and open in
 * table order, each from wherever the panel before it left the menu. Problems are gathered over
 * the whole round, so a single failure message lists them together.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.UI;

/// <summary>Every menu panel at every window shape: each widget on the screen, no two buttons on top of each other.</summary>
public class MenuLayoutTests : MenuScene
{
    public static TheoryData<int, int, float> Windows => new()
    {
        { 1280, 720, 1f }, { 1920, 1200, 1f }, { 1024, 768, 1f }, { 2560, 1080, 1f },
        { 800, 600, 1f }, { 3840, 2160, 1f }, { 1280, 720, 1.5f }, { 1024, 768, 0.75f },
    };

    private static readonly (string name, Action<Pitlane.Game.Frontend.MainMenuPanel> open)[] PanelOpeners =
    {
        ("home", m => m.AccessMainPanel()), ("garage", m => m.AccessGaragePanel()), ("upgrade", m => m.AccessUpgradePanel()),
        ("control", m => m.AccessControlPanel()), ("graphics", m => m.AccessGraphicPanel()), ("more games", m => m.AccessMoreGamePanel()),
        ("race type", m => m.AccessRaceTypePanel()), ("race detail", m => { m.AccessRaceTypePanel(); m.AccessRaceDetail(1); }),
        ("face 1", m => m.AccessRacepanel()), ("face 2", m => m.AccessCheckpoint1()), ("keys", m => m.AccessKeysPanel()),
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryPanelFitsTheWindow(int width, int height, float interfaceScale)
    {
        OpenMenu();
        var problems = new List<string>();
        foreach (var (name, open) in PanelOpeners)
        {
            open(menu);
            host.Frame(1f / 60f);
            // The size is set only after the panel's frame has run and is reset before the next
            // panel opens, so it is in force for the check alone.
            UILayout.SetWindow(width, height, interfaceScale);
            problems.AddRange(LayoutCheck.Problems(host.activeScene, name));
            UILayout.Reset();
        }
        Assert.True(problems.Count == 0, $"{width}x{height} at {interfaceScale:P0}:\n" + string.Join("\n", problems));
    }
}
