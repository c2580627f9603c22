/*
 * Checks where anchored widgets land for different window shapes and interface scales. Tests set
 * the window through UILayout, whose state is shared, then place widgets in 1280 by 720 reference
 * coordinates and compare their screenRect. Some also collect a UIDrawList, both to see that it
 * agrees and because the common growth factor is read after collecting. The closing theory calls
 * the scale computation directly, with no widgets.
 */
namespace Pitlane.Engine.Tests.UI;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.UI;

public class UILayoutTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Canvas _canvas;

    public UILayoutTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "layout", _ => { }));
        _host.LoadScene(0);
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle is relative to the parent, or to the shared canvas when none is given.
    /// </summary>
    private Image Widget(Rect rect, UIAnchor x, UIAnchor y, Component parent = null)
    {
        var img = new GameObject("w", (parent ?? _canvas).transform).AddComponent<Image>();
        img.rect = rect;
        img.Anchor(x, y);
        return img;
    }

    /// <summary>
    /// Compares to two decimals, since window scales such as 1.5 leave thirds that floats can't
    /// hold exactly.
    /// </summary>
    private static void Near(Rect want, Rect got)
    {
        Assert.Equal(want.x, got.x, 2);
        Assert.Equal(want.y, got.y, 2);
        Assert.Equal(want.width, got.width, 2);
        Assert.Equal(want.height, got.height, 2);
    }

    [Fact]
    public void AWideWindowKeepsCentredWidgetsAndMovesEdgeWidgetsOut()
    {
        UILayout.SetWindow(2560, 1080, 1f); // 21:9: 1706.7 reference pixels across
        // 1080 / 720 gives 1.5 pixels per unit, so the window is 1706.67 units wide. The 426.67
        // beyond 1280 are split evenly, 213.33 to each side.
        float margin = (2560f / 1.5f - 1280f) / 2f;
        var centred = Widget(new Rect(40, 100, 400, 500), UIAnchor.Center, UIAnchor.Center);
        var corner = Widget(new Rect(1180, 620, 90, 90), UIAnchor.End, UIAnchor.End);
        var bar = Widget(new Rect(0, 0, 1280, 64), UIAnchor.Stretch, UIAnchor.Start);
        // Anchored to the end of a stretched parent, so it keeps its gap of 10 (1280 - 1100 - 170)
        // to the bar's moved right edge.
        var coin = Widget(new Rect(1100, 8, 170, 48), UIAnchor.End, UIAnchor.Center, bar);

        Near(new Rect(40, 100, 400, 500), centred.screenRect);
        Near(new Rect(1180 + margin, 620, 90, 90), corner.screenRect);
        Near(new Rect(-margin, 0, 1280 + 2 * margin, 64), bar.screenRect);
        Near(new Rect(1100 + margin, 8, 170, 48), coin.screenRect);

        // The draw list (what is drawn and clicked) agrees with screenRect.
        var list = new UIDrawList();
        list.Collect(_host.activeScene);
        Assert.True(list.TryGetRect(coin, out var drawn));
        Near(coin.screenRect, drawn);
    }

    [Fact]
    public void ATallWindowAddsRoomAboveAndBelow()
    {
        UILayout.SetWindow(1024, 768, 1f); // 4:3: 960 reference pixels high
        // Width limits the scale: 1024 / 1280 is 0.8, and 768 / 0.8 is 960 units. The extra 240
        // are halved, so the screen begins at -120.
        Assert.Equal(-120f, UILayout.screen.y, 2);
        var top = Widget(new Rect(0, 0, 1280, 64), UIAnchor.Stretch, UIAnchor.Start);
        var fill = Widget(new Rect(0, 0, 1280, 720), UIAnchor.Stretch, UIAnchor.Stretch);
        Near(new Rect(0, -120, 1280, 64), top.screenRect);
        Near(UILayout.screen, fill.screenRect);
    }

    [Fact]
    public void AnInterfaceScaleAboveFullGrowsEdgeWidgetsAndKeepsPanelsInside()
    {
        UILayout.SetWindow(1280, 720, 1.5f);
        var hud = Widget(new Rect(10, 10, 100, 40), UIAnchor.Start, UIAnchor.Start);
        var panel = Widget(new Rect(40, 100, 1200, 500), UIAnchor.Center, UIAnchor.Center);
        var label = new GameObject("label", hud.transform).AddComponent<Text>();
        label.rect = new Rect(10, 5, 80, 30);
        // Offset and size both grow: 10 becomes 15 and 100 becomes 150.
        Near(new Rect(15, 15, 150, 60), hud.screenRect);
        // The child takes on its parent's growth: 15 + 10 × 1.5 is 30 across, and 15 + 5 × 1.5 is
        // 22.5 down.
        Near(new Rect(30, 22.5f, 120, 45), label.screenRect);
        // At 1.5 the panel would be 1800 wide, more than the 1280 on screen, so it keeps its size.
        Near(new Rect(40, 100, 1200, 500), panel.screenRect);

        var list = new UIDrawList();
        list.Collect(_host.activeScene);
        for (int i = 0; i < list.count; i++)
            if (ReferenceEquals(list[i].element, label)) Assert.Equal(1.5f, list[i].scale);

        // Below full everything shrinks together, with room round it.
        UILayout.SetWindow(1280, 720, 0.75f);
        Assert.Equal(0.75f, UILayout.pixelScale, 3);
        Near(new Rect(40, 100, 1200, 500), panel.screenRect);
        // 1280 pixels at 0.75 each show about 1707 units.
        Assert.True(UILayout.screen.width > 1280f);
    }

    [Fact]
    public void PiecesGrowOnlyUntilTheyWouldTouch()
    {
        UILayout.SetWindow(1280, 720, 1.5f);
        var left = Widget(new Rect(0, 600, 600, 100), UIAnchor.Start, UIAnchor.End);
        // Anchored to the right, its left edge lies 620 from that side (1280 - 660) and moves
        // inward as it grows, towards the left piece.
        var right = Widget(new Rect(660, 600, 600, 100), UIAnchor.End, UIAnchor.End);
        var list = new UIDrawList();
        list.Collect(_host.activeScene);
        // 600k = 1280 - 620k: they meet at k = 1.049.
        Assert.InRange(UILayout.grownScale, 1.045f, 1.0492f);
        Assert.True(left.screenRect.xMax <= right.screenRect.x + 0.01f);

        right.gameObject.SetActive(false);
        // Collecting again works the growth out afresh, and with the neighbour hidden nothing
        // limits it.
        list.Collect(_host.activeScene);
        Assert.Equal(1.5f, UILayout.grownScale);
    }

    // A scale below 100 % shrinks the screen down to half size and no further, where the smallest
    // labels would lose the font's pixels; at 1280x720 and up it shrinks exactly as asked.
    [Theory]
    [InlineData(1280, 720, 0.75f, 0.75f)]
    [InlineData(1920, 1080, 0.75f, 1.125f)]
    [InlineData(853, 480, 0.75f, 0.5f)]
    [InlineData(800, 450, 0.75f, 0.5f)]
    [InlineData(640, 360, 0.75f, 0.5f)]
    [InlineData(640, 360, 1f, 0.5f)]
    [InlineData(800, 600, 0.75f, 0.5f)]
    [InlineData(1024, 768, 0.75f, 0.6f)]
    public void ShrinkingStopsAtHalfSize(int width, int height, float interfaceScale, float pixels)
    {
        // The tighter of width / 1280 and height / 720 is multiplied by the interface scale, then
        // held at 0.5 or more. So 1024x768 gives 0.8 × 0.75 = 0.6, while 800x600 gives 0.625 ×
        // 0.75 = 0.47 and is raised to 0.5.
        UILayout.Compute(width, height, interfaceScale, out float got, out var screen, out _);
        Assert.Equal(pixels, got, 3);
        // The screen is measured in units, so 640 pixels at 0.5 still show 1280.
        Assert.Equal(width / got, screen.width, 1);
    }
}
