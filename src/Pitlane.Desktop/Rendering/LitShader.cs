namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using System.Numerics;

/// <summary>
/// The one shader of the 3D view: texture × material colour × vertex colour, lit by a sun and an
/// ambient term with a small highlight, plus emission, faded into distance fog. Kept to plain
/// GLSL 330 so it runs the same on software GL.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string Vertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec2 uvScale;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragColor;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord * uvScale;
    fragNormal = mat3(matNormal) * vertexNormal;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    private const string Fragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragColor;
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
    vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    if (baseColor.a < 0.01) discard; // cut-outs (leaves, fences) leave no square behind
    vec3 color = baseColor.rgb;
    if (surface.x < 0.5)
    {
        vec3 n = normalize(fragNormal);
        vec3 toSun = -sunDirection;
        float diffuse = max(dot(n, toSun), 0.0);
        vec3 toEye = normalize(viewPosition - fragPosition);
        float gloss = surface.y;
        float highlight = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 8.0 + 56.0 * gloss) * gloss * 0.6;
        color = color * (ambient + sunColor * diffuse) + sunColor * highlight * step(0.001, diffuse) + emission;
        float distance = length(viewPosition - fragPosition);
        float fog = clamp((distance - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0) * fogParams.z;
        color = mix(color, fogColor, fog);
    }
    finalColor = vec4(color, baseColor.a);
}
";

    public readonly Shader shader;
    private readonly int _sunDirection, _sunColor, _ambient, _viewPosition, _fogColor, _fogParams, _emission, _surface, _uvScale;
    private Vector3 _lastEmission = new(-1f);
    private Vector2 _lastSurface = new(-1f), _lastUvScale = new(-1f);

    public LitShader()
    {
        shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _sunDirection = Raylib.GetShaderLocation(shader, "sunDirection");
        _sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambient");
        _viewPosition = Raylib.GetShaderLocation(shader, "viewPosition");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _surface = Raylib.GetShaderLocation(shader, "surface");
        _uvScale = Raylib.GetShaderLocation(shader, "uvScale");
    }

    public bool valid => shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Values shared by every draw of a frame (directions and positions in drawing space).</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, float fogStart, float fogEnd, bool fog)
    {
        Raylib.SetShaderValue(shader, _sunDirection, sunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, _fogParams, new Vector3(fogStart, fogEnd, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
    }

    /// <summary>Per-material values; only changed ones are sent.</summary>
    public void SetSurface(Vector3 emission, bool unlit, float smoothness, Vector2 uvScale)
    {
        if (emission != _lastEmission) { _lastEmission = emission; Raylib.SetShaderValue(shader, _emission, emission, ShaderUniformDataType.Vec3); }
        var surface = new Vector2(unlit ? 1f : 0f, Math.Clamp(smoothness, 0f, 1f));
        if (surface != _lastSurface) { _lastSurface = surface; Raylib.SetShaderValue(shader, _surface, surface, ShaderUniformDataType.Vec2); }
        if (uvScale != _lastUvScale) { _lastUvScale = uvScale; Raylib.SetShaderValue(shader, _uvScale, uvScale, ShaderUniformDataType.Vec2); }
    }

    public void Dispose() => Raylib.UnloadShader(shader);
}
