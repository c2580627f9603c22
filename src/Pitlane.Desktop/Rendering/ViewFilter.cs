namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// The 3D view drawn off screen and then laid on the window: stretched with bilinear filtering
/// when the quality level draws it smaller, or smoothed at its edges by a post-process filter
/// (found from the contrast of each pixel's neighbours, then blended along the edge) when the
/// level has anti-aliasing. On software GL one such pass costs a fraction of what a multisampled
/// window does, where every pixel is shaded, stored and resolved four times; and each texture read
/// of the pass costs about a tenth of the pass again, so the filter makes do with seven.
/// </summary>
public sealed class ViewFilter : IDisposable
{
    private const string EdgeFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float viewScale;
out vec4 finalColor;
const vec3 toLuma = vec3(0.299, 0.587, 0.114);
void main()
{
    vec2 uv = fragTexCoord;
    // The neighbours sit on whole texels: read them as they are, without filtering.
    ivec2 p = ivec2(gl_FragCoord.xy * viewScale);
    ivec2 hi = textureSize(texture0, 0) - 1;
    vec3 rgbM = texelFetch(texture0, p, 0).rgb;
    float lumaNW = dot(texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), hi), 0).rgb, toLuma);
    float lumaNE = dot(texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), hi), 0).rgb, toLuma);
    float lumaSW = dot(texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), hi), 0).rgb, toLuma);
    float lumaSE = dot(texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), hi), 0).rgb, toLuma);
    float lumaM = dot(rgbM, toLuma);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    // The edge runs across the steepest change of brightness.
    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * (0.25 / 8.0), 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
    // Half the pixel itself, half two filtered reads along the edge: each read already mixes the
    // texels it falls between, so two of them smooth a long shallow step as four did.
    vec3 rgbB = rgbM * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
    float lumaB = dot(rgbB, toLuma);
    // A blend that reaches past the local range crossed another edge: the pixel stays as it is.
    finalColor = vec4((lumaB < lumaMin || lumaB > lumaMax) ? rgbM : rgbB, 1.0) * fragColor;
}
";

    private RenderTexture2D _target;
    private Shader _edge;
    private int _texelLocation = -1, _viewScaleLocation = -1;
    private bool _edgeTried;

    /// <summary>Starts drawing the view into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        Raylib.BeginTextureMode(_target);
    }

    /// <summary>Ends the view and lays it over the whole window, edge-smoothed when <paramref name="smoothEdges"/>.</summary>
    public void End(int windowWidth, int windowHeight, bool smoothEdges)
    {
        Raylib.EndTextureMode();
        var tex = _target.Texture;
        bool edge = smoothEdges && EdgeShader();
        if (edge)
        {
            Raylib.SetShaderValue(_edge, _texelLocation, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_edge, _viewScaleLocation, tex.Width / (float)windowWidth, ShaderUniformDataType.Float);
            Raylib.BeginShaderMode(_edge);
        }
        // Nothing is blended over: the view covers the window, so the window needs no clearing either.
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (edge) Raylib.EndShaderMode();
    }

    private bool EdgeShader()
    {
        if (!_edgeTried)
        {
            _edgeTried = true;
            _edge = Raylib.LoadShaderFromMemory(null, EdgeFragment);
            if (_edge.Id == Rlgl.GetShaderIdDefault())
            {
                Console.Error.WriteLine("The edge-smoothing shader did not compile; drawing without anti-aliasing.");
                _edge = default;
            }
            else
            {
                _texelLocation = Raylib.GetShaderLocation(_edge, "texel");
                _viewScaleLocation = Raylib.GetShaderLocation(_edge, "viewScale");
            }
        }
        return _edge.Id != 0;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        if (_edge.Id != 0) Raylib.UnloadShader(_edge);
        _edge = default;
    }
}
