/*
 * Draws small pictures in code and keeps them in static fields, so the drawing cost falls on the
 * first read of a property. The badge painters start from the shared disc that Badge returns,
 * paint their own shapes over it and finish with ToTexture. Later shapes cover earlier ones, so
 * the order of calls is part of the picture. The cars come from LoadingPictures.Car, which places
 * them by their wheel baseline and a scale.
 */
namespace Pitlane.Game.Content.Textures;

using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

/// <summary>Pictures for the house adverts: the four race modes as badges, and a car for the banner.</summary>
public static class AdvertArt
{
    /// <summary>
    /// The shapes use literal coordinates around a centre of (80, 80), so changing this resizes the
    /// canvas without scaling the drawing.
    /// </summary>
    public const int BadgeSize = 160;
    /// <summary>
    /// Callers receive this very array, so an element replaced by one caller changes for the rest.
    /// </summary>
    private static Texture2D[] _modes;
    private static Texture2D _bannerCar;

    /// <summary>Badges for face 1 to 4: podium, stopwatch, checkpoint arch, chase.</summary>
    public static Texture2D[] ModeBadges => _modes ??= [Podium(), Stopwatch(), CheckpointArch(), Chase()];

    public static Texture2D BannerCar => _bannerCar ??= MakeBannerCar();

    private static PixelPainter Badge(Color ring)
    {
        var p = new PixelPainter(BadgeSize, BadgeSize);
        p.Fill(Color.clear);
        p.Circle(80, 80, 76, ring);
        // Covers the first disc except its outer 8 pixels (76 - 68), which remain as the coloured
        // ring.
        p.Circle(80, 80, 68, Color.FromBytes(24, 26, 34));
        return p;
    }

    private static Texture2D Podium()
    {
        var p = Badge(Color.FromBytes(240, 190, 40));
        // The three blocks share a floor at y = 118 (62 + 56, 82 + 36, 94 + 24) and meet at x = 58
        // and x = 102.
        p.Rect(58, 62, 44, 56, Color.FromBytes(240, 190, 40));
        p.Rect(20, 82, 38, 36, Color.FromBytes(190, 190, 200));
        p.Rect(102, 94, 38, 24, Color.FromBytes(200, 120, 60));
        p.Circle(80, 44, 12, Color.FromBytes(240, 190, 40));
        return p.ToTexture("Badge race");
    }

    private static Texture2D Stopwatch()
    {
        var p = Badge(Color.FromBytes(60, 170, 240));
        p.Rect(72, 22, 16, 12, Color.FromBytes(200, 200, 210));
        p.Circle(80, 86, 44, Color.FromBytes(230, 230, 235));
        p.Circle(80, 86, 36, Color.FromBytes(30, 34, 44));
        p.Line(new Vector2(80, 86), new Vector2(80, 58), 5, Color.FromBytes(240, 60, 40));
        p.Line(new Vector2(80, 86), new Vector2(100, 96), 4, Color.FromBytes(230, 230, 235));
        return p.ToTexture("Badge time");
    }

    private static Texture2D CheckpointArch()
    {
        var p = Badge(Color.FromBytes(60, 200, 110));
        p.Rect(34, 50, 12, 70, Color.FromBytes(230, 230, 235));
        p.Rect(114, 50, 12, 70, Color.FromBytes(230, 230, 235));
        // Painted after the posts to cover their tops; it spans x 34 to 126, exactly their outer
        // edges.
        p.Checker(34, 40, 92, 18, 6, Color.white, Color.black);
        p.Quad(new(60, 120), new(100, 120), new(92, 70), new(68, 70), Color.FromBytes(70, 70, 80));
        return p.ToTexture("Badge checkpoint");
    }

    private static Texture2D Chase()
    {
        var p = Badge(Color.FromBytes(230, 60, 50));
        LoadingPictures.Car(p, 60, 112, 0.42f, Color.FromBytes(40, 120, 230));
        LoadingPictures.Car(p, 104, 90, 0.32f, Color.FromBytes(230, 60, 50));
        for (int i = 0; i < 3; i++) p.Line(new Vector2(28, 60 + i * 10), new Vector2(52, 60 + i * 10), 3, Color.FromBytes(250, 150, 30));
        return p.ToTexture("Badge chase");
    }

    private static Texture2D MakeBannerCar()
    {
        var p = new PixelPainter(128, 72);
        p.Fill(Color.clear);
        // At scale 0.85 the widest part, 140 units, takes 119 of the 128 pixels.
        LoadingPictures.Car(p, 64, 66, 0.85f, Color.FromBytes(220, 40, 40));
        return p.ToTexture("Banner car");
    }
}
