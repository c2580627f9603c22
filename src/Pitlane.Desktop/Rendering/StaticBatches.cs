namespace Pitlane.Desktop.Rendering;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using EngineMesh = Pitlane.Engine.Rendering.Mesh;
using Material = Pitlane.Engine.Rendering.Material;
using Texture2D = Pitlane.Engine.Rendering.Texture2D;

/// <summary>
/// Things that stand still and look alike (trees, barriers, stands, parked cars, cones at rest)
/// merged into one mesh per look in world space, which the mesh cache then cuts into cells of the
/// ground like any big mesh: on software GL each draw call costs the main thread about as much as
/// a few hundred triangles, and a scene has a hundred or more such pieces. Merged when a scene is
/// first drawn. A member that moves, changes mesh or material (or its material changes), or is
/// hidden or destroyed leaves its batch, which is merged again without it on the next frame; it is
/// drawn on its own until it has stayed as it is for half a second (a cone knocked over and come
/// to rest, a car parked), then it goes back; one that has left a few times stays out for good, so
/// a car that stops and starts does not make the batch merge again each time. What the current quality level thins out is left out
/// (a change of level merges everything again). Pieces that ride on a rigid body (a car's lamps,
/// its trim) are merged the same way with their siblings, in their parent's space, and drawn
/// where the parent is: they stay in their batch while they keep their place on it.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>All a material shows: two materials with the same look draw alike in one call.</summary>
    public readonly record struct Look(Color color, Texture2D texture, Vector2 textureScale, Color emission, bool unlit, bool transparent, float smoothness)
    {
        public static Look Of(Material m) => new(m.color, m.mainTexture, m.mainTextureScale, m.emission, m.unlit, m.transparent, m.smoothness);
    }

    /// <summary>Compiles the grouping's dictionary members (generic code over these structs is never compiled ahead of time).</summary>
    internal static void WarmUpCollections()
    {
        var groups = new Dictionary<(Transform, Look), List<MeshRenderer>>();
        groups[(null, default)] = null;
        groups.TryGetValue((null, default), out _);
        foreach (var ((anchor, _), members) in groups) GC.KeepAlive(anchor ?? (object)members);
    }

    public sealed class Batch
    {
        /// <summary>A copy of the members' look as merged, so a member's material changing later cannot change the batch.</summary>
        public Material material;
        /// <summary>What the members ride on (their parent, on a rigid body), or null for members placed in the world.</summary>
        public Transform anchor;
        public readonly EngineMesh mesh = new();
        public readonly List<MeshRenderer> members = new();
        /// <summary>Members that left and have stayed still since: merged in again with the next merge.</summary>
        public readonly List<MeshRenderer> returning = new();
        public int generation;
        /// <summary>Members found unchanged this frame.</summary>
        public int seen;
        public bool broken;
        /// <summary>
        /// The merged arrays, one place in them for every member the batch started with: merging
        /// again writes into the same arrays and marks the triangles of members out of it as
        /// skipped, so members leaving and coming back allocate nothing. Null while let go.
        /// </summary>
        public Vector3[] vertices, normals;
        public Vector2[] uv;
        public Color32[] colors;
        public int[] triangles;
        /// <summary>Every member's slot, in the order of their places in the arrays.</summary>
        public Slot[] places;
        /// <summary>The merged mesh's arrays were let go once it was on the card.</summary>
        public bool released;
        /// <summary>A member has left or come back: the arrays are kept for the next time.</summary>
        public bool restless;
    }

    /// <summary>What the batch took from a member when it merged it, to tell when that changes.</summary>
    public sealed class Slot
    {
        public Batch batch;
        public int generation, seenFrame = -1;
        public bool left;
        /// <summary>Frames a member that left has stayed as it is, and how often it went back.</summary>
        public int stillFrames, returns;
        public EngineMesh mesh;
        public int meshVersion;
        public Material material;
        public Look look;
        /// <summary>Where the member was: in the world, or on its batch's anchor.</summary>
        public Matrix4x4 world;
        /// <summary>The member's place in its batch's arrays, fixed when the batch was first merged.</summary>
        public int firstVertex, vertexCount, firstIndex, indexCount;
    }

    /// <summary>Frames a member that left must stay as it is before it goes back into its batch.</summary>
    public const int FramesToReturn = 30;

    /// <summary>
    /// A batch all of whose members are out keeps arrays of up to this many vertices: a car's two
    /// brake lamps go out and back all race, and their few kilobytes cost less than merging anew;
    /// a car's wheels (out from the start, they spin) let theirs go.
    /// </summary>
    public const int KeptWhenOutVertices = 512;

    /// <summary>Times a member may go back into its batch; after that it is drawn on its own for good.</summary>
    public const int MaxReturns = 3;

    private readonly List<Batch> _batches = new();
    private Scene _scene;
    private float _density = -1f;
    private bool _broken;

    public int count => _batches.Count;
    public Batch this[int i] => _batches[i];

    /// <summary>
    /// Merges the scene's batches when the scene is new or its quality level thins detail
    /// differently, and merges again the batches that a member left last frame.
    /// </summary>
    public void Begin(Scene scene, float detailDensity)
    {
        if (!ReferenceEquals(scene, _scene) || detailDensity != _density)
        {
            _scene = scene;
            _density = detailDensity;
            Build(scene);
        }
        else if (_broken)
        {
            _broken = false;
            for (int i = 0; i < _batches.Count; i++)
            {
                var b = _batches[i];
                if (!b.broken) continue;
                b.members.RemoveAll(static r => ((Slot)r.batchSlot).left);
                foreach (var r in b.returning) ((Slot)r.batchSlot).left = false;
                b.members.AddRange(b.returning);
                b.returning.Clear();
                Merge(b);
            }
        }
        for (int i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            b.seen = 0;
            b.broken = false;
            // The card's copy was swept (the batch not drawn for a while): the members give the arrays back.
            if (b.released && b.members.Count > 0 && b.mesh.gpuVersion != b.mesh.version) Merge(b);
        }
    }

    /// <summary>
    /// Once a batch's mesh is on the card its merged arrays are only a second copy: they go.
    /// Batches whose members come and go (a car's lamps, cones knocked over) keep them, so merging
    /// again allocates nothing.
    /// </summary>
    public static void Uploaded(Batch b)
    {
        if (b.released || b.anchor != null || b.restless || b.mesh.gpuVersion != b.mesh.version) return;
        Release(b);
    }

    /// <summary>
    /// True when <paramref name="r"/> is drawn by its batch this frame (so far: the batch may still
    /// fall apart when another member is missing); false when it is drawn on its own.
    /// </summary>
    public bool Take(MeshRenderer r, EngineMesh mesh, Material material, in Matrix4x4 world, int frame)
    {
        if (r.batchSlot is not Slot slot || slot.batch.generation < 0) return false;
        var anchor = slot.batch.anchor;
        var place = anchor == null ? world : OnAnchor(r.transform, anchor);
        bool same = ReferenceEquals(slot.mesh, mesh) && slot.meshVersion == mesh.version && ReferenceEquals(slot.material, material)
            && slot.world == place && slot.look == Look.Of(material);
        if (slot.left)
        {
            if (!same) { Remember(slot, mesh, material, place); slot.stillFrames = 0; }
            else if (++slot.stillFrames == FramesToReturn && slot.returns < MaxReturns && slot.look == Look.Of(slot.batch.material))
            {
                slot.returns++;
                slot.batch.restless = true;
                slot.batch.returning.Add(r);
                slot.batch.broken = true;
                _broken = true;
            }
            return false;
        }
        if (slot.generation != slot.batch.generation) return false;
        if (same)
        {
            slot.seenFrame = frame;
            slot.batch.seen++;
            return true;
        }
        Leave(slot);
        Remember(slot, mesh, material, place);
        return false;
    }

    /// <summary>
    /// A member's place on what it rides on, from the local transforms between them, so that it
    /// comes out exactly the same each frame the member keeps its place; a place no member can
    /// have (it never compares equal) once it is no longer below it.
    /// </summary>
    private static Matrix4x4 OnAnchor(Transform t, Transform anchor)
    {
        var m = Local(t);
        for (var x = t.parent; x != anchor; x = x.parent)
        {
            if (x == null) return new Matrix4x4(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            m *= Local(x);
        }
        return m;
    }

    private static Matrix4x4 Local(Transform t) =>
        Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);

    private static void Remember(Slot slot, EngineMesh mesh, Material material, in Matrix4x4 world)
    {
        slot.mesh = mesh;
        slot.meshVersion = mesh.version;
        slot.material = material;
        slot.look = Look.Of(material);
        slot.world = world;
    }

    /// <summary>True when every member of <paramref name="b"/> was found unchanged this frame.</summary>
    public static bool Whole(Batch b) => !b.broken && b.seen == b.members.Count;

    /// <summary>
    /// For a batch that is not whole: true for each member that was found unchanged and so still
    /// needs drawing on its own this frame; the members not found at all leave the batch.
    /// </summary>
    public bool Stayed(MeshRenderer r, int frame)
    {
        var slot = (Slot)r.batchSlot;
        if (slot.seenFrame == frame) return true;
        if (!slot.left) Leave(slot);
        return false;
    }

    private static void Release(Batch b)
    {
        b.mesh.ReleaseData();
        b.vertices = b.normals = null;
        b.uv = null;
        b.colors = null;
        b.triangles = null;
        b.released = true;
    }

    private void Leave(Slot slot)
    {
        slot.batch.restless = true;
        slot.left = true;
        slot.stillFrames = 0;
        slot.batch.broken = true;
        _broken = true;
    }

    private void Build(Scene scene)
    {
        foreach (var b in _batches)
        {
            // Slots of the old batches are recognised as stale by their batch's generation.
            b.generation = -1;
            foreach (var r in b.members) r.batchSlot = null;
        }
        _batches.Clear();
        _broken = false;
        if (scene == null) return;
        var groups = new Dictionary<(Transform, Look), List<MeshRenderer>>();
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) Gather(roots[i], false, groups);
        foreach (var ((anchor, _), members) in groups)
        {
            if (members.Count < 2) continue;
            var batch = new Batch { material = new Material(members[0].sharedMaterial), anchor = anchor };
            batch.mesh.name = "Merged " + batch.material.name;
            batch.members.AddRange(members);
            batch.returning.Capacity = members.Count;
            batch.places = new Slot[members.Count];
            int vertices = 0, indices = 0;
            for (int k = 0; k < members.Count; k++)
            {
                var r = members[k];
                var mesh = r.filter.sharedMesh;
                var slot = new Slot { batch = batch, firstVertex = vertices, vertexCount = mesh.vertexCount, firstIndex = indices, indexCount = mesh.TriangleSpan.Length / 3 * 3 };
                r.batchSlot = batch.places[k] = slot;
                vertices += slot.vertexCount;
                indices += slot.indexCount;
            }
            Merge(batch);
            _batches.Add(batch);
        }
    }

    private void Gather(GameObject go, bool underBody, Dictionary<(Transform, Look), List<MeshRenderer>> groups)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var components = go.components;
        // What is below a rigid body rides on it, and parts of it (a car's body) may sway on it:
        // such pieces are merged with their siblings, on their parent. The body's own renderers
        // and everything not on a body are placed in the world.
        var anchor = underBody ? go.transform.parent : null;
        bool childrenUnderBody = underBody;
        for (int i = 0; i < components.Count; i++) if (components[i] is Rigidbody) childrenUnderBody = true;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer r || !r.isActiveAndEnabled) continue;
            var mesh = (r.filter is { destroyed: false } f ? f : r.filter = r.GetComponent<MeshFilter>())?.sharedMesh;
            var material = r.sharedMaterial;
            if (mesh == null || material == null || mesh.vertexCount == 0 || material.transparent || material.color.a < 0.999f) continue;
            if (r.isDetail && SceneRenderer.DetailHash(Vector3.Transform(mesh.bounds.center, r.transform.localToWorldMatrix)) >= _density) continue;
            var key = (anchor, Look.Of(material));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].gameObject, childrenUnderBody, groups);
    }

    private static void Merge(Batch batch)
    {
        batch.generation++;
        batch.released = false;
        var members = batch.members;
        // The game runs between the frame a member was last found and this merge: one that lost
        // its mesh or was destroyed since is left out (it is drawn on its own, if at all).
        // So is one whose mesh no longer fits the place it had in the arrays.
        members.RemoveAll(static r => r.destroyed || r.filter is not { destroyed: false, sharedMesh: { } m } || r.batchSlot is not Slot s
            || m.vertexCount != s.vertexCount || m.TriangleSpan.Length / 3 * 3 != s.indexCount);
        if (members.Count == 0)
        {
            if (batch.vertices != null && batch.vertices.Length > KeptWhenOutVertices) Release(batch);
            return;
        }
        if (batch.vertices == null)
        {
            var lastPlace = batch.places[^1];
            int vertices = lastPlace.firstVertex + lastPlace.vertexCount;
            batch.vertices = new Vector3[vertices];
            batch.normals = new Vector3[vertices];
            batch.uv = new Vector2[vertices];
            batch.colors = new Color32[vertices];
            batch.triangles = new int[lastPlace.firstIndex + lastPlace.indexCount];
        }
        var v = batch.vertices;
        var n = batch.normals;
        var uv = batch.uv;
        var colors = batch.colors;
        var tris = batch.triangles;
        // No triangle uses the places of members out of the batch.
        Array.Fill(tris, -1);
        for (int k = 0; k < members.Count; k++)
        {
            var r = members[k];
            var slot = (Slot)r.batchSlot;
            var mesh = r.filter.sharedMesh;
            int at = slot.firstVertex, ti = slot.firstIndex;
            var world = batch.anchor == null ? r.transform.localToWorldMatrix : OnAnchor(r.transform, batch.anchor);
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var mv = mesh.VertexSpan;
            var mn = mesh.NormalSpan;
            var muv = mesh.UvSpan;
            var mc = mesh.ColorSpan;
            for (int i = 0; i < mv.Length; i++)
            {
                v[at + i] = Vector3.Transform(mv[i], world);
                // As the mesh cache fills in what a mesh leaves out: normals up, no texture offset, white.
                var normal = Vector3.TransformNormal(i < mn.Length ? mn[i] : Vector3.UnitY, normalMatrix);
                float length = normal.Length();
                n[at + i] = length > 1e-12f ? normal / length : Vector3.UnitY;
                uv[at + i] = i < muv.Length ? muv[i] : Vector2.Zero;
                colors[at + i] = i < mc.Length ? mc[i] : new Color32(255, 255, 255, 255);
            }
            // A mirroring transform turns the faces round; swapping two corners turns them back.
            bool mirrored = world.GetDeterminant() < 0f;
            var mt = mesh.TriangleSpan;
            for (int t = 0; t + 2 < mt.Length; t += 3)
            {
                int a = mt[t], b = mirrored ? mt[t + 2] : mt[t + 1], c = mirrored ? mt[t + 1] : mt[t + 2];
                // A corner out of range stays out of range, so the mesh cache skips its triangle as before.
                tris[ti++] = (uint)a < (uint)mv.Length ? at + a : -1;
                tris[ti++] = (uint)b < (uint)mv.Length ? at + b : -1;
                tris[ti++] = (uint)c < (uint)mv.Length ? at + c : -1;
            }
            // A member merged again keeps its slot, and with it how often it has come back.
            slot.generation = batch.generation;
            slot.left = false;
            Remember(slot, mesh, r.sharedMaterial, world);
        }
        // Their vertices go onto one that is drawn, so the bounds and the cells the mesh cache cuts
        // are those of what is drawn, as if the arrays held nothing else.
        var kept = v[((Slot)members[0].batchSlot).firstVertex];
        foreach (var place in batch.places)
            if (place.generation != batch.generation) Array.Fill(v, kept, place.firstVertex, place.vertexCount);
        batch.mesh.SetData(v, n, uv, tris, colors);
    }
}
