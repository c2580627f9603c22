/*
 * Feeds segments to UIPolyline.ClipToBox with a box from 0, 0 to 100, 100 and checks both its
 * verdict and the trimmed ends.
 */
namespace Pitlane.Engine.Tests.UI;

using System.Numerics;
using Pitlane.Engine.UI;

/// <summary>A clipped line's segments are cut at the widget's box.</summary>
public class UIPolylineTests
{
    /// <summary>
    /// "passing the corner" overlaps the box's range on each axis, yet at x = 100 it is still at y
    /// = -10. "a point outside" has no length, hence no direction to cut along.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool, Vector2, Vector2> Segments => new()
    {
        { "inside", new(10, 10), new(90, 40), true, new(10, 10), new(90, 40) },
        { "out through the right", new(50, 50), new(150, 50), true, new(50, 50), new(100, 50) },
        { "in through the top", new(20, -40), new(20, 60), true, new(20, 0), new(20, 60) },
        { "across both sides", new(-100, 25), new(200, 25), true, new(0, 25), new(100, 25) },
        { "corner to corner beyond", new(-50, -50), new(150, 150), true, new(0, 0), new(100, 100) },
        { "wholly left", new(-30, 10), new(-5, 90), false, default, default },
        { "passing the corner", new(90, -20), new(120, 10), false, default, default },
        { "a point outside", new(120, 50), new(120, 50), false, default, default },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentsAreCutAtTheBox(string what, Vector2 a, Vector2 b, bool shown, Vector2 expectedA, Vector2 expectedB)
    {
        // Trims a and b in place, so they hold the cut ends from here on.
        bool kept = UIPolyline.ClipToBox(ref a, ref b, new Vector2(0, 0), new Vector2(100, 100));
        Assert.True(kept == shown, what);
        // A rejected segment has no meaningful ends to compare.
        if (!shown) return;
        Assert.True(Vector2.Distance(a, expectedA) < 1e-3f && Vector2.Distance(b, expectedB) < 1e-3f, $"{what}: {a} to {b}");
    }
}
