namespace Pitlane.Desktop.Rendering;

using Raylib_cs;
using System.Numerics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

/// <summary>
/// Soft dark patches on the ground under moving bodies (the cars), on the quality levels with
/// shadows: a ray finds the ground under each body, and a blurred rectangle the size of its box
/// collider is laid on it, fading as the body rises. Cheap enough for software GL, and it keeps
/// the cars from looking as if they float.
/// </summary>
public sealed class BlobShadows : IDisposable
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<Rigidbody, BoxCollider> _boxes = new();
    private readonly RaycastHit[] _hits = new RaycastHit[8];
    private Raylib_cs.Texture2D _blob;

    public void Clear() => _bodies.Clear();

    /// <summary>A new scene: forget the bodies of the old one.</summary>
    public void Forget() => _boxes.Clear();

    public void Add(Rigidbody body) => _bodies.Add(body);

    public void Draw(Vector3 cameraPosition, float maxDistance)
    {
        if (_bodies.Count == 0) return;
        if (_blob.Id == 0) _blob = MakeBlob();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _bodies.Count; i++) DrawOne(_bodies[i], cameraPosition, maxDistance);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawOne(Rigidbody body, Vector3 cameraPosition, float maxDistance)
    {
        if (!_boxes.TryGetValue(body, out var box) || box == null)
        {
            box = body.GetComponentInChildren<BoxCollider>();
            _boxes[body] = box;
        }
        if (box == null || box.isTrigger) return;
        var t = box.transform;
        var centre = t.TransformPoint(box.center);
        if (Vector3.DistanceSquared(centre, cameraPosition) > maxDistance * maxDistance) return;

        int n = Physics.RaycastNonAlloc(centre, -Vector3.UnitY, _hits, 6f);
        int ground = -1;
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c != null && !c.isTrigger && !ReferenceEquals(c.attachedRigidbody, body)) { ground = i; break; }
        }
        if (ground < 0) return;
        var hit = _hits[ground];
        var scale = t.lossyScale;
        float halfX = MathF.Abs(box.size.X * scale.X) * 0.72f, halfZ = MathF.Abs(box.size.Z * scale.Z) * 0.62f;
        float lift = MathF.Max(0f, hit.distance - MathF.Abs(box.size.Y * scale.Y) * 0.5f);
        float strength = Math.Clamp(1f - lift / 2.5f, 0f, 1f);
        if (strength <= 0.01f) return;

        var normal = Vector3.Normalize(hit.normal);
        var forward = t.forward - normal * Vector3.Dot(t.forward, normal);
        if (forward.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(normal, forward);
        // Lifted clear of the drawn ground, which may sit a little above its collider.
        var p = hit.point + normal * 0.1f;
        var a = p - right * halfX - forward * halfZ;
        var b = p + right * halfX - forward * halfZ;
        var c2 = p + right * halfX + forward * halfZ;
        var d = p - right * halfX + forward * halfZ;
        Rlgl.Color4ub(0, 0, 0, (byte)(170 * strength));
        Rlgl.TexCoord2f(0, 0); Vertex(a);
        Rlgl.TexCoord2f(1, 0); Vertex(b);
        Rlgl.TexCoord2f(1, 1); Vertex(c2);
        Rlgl.TexCoord2f(0, 1); Vertex(d);
    }

    private static void Vertex(Vector3 v)
    {
        var m = SceneRenderer.Mirror(v);
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    /// <summary>A white square whose alpha falls off smoothly towards the edges (a rounded rectangle, blurred).</summary>
    private static unsafe Raylib_cs.Texture2D MakeBlob()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)0));
        var px = (byte*)image.Data;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = MathF.Abs((x + 0.5f) / size * 2f - 1f), v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                float r = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f); // squarish falloff
                float a = Math.Clamp((1f - r) / 0.4f, 0f, 1f);
                px[(y * size + x) * 4 + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
            }
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        if (_blob.Id != 0) Raylib.UnloadTexture(_blob);
        _blob = default;
    }
}
