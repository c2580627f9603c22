namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using System.Numerics;
using Pitlane.Desktop.UI;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Camera = Pitlane.Engine.Rendering.Camera;
using Color = Pitlane.Engine.Rendering.Color;
using EngineMesh = Pitlane.Engine.Rendering.Mesh;
using Material = Pitlane.Engine.Rendering.Material;

/// <summary>
/// Draws the active scene through raylib: the sky, every shown mesh renderer from the main camera
/// with the sun, ambient light and fog, particles as bright quads, then the interface on top.
/// The engine is left-handed (z forward); raylib is right-handed, so every position is handed over
/// with z mirrored, which also turns the engine's clockwise front faces into raylib's
/// counter-clockwise ones.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    private struct DrawItem
    {
        public GpuMeshCache.Entry mesh;
        public Material material;
        public Matrix4x4 model; // raylib's layout, mirrored
        public Matrix4x4 world; // the engine's, for culling parts
        public float distance, scale;
        public bool blended;
        /// <summary>The one part of a mesh cut into parts to draw, or -1 for a mesh of one part.</summary>
        public int part;
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>
    /// Cell size of merged scenery: scattered pieces (trees) spread a cell's triangles wide, and
    /// software GL transforms every vertex of a drawn part on the main thread, in view or not, so
    /// these cells are smaller than a solid mesh's; a few more draw calls cost less.
    /// </summary>
    private const int BatchTrianglesPerCell = 384;

    private readonly GpuMeshCache _meshes = new();
    private readonly StaticBatches _batches = new();
    private readonly GpuTextureCache _textures = new();
    private readonly LitShader _shader;
    private readonly UIEventSystem _events;
    // Made at the first frame, so the fonts' workers have the splash's build to finish in.
    private UIRenderer _ui;
    private readonly List<DrawItem> _opaque = new(), _transparent = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly BlobShadows _shadows = new();
    private bool _shadowsOn;
    private Raylib_cs.Material _material;
    private readonly ViewFilter _view = new();
    private readonly MeshDraw _draw = new();
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];
    private Raylib_cs.Texture2D _dot;
    private int _frame;
    private Scene _lastScene;
    private Light _sun;
    private bool _blending = true;

    // Per-frame camera, in engine space, for culling.
    private Vector3 _camPos, _camForward, _camRight, _camUp;
    private float _tanHalfV, _tanHalfH, _near, _far, _fov;

    /// <summary>Forced quality level, or -1 to follow <see cref="QualitySettings"/>.</summary>
    public int forcedQuality = -1;

    /// <summary>Figures of the last frame, for the benchmark and diagnostics.</summary>
    public int drawnRenderers, culledRenderers, drawCalls, drawnTriangles;

    public SceneRenderer(UIEventSystem events)
    {
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _events = events;
    }

    /// <summary>Compiles the draw lists' members (generic code over this struct is never compiled ahead of time).</summary>
    internal static void WarmUpCollections() => FirstFrameWarmUp.Exercise(new List<DrawItem>());

    public GpuMeshCache meshes => _meshes;
    public GpuTextureCache textures => _textures;

    /// <summary>Milliseconds the last Draw took on the CPU (3D and interface, before the swap).</summary>
    public double drawMilliseconds, uiMilliseconds;

    /// <summary>Wait for the driver after the 3D view and after the interface, so the parts' times are real (benchmark only).</summary>
    public bool finishEachPart;

    /// <summary>Bytes the last Draw allocated (should stay 0 once meshes and textures are up).</summary>
    public long drawAllocatedBytes;

    /// <summary>The scene whose world was drawn last (its meshes and textures are on the card).</summary>
    public Scene worldDrawnScene { get; private set; }

    public void Draw(Scene scene)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _frame++;
        if (!ReferenceEquals(scene, _lastScene))
        {
            _lastScene = scene;
            _sun = null;
            _shadows.Forget();
        }

        if (forcedQuality >= 0 && QualitySettings.GetQualityLevel() != forcedQuality) QualitySettings.SetQualityLevel(forcedQuality);
        var quality = QualitySettings.current;
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());

        Rlgl.DrawRenderBatchActive();
        bool world = PrepareView(scene, w, h, quality);
        // Anti-aliasing and a smaller view both go through an off-screen view laid on the window;
        // a view of nothing but sky (the splash) is not worth it.
        if ((quality.renderScale < 0.999f || quality.antiAliasing) && world && _opaque.Count + _transparent.Count + _particles.Count > 0)
        {
            float scale = Math.Min(1f, quality.renderScale);
            int tw = Math.Max(16, (int)(w * scale)), th = Math.Max(16, (int)(h * scale));
            _view.Begin(tw, th);
            DrawWorld(tw, th);
            _view.End(w, h, quality.antiAliasing);
        }
        else if (world) DrawWorld(w, h);
        if (world) worldDrawnScene = scene;
        else Raylib.ClearBackground(ToRaylib(RenderSettings.horizonColor));

        if (finishEachPart) { Rlgl.DrawRenderBatchActive(); GlDirect.Finish(); }
        long uiStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _ui ??= new UIRenderer(_textures, _events);
        _ui.Draw(scene, w, h, _frame);
        Rlgl.DrawRenderBatchActive();
        if (finishEachPart) GlDirect.Finish();
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        uiMilliseconds = (end - uiStart) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        drawMilliseconds = (end - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        drawAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // Anything not drawn for ten seconds belongs to a scene that is gone (or is long hidden).
        if ((_frame & 255) == 0)
        {
            _meshes.Sweep(_frame - 600);
            _textures.Sweep(_frame - 600);
        }
    }

    /// <summary>Takes this frame's camera and gathers what it sees; false when there is no camera to draw from.</summary>
    private bool PrepareView(Scene scene, int w, int h, in QualitySettings.Level quality)
    {
        var cam = Camera.main;
        if (cam == null || scene == null)
        {
            _opaque.Clear();
            _transparent.Clear();
            _particles.Clear();
            return false;
        }
        var t = cam.transform;
        _camPos = t.position;
        _camForward = t.forward;
        _camUp = t.up;
        _camRight = t.right;
        _near = MathF.Max(0.01f, cam.nearClipPlane);
        _far = MathF.Max(_near + 1f, MathF.Min(cam.farClipPlane, quality.drawDistance));
        _fov = Math.Clamp(cam.fieldOfView, 1f, 170f);
        _tanHalfV = MathF.Tan(_fov * 0.5f * MathF.PI / 180f);
        _tanHalfH = _tanHalfV * w / h;
        Collect(scene, quality);
        return true;
    }

    private void DrawWorld(int w, int h)
    {
        DrawSky(w, h);
        var camera = new Camera3D(Mirror(_camPos), Mirror(_camPos + _camForward), Mirror(_camUp), _fov, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(camera);
        // Mirroring keeps the picture the right way round, so the engine's front faces still wind
        // clockwise on screen; raylib takes counter-clockwise as front, so cull the other side.
        Rlgl.SetCullFace(CullFront);

        var sunDir = new Vector3(0.3f, -0.8f, 0.5f);
        var sunColor = new Vector3(1f, 0.97f, 0.9f);
        if (_sun != null && _sun.isActiveAndEnabled)
        {
            sunDir = _sun.transform.forward;
            sunColor = new Vector3(_sun.color.r, _sun.color.g, _sun.color.b) * _sun.intensity;
        }
        else if (_sun == null) sunColor = new Vector3(0.6f);
        var amb = RenderSettings.ambientLight;
        var fog = RenderSettings.fogColor;
        _shader.SetFrame(Vector3.Normalize(Mirror(sunDir)), sunColor, new Vector3(amb.r, amb.g, amb.b), Mirror(_camPos),
            new Vector3(fog.r, fog.g, fog.b), RenderSettings.fogStartDistance, MathF.Min(RenderSettings.fogEndDistance, _far * 1.02f), RenderSettings.fog);

        drawCalls = drawnTriangles = 0;
        // Nearest first, so the depth test turns away hidden pixels before they are shaded.
        int opaque = _opaque.Count;
        if (_sortKeys.Length < opaque) { _sortKeys = new float[opaque * 2]; _sortOrder = new int[opaque * 2]; }
        for (int i = 0; i < opaque; i++) { _sortKeys[i] = _opaque[i].distance; _sortOrder[i] = i; }
        // Nothing to order on the splash: its first frame is spared compiling the sort.
        if (opaque > 1) Array.Sort(_sortKeys, _sortOrder, 0, opaque);
        // Opaque surfaces hide what is behind them: blending them would only make the driver read
        // every pixel back. Cut-out textures keep it for their soft edges.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _blending = false;
        _draw.Begin();
        for (int i = 0; i < opaque; i++) DrawItemNow(_opaque[_sortOrder[i]]);
        _draw.End();
        SetBlending(true);
        if (_shadowsOn) _shadows.Draw(_camPos, MathF.Min(_far, 150f));
        if (_transparent.Count > 0)
        {
            SortFarthestFirst(_transparent);
            Rlgl.DisableDepthMask();
            _draw.Begin();
            for (int i = 0; i < _transparent.Count; i++) DrawItemNow(_transparent[i]);
            _draw.End();
            Rlgl.EnableDepthMask();
        }
        DrawParticles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void DrawSky(int w, int h)
    {
        // The horizon's height on screen follows the camera's pitch.
        float pitchTan = _camForward.Y / MathF.Max(0.05f, MathF.Sqrt(_camForward.X * _camForward.X + _camForward.Z * _camForward.Z));
        float horizon = h * 0.5f + pitchTan / _tanHalfV * h * 0.5f;
        var sky = ToRaylib(RenderSettings.skyColor);
        var haze = ToRaylib(RenderSettings.horizonColor);
        Raylib.ClearBackground(haze);
        int top = (int)MathF.Min(horizon, h);
        if (top > 0)
        {
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangleGradientV(0, 0, w, top, sky, haze);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        // Below the horizon the haze stays: the ground covers it, and where it does not there is no seam.
    }

    private void Collect(Scene scene, in QualitySettings.Level quality)
    {
        _opaque.Clear();
        _transparent.Clear();
        _particles.Clear();
        _shadows.Clear();
        _shadowsOn = quality.shadows;
        drawnRenderers = culledRenderers = 0;
        _batches.Begin(scene, quality.detailDensity);
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], quality);
        for (int i = 0; i < _batches.count; i++)
        {
            var batch = _batches[i];
            if (batch.members.Count == 0) continue;
            if (StaticBatches.Whole(batch))
            {
                Add(batch.mesh, batch.material, batch.anchor == null ? Matrix4x4.Identity : batch.anchor.localToWorldMatrix, quality, trianglesPerCell: BatchTrianglesPerCell);
                StaticBatches.Uploaded(batch);
                continue;
            }
            // Part of it moved or went: this frame its other members are drawn on their own.
            var members = batch.members;
            for (int m = 0; m < members.Count; m++)
                if (_batches.Stayed(members[m], _frame)) Add(members[m].filter.sharedMesh, members[m].sharedMaterial, members[m].transform.localToWorldMatrix, quality, members[m].isDetail);
        }
    }

    private void Visit(GameObject go, in QualitySettings.Level quality)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.isActiveAndEnabled:
                    Consider(r, quality);
                    break;
                case ParticleSystem ps when ps.isActiveAndEnabled && ps.particleCount > 0:
                    _particles.Add(ps);
                    break;
                case Rigidbody body when _shadowsOn && body.isActiveAndEnabled:
                    _shadows.Add(body);
                    break;
                case Light l when _sun == null && l.type == LightType.Directional && l.isActiveAndEnabled:
                    _sun = l;
                    break;
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, quality);
    }

    private void Consider(MeshRenderer r, in QualitySettings.Level quality)
    {
        var filter = r.filter;
        if (filter == null || filter.destroyed) r.filter = filter = r.GetComponent<MeshFilter>();
        if (filter == null) return;
        EngineMesh mesh = filter.sharedMesh;
        var material = r.sharedMaterial;
        if (mesh == null || material == null || mesh.vertexCount == 0) return;
        var world = r.transform.localToWorldMatrix;
        if (_batches.Take(r, mesh, material, world, _frame)) return;
        Add(mesh, material, world, quality, r.isDetail);
    }

    private void Add(EngineMesh mesh, Material material, Matrix4x4 world, in QualitySettings.Level quality, bool detail = false, int trianglesPerCell = GpuMeshCache.TrianglesPerCell)
    {
        // Everything shown in the scene is kept on the card, in view or not, so turning round never
        // stalls on an upload and only meshes of a scene that is gone get swept.
        var gpu = _meshes.Get(mesh, _frame, trianglesPerCell);
        if (material.mainTexture != null) _textures.Get(material.mainTexture, _frame);

        var b = mesh.bounds;
        var centre = Vector3.Transform(b.center, world);
        float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        float radius = b.extents.Length() * scale;

        if (detail && DetailHash(centre) >= quality.detailDensity) { culledRenderers++; return; }
        var d = centre - _camPos;
        float distance = d.Length();
        if (distance - radius > _far || !InFrustum(d, radius)) { culledRenderers++; return; }

        var engineWorld = world;
        // Mirror z on the way out: negate the third column, then transpose into raylib's layout.
        world.M13 = -world.M13; world.M23 = -world.M23; world.M33 = -world.M33; world.M43 = -world.M43;
        var item = new DrawItem
        {
            mesh = gpu,
            material = material,
            model = Matrix4x4.Transpose(world),
            world = engineWorld,
            distance = distance,
            scale = scale,
            blended = material.transparent || material.color.a < 0.999f,
            part = -1,
        };
        drawnRenderers++;
        var list = item.blended ? _transparent : _opaque;
        if (gpu.parts.Length <= 1) { list.Add(item); return; }
        // A mesh cut into parts: each part in view is an item of its own, sorted by its own distance.
        var spheres = gpu.spheres;
        for (int p = 0; p < spheres.Length; p++)
        {
            var s = spheres[p];
            var pd = Vector3.Transform(new Vector3(s.X, s.Y, s.Z), engineWorld) - _camPos;
            float r = s.W * scale;
            float pdistance = pd.Length();
            if (pdistance - r > _far || !InFrustum(pd, r)) continue;
            item.part = p;
            item.distance = pdistance;
            list.Add(item);
        }
    }

    /// <summary>Insertion sort: stable, allocation-free (List.Sort with a comparer makes a delegate each call), and quick for the few see-through things there are.</summary>
    private static void SortFarthestFirst(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].distance < item.distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }

    private bool InFrustum(Vector3 d, float radius)
    {
        float z = Vector3.Dot(d, _camForward);
        if (z + radius < _near) return false;
        float x = Vector3.Dot(d, _camRight), y = Vector3.Dot(d, _camUp);
        float nh = 1f / MathF.Sqrt(1f + _tanHalfH * _tanHalfH);
        float nv = 1f / MathF.Sqrt(1f + _tanHalfV * _tanHalfV);
        if ((x - z * _tanHalfH) * nh > radius) return false;
        if ((-x - z * _tanHalfH) * nh > radius) return false;
        if ((y - z * _tanHalfV) * nv > radius) return false;
        if ((-y - z * _tanHalfV) * nv > radius) return false;
        return true;
    }

    /// <summary>A stable 0..1 value per position, so the same trees stay when detail is thinned.</summary>
    internal static float DetailHash(Vector3 p)
    {
        uint h = (uint)(int)MathF.Round(p.X * 10f) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 10f) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 10f) * 83492791u;
        h ^= h >> 13; h *= 0x5bd1e995u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private void DrawItemNow(in DrawItem item)
    {
        var m = item.material;
        var map = _material.Maps;
        bool textured = m.mainTexture != null;
        map[(int)MaterialMapIndex.Albedo].Texture = textured
            ? _textures.Get(m.mainTexture, _frame)
            : new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        map[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.color);
        if (_shader.valid)
        {
            var lighting = m.unlit ? LitShader.Lighting.Unlit : m.smoothness >= LitShader.PerPixelSmoothness ? LitShader.Lighting.PerPixel : LitShader.Lighting.PerVertex;
            bool cutout = textured && !item.blended && GpuTextureCache.HasCutout(m.mainTexture);
            if (!item.blended) SetBlending(cutout);
            _material.Shader = _shader.Select(lighting, textured, cutout, new Vector3(m.emission.r, m.emission.g, m.emission.b), m.smoothness, m.mainTextureScale);
        }
        var parts = item.mesh.parts;
        for (int p = item.part < 0 ? 0 : item.part; p < (item.part < 0 ? parts.Length : item.part + 1); p++)
        {
            if (_shader.valid) _draw.Draw(parts[p], _material.Shader, _material, item.model);
            else Raylib.DrawMesh(parts[p], _material, item.model);
            drawCalls++;
            drawnTriangles += parts[p].TriangleCount;
        }
    }

    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        _blending = on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    private void DrawParticles()
    {
        if (_particles.Count == 0) return;
        var right = Mirror(_camRight);
        var up = Mirror(_camUp);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        if (_dot.Id == 0) _dot = MakeSoftDot();
        Rlgl.SetTexture(_dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int s = 0; s < _particles.Count; s++)
        {
            var span = _particles[s].particles;
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var c = ToRaylib(p.color);
                var centre = Mirror(p.position);
                var r = right * (p.size * 1.6f); // the spot fades out before its edge
                var u = up * (p.size * 1.6f);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0, 0); Vertex(centre - r + u);
                Rlgl.TexCoord2f(0, 1); Vertex(centre - r - u);
                Rlgl.TexCoord2f(1, 1); Vertex(centre + r - u);
                Rlgl.TexCoord2f(1, 0); Vertex(centre + r + u);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>A round spot, bright in the middle and fading to nothing at the rim, so sparks and smoke are not squares.</summary>
    private static Raylib_cs.Texture2D MakeSoftDot()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        var px = (byte*)image.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float a = Math.Clamp(1f - MathF.Sqrt(u * u + v * v), 0f, 1f);
                px[(y * size + x) * 4 + 3] = (byte)(MathF.Pow(a, 1.5f) * 255f);
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        _ui?.Dispose();
        _shadows.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _view.Dispose();
        if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
        _shader.Dispose();
    }
}
