namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Storage;
using Pitlane.Engine.UI;
using Pitlane.Game.Controls;
using Pitlane.Game.Frontend;

/// <summary>The keys page as a player uses it: from the control panel, a slot pressed, a key pressed, kept on disk.</summary>
public class KeysPageTests : MenuScene
{
    private void Tap(KeyCode key)
    {
        host.input.SetKey(key, true);
        host.Frame(1f / 60f);
        host.input.SetKey(key, false);
        host.Frame(1f / 60f);
    }

    private string SettingsText => File.ReadAllText(Path.Combine(Path.GetDirectoryName(progressFile)!, SettingsStore.FileName));

    [Fact]
    public void ARebindIsKeptAClashOffersASwapAndEscapeNeitherBindsNorReloads()
    {
        OpenMenu();
        Click("Control Button");
        Click("Keys Button");
        Assert.True(menu.KeysPanel.activeSelf);
        Assert.Equal("KEYS", menu.Topdetail.text);
        var page = menu.KeysPanel.GetComponent<KeysPage>();

        Click("handbrake Slot 0");
        Assert.Equal(KeysPage.Waiting, Label("handbrake Slot 0 Label").text);
        Tap(KeyCode.H);
        Assert.Equal("H", Label("handbrake Slot 0 Label").text);
        Assert.Contains("keys.handbrake=H,None,JoystickButton2", SettingsText);

        // T already looks back: refused, named, and swapped on confirmation.
        Click("nitrous Slot 0");
        Tap(KeyCode.T);
        Assert.Contains("Look back", page.message.text);
        Assert.True(page.swapButtons.activeSelf);
        Click("Keys Swap Button");
        Assert.Equal(KeyCode.T, GameControls.bindings.Find(GameControls.Nitrous)[0]);
        Assert.Equal(KeyCode.F, GameControls.bindings.Find(GameControls.LookBack)[0]);
        Assert.False(page.swapButtons.activeSelf);

        // Escape while waiting cancels; the menu does not start afresh under it.
        var panel = menu;
        Click("nitrous Slot 1");
        Tap(KeyCode.Escape);
        Assert.Same(panel, menu);
        Assert.True(menu.KeysPanel.activeSelf);
        Assert.Equal(KeyCode.None, GameControls.bindings.Find(GameControls.Nitrous)[1]);

        // Pause keeps Escape: its slot cannot be pressed.
        Assert.False(GameObject.Find("pause Slot 0").GetComponent<Button>().interactable);

        Click("Keys Defaults Button");
        Assert.Equal("Space", Label("handbrake Slot 0 Label").text);
        Assert.Contains("keys.nitrous=F,None,JoystickButton0", SettingsText);

        Relaunch();
        Assert.Equal(KeyCode.Space, GameControls.bindings.Find(GameControls.Handbrake)[0]);
    }

    private void ClickAt(float x, float y)
    {
        host.input.mousePosition = new System.Numerics.Vector2(x, y);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Mouse0, true);
        host.Frame(1f / 60f);
        host.input.SetKey(KeyCode.Mouse0, false);
        host.Frame(1f / 60f);
    }

    // The swap question is shaded like the garage's: while it is open, what lies behind it takes
    // neither a click nor the keyboard's highlight.
    [Fact]
    public void NothingBehindTheSwapQuestionTakesAClickOrTheHighlight()
    {
        OpenMenu();
        Click("Control Button");
        Click("Keys Button");
        Click("nitrous Slot 0");
        Tap(KeyCode.T);
        Assert.NotNull(GameObject.Find("Keys Swap Shade"));
        Assert.Equal("T is already used for Look back: swap them?", Label("Keys Swap Question").text);

        ClickAt(316, 189);  // the first slot button
        ClickAt(1120, 632); // RESTORE DEFAULTS
        ClickAt(94, 108);   // BACK
        Assert.Equal("KEYS", menu.Topdetail.text);
        Assert.Null(GameControls.bindings.capturing);
        Assert.NotNull(GameObject.Find("Keys Swap Question"));

        var events = host.GetSystem<UIEventSystem>();
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.RightArrow })
        {
            Tap(key);
            Assert.True(events.selected?.name is "Keys Swap Button" or "Keys Keep Button", events.selected?.name);
        }
        Click("Keys Keep Button");
        Assert.Null(GameObject.Find("Keys Swap Shade"));
        Assert.Equal(KeyCode.F, GameControls.bindings.Find(GameControls.Nitrous)[0]);
        Assert.Equal(KeyCode.T, GameControls.bindings.Find(GameControls.LookBack)[0]);
    }
}
