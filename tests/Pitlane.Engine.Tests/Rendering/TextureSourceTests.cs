/*
 * Checks textures whose pixels come from a callback: they are made on first read, can be released
 * and made again, and must stay in memory once written to. Counting supplies such callbacks and
 * reports when they run.
 */
namespace Pitlane.Engine.Tests.Rendering;

using Pitlane.Engine.Rendering;

public class TextureSourceTests
{
    /// <summary>
    /// Returns a source that calls made on every run, so a test can count how often the texture
    /// asks for its pixels.
    /// </summary>
    private static Func<Color32[]> Counting(Color32 colour, int count, Action made) => () =>
    {
        made();
        var p = new Color32[count];
        Array.Fill(p, colour);
        return p;
    };

    [Fact]
    public void PixelsAreMadeWhenReadAndMadeAgainAfterTheyAreLetGo()
    {
        int makes = 0;
        var red = new Color32(200, 10, 10, 255);
        var tex = new Texture2D(4, 2, Counting(red, 8, () => makes++));
        Assert.False(tex.pixelsHeld);
        Assert.Equal(0, makes);

        Assert.Equal(red, tex.PixelSpan[7]);
        // A second read must reuse the held array, so makes stays at 1.
        Assert.Equal(red, tex.PixelSpan[0]);
        Assert.Equal(1, makes);
        int version = tex.version;

        Assert.True(tex.ReleasePixels());
        Assert.False(tex.pixelsHeld);
        // Releasing changes no content, so the version must not move.
        Assert.Equal(version, tex.version);
        Assert.Equal(red, tex.PixelSpan[3]);
        Assert.Equal(2, makes);
    }

    [Fact]
    public void WrittenPixelsAreKept()
    {
        var white = new Color32(255, 255, 255, 255);
        var edits = new Action<Texture2D>[]
        {
            t => { t.SetPixel(1, 1, Color.black); t.Apply(); },
            t => t.Fill(Color.black),
            t => t.SetPixels32(new Color32[8]),
        };
        foreach (var edit in edits)
        {
            var tex = new Texture2D(4, 2, Counting(white, 8, () => { }));
            edit(tex);
            // Release has to refuse after an edit: the source would bring back white and lose the
            // change.
            Assert.False(tex.ReleasePixels());
            Assert.True(tex.pixelsHeld);
            Assert.NotEqual(white, tex.PixelSpan[5]);
        }
        // A texture made with its pixels has nothing to make them again from.
        Assert.False(new Texture2D(2, 2).ReleasePixels());
    }

    [Fact]
    public void ASourceOfTheWrongSizeIsNamed()
    {
        // The source gives 3 pixels where 4 * 4 = 16 are needed. Construction succeeds, and the
        // error comes with the first read.
        var tex = new Texture2D(4, 4, () => new Color32[3]) { name = "stripes" };
        var e = Assert.Throws<InvalidOperationException>(() => tex.PixelSpan.Length);
        Assert.Contains("stripes", e.Message);
    }
}
