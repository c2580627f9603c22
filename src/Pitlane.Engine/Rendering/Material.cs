namespace Pitlane.Engine.Rendering;

/// <summary>How a mesh is shaded: a colour, an optional main texture, emission and transparency.</summary>
public sealed class Material
{
    public string name = "";
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Texture coordinate scale (tiling) for the main texture.</summary>
    public System.Numerics.Vector2 mainTextureScale = System.Numerics.Vector2.One;
    /// <summary>Light the surface gives off by itself (lamps, start lights, screens).</summary>
    public Color emission = Color.black;
    /// <summary>Drawn without lighting or fog (sky, UI-like decals).</summary>
    public bool unlit;
    /// <summary>Drawn after opaque geometry with alpha blending (windows, glass).</summary>
    public bool transparent;
    /// <summary>0 matte .. 1 glossy; adds a highlight from the sun.</summary>
    public float smoothness = 0.2f;

    public Material() { }

    public Material(Color color, string name = "") { this.color = color; this.name = name; }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        emission = source.emission;
        unlit = source.unlit;
        transparent = source.transparent;
        smoothness = source.smoothness;
    }

    /// <summary>Texture slots by shader property name; "_MainTex" is the main texture.</summary>
    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == "_MainTex") mainTexture = texture;
    }

    public Texture2D? GetTexture(string property) => property == "_MainTex" ? mainTexture : null;
}
