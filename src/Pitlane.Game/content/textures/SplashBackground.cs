namespace Pitlane.Game.Content.Textures;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>The splash screen's backdrop: a night sky fading to asphalt with a sweep of track lights.</summary>
public static class SplashBackground
{
    private static Texture2D _texture;

    public static Texture2D Texture => _texture ??= Create();

    public static Texture2D Create()
    {
        var p = new PixelPainter(320, 180);
        p.VerticalGradient(Color.FromBytes(12, 14, 32), Color.FromBytes(40, 22, 48), 0, 110);
        p.VerticalGradient(Color.FromBytes(34, 34, 40), Color.FromBytes(16, 16, 20), 110, 180);
        for (int i = 0; i < 40; i++) p.Rect(PixelPainter.Hash(i + 11) * 320, PixelPainter.Hash(i + 77) * 100, 1, 1, Color.white.WithAlpha(0.5f));
        // A curve of kerb lights across the lower half.
        for (int i = 0; i < 48; i++)
        {
            float t = i / 47f;
            var at = new Vector2(t * 320, 178 - 12 * MathF.Sin(t * MathF.PI));
            p.Circle(at.X, at.Y, 1.6f, i % 2 == 0 ? Color.FromBytes(230, 40, 40) : Color.white);
        }
        return p.ToTexture("Splash background");
    }
}
