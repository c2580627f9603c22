namespace Pitlane.Game.Content.Tracks;

using Pitlane.Engine.Rendering;

/// <summary>The shared materials and textures of the tracks, made once per run.</summary>
public static class TrackMaterials
{
    private static Material _road, _terrain, _props, _paint, _lamp;
    private static readonly object Gate = new();

    /// <summary>Asphalt with white edge lines and a dashed centre line; u runs across the road, v along it (24 m per repeat).</summary>
    public static Material Road
    {
        get
        {
            lock (Gate)
            {
                if (_road != null) return _road;
                // Made again from the same seed whenever the card needs it, so the pixels need not stay in memory.
                var tex = new Texture2D(128, 256, Asphalt) { name = "asphalt" };
                return _road = new Material(Color.white, "road") { mainTexture = tex, smoothness = 0.1f };
            }
        }
    }

    /// <summary>Grass and sand take their colour from the terrain's vertices; the texture adds a fine mottle.</summary>
    public static Material Terrain
    {
        get
        {
            lock (Gate)
            {
                if (_terrain != null) return _terrain;
                var tex = new Texture2D(64, 64, Mottle) { name = "ground mottle" };
                return _terrain = new Material(Color.white, "terrain") { mainTexture = tex, smoothness = 0f };
            }
        }
    }

    private static Color32[] Asphalt()
    {
        const int w = 128, h = 256;
        var pixels = new Color32[w * h];
        var rng = new Random(11);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float g = 0.26f + 0.06f * (float)rng.NextDouble();
            var c = new Color(g, g, g * 1.04f);
            bool edge = x is >= 3 and < 6 || x is >= 122 and < 125;
            bool centre = x is >= 62 and < 66 && y < 128;
            if (edge || centre) c = new Color(0.92f, 0.92f, 0.9f);
            pixels[y * w + x] = c;
        }
        return pixels;
    }

    private static Color32[] Mottle()
    {
        var pixels = new Color32[64 * 64];
        var rng = new Random(23);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            float g = 0.85f + 0.15f * (float)rng.NextDouble();
            pixels[y * 64 + x] = new Color(g, g, g);
        }
        return pixels;
    }

    /// <summary>For props whose colours are in their vertices.</summary>
    public static Material Props
    {
        get { lock (Gate) return _props ??= new Material(Color.white, "props") { smoothness = 0.15f }; }
    }

    /// <summary>Road paint (start line, grid boxes).</summary>
    public static Material Paint
    {
        get { lock (Gate) return _paint ??= new Material(new Color(0.95f, 0.95f, 0.95f), "road paint") { smoothness = 0.05f }; }
    }

    /// <summary>A lit start lamp.</summary>
    public static Material LampOn
    {
        get { lock (Gate) return _lamp ??= new Material(new Color(1f, 0.1f, 0.05f), "start lamp") { emission = new Color(1f, 0.1f, 0.05f), unlit = true }; }
    }
}
