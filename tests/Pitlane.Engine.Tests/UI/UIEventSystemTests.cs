/*
 * Plays pointer and keyboard input through a host and checks which button, slider or highlight
 * responds. The helpers set input state first and then run a frame, since the event system, added
 * to the host as a system, acts on input during frames. Tests build canvases in code, run one
 * frame so the widgets are known, then press, click or tap. Results are read from the clicks list,
 * the states of the widgets and the current selection.
 */
namespace Pitlane.Engine.Tests.UI;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.UI;

public class UIEventSystemTests : IDisposable
{
    private readonly GameHost _host;
    private readonly UIEventSystem _events = new();

    public UIEventSystemTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "ui", _ => { }));
        // Added before the scene loads, and kept in a field so tests can read its selection and
        // draw list.
        _host.AddSystem(_events);
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Order decides which canvas lies on top; navigation decides whether keys may reach its
    /// buttons.
    /// </summary>
    private static Canvas MakeCanvas(int order = 0, bool navigation = true)
    {
        var c = new GameObject("Canvas").AddComponent<Canvas>();
        c.sortingOrder = order;
        c.keyboardNavigation = navigation;
        return c;
    }

    /// <summary>
    /// Image and button share one rectangle, given relative to the parent. Each click adds the
    /// label to the list, so tests can tell both which button fired and how often.
    /// </summary>
    private static Button MakeButton(Component parent, Rect rect, List<string> clicks, string label)
    {
        var go = new GameObject(label, parent.transform);
        var image = go.AddComponent<Image>();
        image.rect = rect;
        var b = go.AddComponent<Button>();
        b.rect = rect;
        b.onClick.AddListener(() => clicks.Add(label));
        var text = new GameObject("Label", go.transform).AddComponent<Text>();
        // Relative to the button and just as large, so a click on the button always lands over its
        // label too.
        text.rect = new Rect(0, 0, rect.width, rect.height);
        text.text = label;
        return b;
    }

    /// <summary>
    /// Leaves the button held. A second Press without a Release is therefore a drag.
    /// </summary>
    private void Press(float x, float y)
    {
        _host.input.mousePosition = new Vector2(x, y);
        _host.input.SetKey(KeyCode.Mouse0, true);
        _host.Frame(1f / 60f);
    }

    private void Release(float x, float y)
    {
        _host.input.mousePosition = new Vector2(x, y);
        _host.input.SetKey(KeyCode.Mouse0, false);
        _host.Frame(1f / 60f);
    }

    private void Click(float x, float y) { Press(x, y); Release(x, y); }

    /// <summary>
    /// Spends two frames, one down and one up, so that the next tap of the same key counts as a new
    /// press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _host.input.SetKey(key, true);
        _host.Frame(1f / 60f);
        _host.input.SetKey(key, false);
        _host.Frame(1f / 60f);
    }

    /// <summary>
    /// The button spans 100 to 300 across and 100 to 150 down.
    /// </summary>
    [Theory]
    [InlineData(150, 120, 150, 120, 1)] // press and release inside
    [InlineData(150, 120, 400, 400, 0)] // dragged off before release
    [InlineData(400, 400, 150, 120, 0)] // pressed elsewhere, released over it
    [InlineData(99, 120, 99, 120, 0)]   // just left of the rectangle
    public void ClickNeedsPressAndReleaseOverTheSameButton(float px, float py, float rx, float ry, int expected)
    {
        var clicks = new List<string>();
        MakeButton(MakeCanvas(), new Rect(100, 100, 200, 50), clicks, "Play");
        _host.Frame(1f / 60f);
        Press(px, py);
        Release(rx, ry);
        Assert.Equal(expected, clicks.Count);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("object hidden")]
    [InlineData("parent hidden")]
    [InlineData("button disabled")]
    [InlineData("covered by a panel")]
    public void ButtonsThatCannotBeClickedIgnoreThePointer(string setup)
    {
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        var holder = new GameObject("Holder", canvas.transform).AddComponent<Image>();
        holder.rect = new Rect(0, 0, 1280, 720);
        // The holder fills the screen, so it is kept out of pointer hits and each case has a
        // single cause for the missing click.
        holder.raycastTarget = false;
        var b = MakeButton(holder, new Rect(100, 100, 200, 50), clicks, "Play");
        switch (setup)
        {
            case "not interactable": b.interactable = false; break;
            case "object hidden": b.gameObject.SetActive(false); break;
            case "parent hidden": holder.gameObject.SetActive(false); break;
            case "button disabled": b.enabled = false; break;
            case "covered by a panel":
                // Created after the holder under the same canvas, so it lies over the button; its
                // 640 by 360 area includes the click at 150, 120.
                var panel = new GameObject("Panel", canvas.transform).AddComponent<Image>();
                panel.rect = new Rect(0, 0, 640, 360);
                break;
        }
        _host.Frame(1f / 60f);
        Click(150, 120);
        Assert.Empty(clicks);
    }

    [Fact]
    public void TopmostCanvasTakesTheClickWhateverTheHierarchyOrder()
    {
        var clicks = new List<string>();
        // Built first with the higher order: going by hierarchy alone, the later "Bottom" would
        // lie on top.
        MakeButton(MakeCanvas(order: 5), new Rect(100, 100, 200, 50), clicks, "Top");
        MakeButton(MakeCanvas(order: 1), new Rect(100, 100, 200, 50), clicks, "Bottom");
        _host.Frame(1f / 60f);
        Click(150, 120);
        Assert.Equal(new[] { "Top" }, clicks);
    }

    [Fact]
    public void WidgetsSitInsideTheirParentAndLabelsDoNotBlock()
    {
        var clicks = new List<string>();
        var panel = new GameObject("Panel", MakeCanvas().transform).AddComponent<Image>();
        panel.rect = new Rect(500, 300, 300, 200);
        // Ends up at 520, 320 on screen, the panel's 500, 300 plus its own 20, 20. The click at
        // 530, 330 is inside that.
        MakeButton(panel, new Rect(20, 20, 100, 40), clicks, "Inner");
        _host.Frame(1f / 60f);
        Click(40, 40);   // where the button would be without its parent: the panel is not there either
        Click(530, 330); // over the label, inside the button
        Assert.Equal(new[] { "Inner" }, clicks);
    }

    [Fact]
    public void AButtonCoversItsBackgroundImageWhenItsOwnRectangleIsLeftAlone()
    {
        // Built the way scene code does it: the image sized, the button added beside it.
        var clicks = new List<string>();
        var go = new GameObject("Exit", MakeCanvas().transform);
        go.AddComponent<Image>().rect = new Rect(600, 500, 200, 60);
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add("Exit"));
        _host.Frame(1f / 60f);
        Tap(KeyCode.DownArrow);
        Assert.Same(b, _events.selected);
        Click(50, 15); // where the button's untouched default rectangle would be
        Click(700, 530);
        Assert.Equal(new[] { "Exit" }, clicks);
        // The draw list gives the button the rectangle of the image beside it, which is what both
        // pointer and keyboard need to find it.
        Assert.True(_events.drawList.TryGetRect(b, out var r));
        Assert.Equal((600f, 500f, 200f), (r.x, r.y, r.width));
    }

    [Fact]
    public void ButtonStateFollowsThePointer()
    {
        var b = MakeButton(MakeCanvas(), new Rect(100, 100, 200, 50), new List<string>(), "Play");
        _host.input.mousePosition = new Vector2(150, 120);
        _host.Frame(1f / 60f);
        Assert.Equal(Button.State.Highlighted, b.state);
        Press(150, 120);
        Assert.Equal(Button.State.Pressed, b.state);
        // Let go away from the button, so it drops straight back to normal with no highlight.
        Release(600, 600);
        Assert.Equal(Button.State.Normal, b.state);
    }

    [Fact]
    public void DraggingAnInteractableSliderSetsItsValue()
    {
        var canvas = MakeCanvas();
        var s = new GameObject("Volume", canvas.transform).AddComponent<Slider>();
        s.rect = new Rect(100, 100, 400, 30);
        // Set by hand on this slider only. The second one keeps the default and has to ignore the
        // pointer.
        s.interactable = true;
        s.maxValue = 10f;
        var bar = new GameObject("Bar", canvas.transform).AddComponent<Slider>();
        bar.rect = new Rect(100, 200, 400, 30);
        _host.Frame(1f / 60f);

        Press(200, 110);
        // The pointer is 100 into a width of 400, a quarter of the way, and a quarter of 10 is
        // 2.5.
        Assert.Equal(2.5f, s.value, 3);
        Press(400, 150); // still held, moved off the bar: keeps following horizontally
        // 300 of 400 gives 7.5. The height of 150 is below the slider's lower edge at 130, and
        // only the horizontal position counts.
        Assert.Equal(7.5f, s.value, 3);
        Release(400, 150);
        // Halfway along the second slider, so a response would show as a value above zero.
        Click(300, 210);
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void KeyboardWalksButtonsByDirectionAndClicksWithReturn()
    {
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        // A 2×2 grid, with the top-right one greyed out.
        MakeButton(canvas, new Rect(100, 100, 200, 50), clicks, "TopLeft");
        MakeButton(canvas, new Rect(400, 100, 200, 50), clicks, "TopRight").interactable = false;
        MakeButton(canvas, new Rect(100, 300, 200, 50), clicks, "BottomLeft");
        var br = MakeButton(canvas, new Rect(400, 300, 200, 50), clicks, "BottomRight");
        _host.Frame(1f / 60f);

        Assert.Equal("TopLeft", _events.selected.name); // shown before any key, first in reading order
        Tap(KeyCode.Return);
        Assert.Empty(clicks); // not in the moment it appears
        Tap(KeyCode.DownArrow);
        Assert.Equal("BottomLeft", _events.selected.name);
        Tap(KeyCode.RightArrow);
        Assert.Same(br, _events.selected); // the greyed one to the right is passed over
        Assert.Equal(Button.State.Selected, br.state);
        // A works as a left key, from bottom right to bottom left.
        Tap(KeyCode.A);
        Assert.Equal("BottomLeft", _events.selected.name);
        Tap(KeyCode.JoystickDpadUp);
        Assert.Equal("TopLeft", _events.selected.name);
        Tap(KeyCode.Return);
        Tap(KeyCode.JoystickButton0);
        // Return and the joystick button each confirm once; the Return tapped at the start left
        // nothing behind.
        Assert.Equal(new[] { "TopLeft", "TopLeft" }, clicks);
    }

    [Fact]
    public void TheHighlightStartsOnTheMarkedButtonFollowsAQuestionAndYieldsToThePointer()
    {
        var clicks = new List<string>();
        var canvas = MakeCanvas();
        MakeButton(canvas, new Rect(20, 20, 140, 50), clicks, "Back");
        var play = MakeButton(canvas, new Rect(100, 300, 200, 50), clicks, "Play");
        // Outranks reading order, in which "Back" at the top left would come first.
        play.startsSelected = true;
        _host.Frame(1f / 60f);
        Assert.Same(play, _events.selected);
        // Confirming is ignored for this long after a highlight appears, so the wait lets the next
        // Return count.
        _host.RunSeconds(UIEventSystem.ConfirmGrace);
        Tap(KeyCode.Return);
        Assert.Equal(new[] { "Play" }, clicks); // the first press works

        // A question opening over it takes the highlight; a press the moment it appears is not taken.
        var box = new GameObject("Question", canvas.transform).AddComponent<Image>();
        box.rect = new Rect(400, 200, 400, 200);
        var yes = MakeButton(box, new Rect(20, 120, 160, 50), clicks, "Yes");
        // Marked as well, so the newly shown button takes the highlight from one that is still
        // visible.
        yes.startsSelected = true;
        _host.Frame(1f / 60f);
        Assert.Same(yes, _events.selected);
        Tap(KeyCode.JoystickButton0);
        // Still only "Play": this tap fell within the grace period of the new highlight.
        Assert.Single(clicks);
        _host.RunSeconds(UIEventSystem.ConfirmGrace);
        Tap(KeyCode.JoystickButton0);
        Assert.Equal(new[] { "Play", "Yes" }, clicks);
        box.gameObject.SetActive(false);
        _host.Frame(1f / 60f);
        // With the question hidden, the highlight goes back to the button it was taken from.
        Assert.Same(play, _events.selected);

        // A start button swapped for another while the player is elsewhere leaves the highlight there.
        var next = MakeButton(canvas, new Rect(500, 300, 100, 50), clicks, "Next");
        _host.Frame(1f / 60f);
        Tap(KeyCode.RightArrow);
        Assert.Same(next, _events.selected);
        play.gameObject.SetActive(false);
        var buy = MakeButton(canvas, new Rect(100, 300, 200, 50), clicks, "Buy");
        buy.startsSelected = true;
        _host.Frame(1f / 60f);
        // A newly marked button takes the highlight when its marked predecessor vanishes only if
        // the highlight was there; here it rests on "Next".
        Assert.Same(next, _events.selected);
        // Undoes the swap, so that "Play" is again the button to the left of "Next".
        buy.gameObject.SetActive(false);
        play.gameObject.SetActive(true);
        Tap(KeyCode.LeftArrow);
        Assert.Same(play, _events.selected);

        // A hand on the mouse hides it (one jump, as when the window opens, does not); the next key
        // brings it back under the pointer and presses nothing.
        _host.input.mousePosition = new Vector2(60, 40);
        _host.Frame(1f / 60f);
        Assert.Same(play, _events.selected);
        // The second move in a row, small as it is, counts as a hand on the mouse and clears the
        // selection.
        _host.input.mousePosition = new Vector2(62, 42);
        _host.Frame(1f / 60f);
        Assert.Null(_events.selected);
        Tap(KeyCode.Return);
        // The pointer at 62, 42 is over "Back", which spans 20 to 160 across and 20 to 70 down, so
        // the highlight returns there and not to "Play".
        Assert.Equal("Back", _events.selected.name);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void KeyboardSkipsCoveredButtonsAndCanvasesWithoutNavigation()
    {
        var clicks = new List<string>();
        MakeButton(MakeCanvas(order: 0, navigation: false), new Rect(100, 50, 200, 50), clicks, "Pause");
        var menu = MakeCanvas(order: 1);
        MakeButton(menu, new Rect(100, 300, 200, 50), clicks, "Hidden");
        var panel = new GameObject("Panel", menu.transform).AddComponent<Image>();
        // Covers everything from 250 down, including "Hidden" at 300. "Resume" is a child of the
        // panel, so it lies above it, at 500, 350 on screen.
        panel.rect = new Rect(0, 250, 1280, 470);
        MakeButton(panel, new Rect(500, 100, 200, 50), clicks, "Resume");
        _host.Frame(1f / 60f);

        Tap(KeyCode.UpArrow);
        Assert.Equal("Resume", _events.selected.name);
        // Up leads towards "Pause", whose canvas takes no navigation, and left towards the covered
        // "Hidden". With nowhere to go, the selection stays put.
        Tap(KeyCode.UpArrow);
        Tap(KeyCode.LeftArrow);
        Assert.Equal("Resume", _events.selected.name);
    }

    [Fact]
    public void HidingTheSelectedButtonDropsTheSelection()
    {
        var clicks = new List<string>();
        var b = MakeButton(MakeCanvas(), new Rect(100, 100, 200, 50), clicks, "Play");
        _host.Frame(1f / 60f);
        Tap(KeyCode.DownArrow);
        Assert.Same(b, _events.selected);
        // No frame runs between hiding and the key press, so the system must drop the selection
        // before it acts on the key.
        b.gameObject.SetActive(false);
        Tap(KeyCode.Space);
        // No other button exists for the highlight to move to.
        Assert.Null(_events.selected);
        Assert.Empty(clicks);
    }
}
