namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using System.Numerics;

/// <summary>
/// The shaders of the 3D view: texture × material colour × vertex colour, lit by a sun and an
/// ambient term with a highlight, plus emission, faded into distance fog. On software GL every
/// instruction per pixel counts, so each material gets the cheapest variant that draws it the same:
/// matte and broadly glossy surfaces are lit per vertex (the models are low-poly and flat-faced, so
/// per-pixel light looked no different), only glossy paint and glass per pixel, and the per-vertex
/// ones hand the pixels the colour already lit (software GL sets up each value handed on per
/// triangle on the drawing thread, and interpolates it per pixel); untextured
/// materials skip the texture read, and only textures with see-through texels pay for the
/// cut-out test (which also keeps the early depth test for everything else). Plain GLSL 330.
/// </summary>
public sealed class LitShader : IDisposable
{
    public enum Lighting { Unlit = 0, PerVertex = 1, PerPixel = 2 }

    /// <summary>Surfaces at least this glossy get their highlight per pixel; broader highlights interpolate well.</summary>
    public const float PerPixelSmoothness = 0.5f;

    private const string Vertex = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambient;
uniform vec3 viewPosition;
uniform vec3 fogParams;
uniform vec2 surface;
out vec2 fragTexCoord;
#if LIGHTING != 1
out vec4 fragColor;
#endif
#if LIGHTING == 1
uniform vec4 colDiffuse;
// Colour times light per vertex (plus the highlight when there is no texture to multiply first):
// every value handed to the pixels costs the driver set-up per triangle and work per pixel.
out vec4 fragLit;
#ifdef TEXTURED
out vec3 fragHighlight;
#endif
#endif
#if LIGHTING == 2
out vec3 fragPosition;
out vec3 fragNormal;
#endif
#if LIGHTING != 0
out float fragFog;
#endif
void main()
{
    fragTexCoord = vertexTexCoord * uvScale;
#if LIGHTING != 1
    fragColor = vertexColor;
#endif
#if LIGHTING != 0
    vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
    // Unclamped, so that it interpolates along the distance and is clamped per pixel.
    fragFog = (length(viewPosition - position) - fogParams.x) / max(fogParams.y - fogParams.x, 0.001);
#endif
#if LIGHTING == 1
    vec3 n = normalize(mat3(matNormal) * vertexNormal);
    vec3 toSun = -sunDirection;
    float diffuse = max(dot(n, toSun), 0.0);
    vec3 toEye = normalize(viewPosition - position);
    float gloss = surface.y;
    float highlight = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 8.0 + 56.0 * gloss) * gloss * 0.6;
    vec4 base = colDiffuse * vertexColor;
    vec3 lit = base.rgb * (ambient + sunColor * diffuse);
#ifdef TEXTURED
    fragLit = vec4(lit, base.a);
    fragHighlight = sunColor * highlight * step(0.001, diffuse);
#else
    fragLit = vec4(lit + sunColor * highlight * step(0.001, diffuse), base.a);
#endif
#endif
#if LIGHTING == 2
    fragPosition = position;
    fragNormal = mat3(matNormal) * vertexNormal;
#endif
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    private const string Fragment = @"
in vec2 fragTexCoord;
#if LIGHTING != 1
in vec4 fragColor;
#endif
#if LIGHTING == 1
in vec4 fragLit;
#ifdef TEXTURED
in vec3 fragHighlight;
#endif
#endif
#if LIGHTING == 2
in vec3 fragPosition;
in vec3 fragNormal;
#endif
#if LIGHTING != 0
in float fragFog;
#endif
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 sunDirection;
uniform vec3 sunColor;
uniform vec3 ambient;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec3 fogParams;
uniform vec3 emission;
uniform vec2 surface;
out vec4 finalColor;
void main()
{
#if LIGHTING == 1
#ifdef TEXTURED
    vec4 baseColor = texture(texture0, fragTexCoord) * fragLit;
#else
    vec4 baseColor = fragLit;
#endif
#elif defined(TEXTURED)
    vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
#else
    vec4 baseColor = colDiffuse * fragColor;
#endif
#ifdef CUTOUT
    if (baseColor.a < 0.01) discard; // cut-outs (leaves, fences) leave no square behind
#endif
    vec3 color = baseColor.rgb;
#if LIGHTING == 1 && defined(TEXTURED)
    color = color + fragHighlight + emission;
#elif LIGHTING == 1
    color = color + emission;
#endif
#if LIGHTING == 2
    vec3 n = normalize(fragNormal);
    vec3 toSun = -sunDirection;
    float diffuse = max(dot(n, toSun), 0.0);
    vec3 toEye = normalize(viewPosition - fragPosition);
    float gloss = surface.y;
    float highlight = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 8.0 + 56.0 * gloss) * gloss * 0.6;
    color = color * (ambient + sunColor * diffuse) + sunColor * highlight * step(0.001, diffuse) + emission;
#endif
#if LIGHTING != 0
    color = mix(color, fogColor, clamp(fragFog, 0.0, 1.0) * fogParams.z);
#endif
    finalColor = vec4(color, baseColor.a);
}
";

    private sealed class Variant
    {
        public Shader shader;
        public int sunDirection, sunColor, ambient, viewPosition, fogColor, fogParams, emission, surface, uvScale;
        public int frameSent = -1;
        public Vector3 lastEmission = new(-1f);
        public Vector2 lastSurface = new(-1f), lastUvScale = new(-1f);
    }

    // Indexed by lighting * 4 + textured * 2 + cut-out; compiled when first asked for.
    private readonly Variant[] _variants = new Variant[12];
    private Vector3 _sunDirection, _sunColor, _ambient, _viewPosition, _fogColor, _fogParams;
    private int _frame;

    private bool _checked, _valid;

    /// <summary>Whether the driver takes these shaders; compiled when first needed, as a scene without a 3D view (the splash) needs none.</summary>
    public bool valid
    {
        get
        {
            if (!_checked)
            {
                _checked = true;
                _valid = Compile(Lighting.PerVertex, true, false).shader.Id != Rlgl.GetShaderIdDefault();
                if (!_valid) Console.Error.WriteLine("The lighting shader did not compile; drawing unlit.");
            }
            return _valid;
        }
    }

    private Variant Compile(Lighting lighting, bool textured, bool cutout)
    {
        int key = (int)lighting * 4 + (textured ? 2 : 0) + (cutout ? 1 : 0);
        if (_variants[key] != null) return _variants[key];
        string defines = "#version 330\n#define LIGHTING " + (int)lighting + "\n" + (textured ? "#define TEXTURED\n" : "") + (cutout ? "#define CUTOUT\n" : "");
        var s = Raylib.LoadShaderFromMemory(defines + Vertex, defines + Fragment);
        var v = new Variant
        {
            shader = s,
            sunDirection = Raylib.GetShaderLocation(s, "sunDirection"),
            sunColor = Raylib.GetShaderLocation(s, "sunColor"),
            ambient = Raylib.GetShaderLocation(s, "ambient"),
            viewPosition = Raylib.GetShaderLocation(s, "viewPosition"),
            fogColor = Raylib.GetShaderLocation(s, "fogColor"),
            fogParams = Raylib.GetShaderLocation(s, "fogParams"),
            emission = Raylib.GetShaderLocation(s, "emission"),
            surface = Raylib.GetShaderLocation(s, "surface"),
            uvScale = Raylib.GetShaderLocation(s, "uvScale"),
        };
        _variants[key] = v;
        return v;
    }

    /// <summary>Values shared by every draw of a frame (directions and positions in drawing space).</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd, bool fog)
    {
        _frame++;
        _sunDirection = sunDirection;
        _sunColor = sunColor;
        _ambient = ambient;
        _viewPosition = viewPosition;
        _fogColor = fogColor;
        _fogParams = new Vector3(fogStart, fogEnd, fog ? 1f : 0f);
    }

    /// <summary>The shader for a material, with this frame's and the material's values sent (only changed ones).</summary>
    public Shader Select(Lighting lighting, bool textured, bool cutout, Vector3 emission, float smoothness, Vector2 uvScale)
    {
        var v = Compile(lighting, textured, cutout);
        var s = v.shader;
        if (v.frameSent != _frame)
        {
            v.frameSent = _frame;
            Raylib.SetShaderValue(s, v.sunDirection, _sunDirection, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.sunColor, _sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.ambient, _ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.viewPosition, _viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.fogColor, _fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, v.fogParams, _fogParams, ShaderUniformDataType.Vec3);
        }
        if (emission != v.lastEmission) { v.lastEmission = emission; Raylib.SetShaderValue(s, v.emission, emission, ShaderUniformDataType.Vec3); }
        var surface = new Vector2(lighting == Lighting.Unlit ? 1f : 0f, Math.Clamp(smoothness, 0f, 1f));
        if (surface != v.lastSurface) { v.lastSurface = surface; Raylib.SetShaderValue(s, v.surface, surface, ShaderUniformDataType.Vec2); }
        if (uvScale != v.lastUvScale) { v.lastUvScale = uvScale; Raylib.SetShaderValue(s, v.uvScale, uvScale, ShaderUniformDataType.Vec2); }
        return s;
    }

    public void Dispose()
    {
        for (int i = 0; i < _variants.Length; i++)
        {
            if (_variants[i] != null && _variants[i].shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_variants[i].shader);
            _variants[i] = null;
        }
    }
}
