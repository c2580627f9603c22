namespace Pitlane.Game.Content.Tracks;

using System.Numerics;
using Pitlane.Engine.Rendering;

/// <summary>
/// The three circuits of the race scene, drawn as control points of a closed spline (metres, x
/// right, z forward, driving from the first point towards the second). Each sits on its own patch
/// of land far enough from the others that fog hides them.
/// </summary>
public static class TrackDesigns
{
    public const int Count = 3;

    /// <summary>Track 1: fast and flowing, one long sweeper after another.</summary>
    private static readonly Vector2[] Riverside =
    {
        new(0, 0), new(0, 300), new(40, 480), new(180, 600), new(380, 620), new(520, 520), new(560, 360),
        new(700, 260), new(880, 300), new(1000, 440), new(1120, 520), new(1260, 460), new(1300, 280),
        new(1220, 80), new(1040, -40), new(820, -60), new(600, -20), new(420, -120), new(220, -180), new(60, -120),
    };

    /// <summary>Track 2: technical, tight hairpins between short straights.</summary>
    private static readonly Vector2[] Quarry =
    {
        new(0, 0), new(0, 380), new(60, 470), new(160, 460), new(200, 360), new(300, 300), new(420, 360),
        new(460, 520), new(560, 620), new(720, 600), new(780, 460), new(700, 330), new(760, 200),
        new(900, 160), new(980, 40), new(900, -100), new(700, -120), new(520, -60), new(380, -160),
        new(200, -200), new(60, -140),
    };

    /// <summary>Track 3: a long start straight, a sharp loop at the top and a fast run home.</summary>
    private static readonly Vector2[] Highlands =
    {
        new(0, 0), new(0, 500), new(30, 620), new(130, 680), new(260, 640), new(330, 540), new(460, 500),
        new(620, 560), new(760, 700), new(900, 720), new(980, 600), new(940, 420), new(860, 340),
        new(900, 200), new(860, 40), new(740, -60), new(560, -80), new(420, -20), new(300, -120),
        new(140, -160), new(30, -110),
    };

    public static readonly string[] Names = { "Riverside", "Quarry", "Highlands" };
    public static readonly float[] RoadWidths = { 15f, 13f, 14f };
    public static readonly Vector3[] Origins = { new(0, 0, 0), new(4000, 0, 0), new(8000, 0, 0) };
    public static readonly Color[] GrassColours = { new(0.33f, 0.55f, 0.24f), new(0.55f, 0.52f, 0.36f), new(0.28f, 0.47f, 0.3f) };

    private static readonly TrackLayout[] Layouts = new TrackLayout[Count];
    private static readonly object Gate = new();

    /// <summary>The centre line of track <paramref name="index"/> (0..2), built on first use.</summary>
    public static TrackLayout Layout(int index)
    {
        lock (Gate)
        {
            if (Layouts[index] != null) return Layouts[index];
            var control = index switch { 0 => Riverside, 1 => Quarry, _ => Highlands };
            Layouts[index] = TrackLayout.FromControlPoints(Names[index], control, RoadWidths[index], Origins[index]);
            return Layouts[index];
        }
    }
}
