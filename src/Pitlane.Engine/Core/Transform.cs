/*
 * Stores placement relative to the parent and works out world values only when asked. Setters
 * change the local values and call MarkDirty, which flags this transform and its whole subtree and
 * raises their versions. Reading a world value goes through Refresh, which rebuilds the cached
 * matrix and rotation, refreshing stale ancestors on the way. World setters convert to local
 * values through the parent, so they share that path. SetParent relinks the tree, restores the
 * placement if asked, and then lets the game object update its root list and active state.
 */
namespace Pitlane.Engine.Core;

using System.Numerics;
using Pitlane.Engine.Mathematics;

/// <summary>
/// Position, rotation and scale of a game object, relative to its parent. Axes: x right, y up,
/// z forward; a positive rotation about y turns forward towards right. Euler angles are degrees in
/// 0..360, applied z, then x, then y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// While this is set, the cached matrix and rotation below are out of date. Descendants of a
    /// dirty transform are dirty too, because marking goes down the tree and refreshing goes up it.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _world = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix so that rotation can be read without separating it from scale.
    /// </summary>
    private Quaternion _worldRotation = Quaternion.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and colliders compare it.</summary>
    public int version { get; private set; }

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalised so that repeated products, as in Rotate, do not drift away from unit length.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => localRotation = EulerMath.FromEuler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            // Undoes the parent's whole matrix. With an unrotated parent at x 10 and scale 2,
            // world x 14 becomes local x 2.
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent == null) { localRotation = value; return; }
            // Refresh computes world as parent times local, so local is the inverse of the parent
            // times world. A parent turned 90 degrees about y and a wanted 120 leave 30.
            localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => EulerMath.ToEuler(rotation);
        set => rotation = EulerMath.FromEuler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            // Multiplies scales axis by axis and ignores rotations, so it is only approximate when
            // a rotated child sits under an unevenly scaled parent.
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Roll is not kept: the rotation is built afresh with world up as the reference.
        set => rotation = QuaternionMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Both setters mark the subtree, so one call raises the version twice.
        rotation = rot;
        position = pos;
    }

    /// <summary>
    /// The three conversions differ in what they apply. At x 5 with scale 2 and no rotation,
    /// (1,0,0) becomes (7,0,0) as a point, (1,0,0) as a direction and (2,0,0) as a vector.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>
    /// A local delta is rotated but not scaled, so its length is in world units in both modes.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees) about the local axes, or the world axes when <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first. With q on the left the turn is
        // about world axes, and with q on the right about the transform's own.
        if (inWorldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool inWorldSpace = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (inWorldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = QuaternionMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent, itself included. A loop in the tree would make the walks
        // over parents and children endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Must be read before relinking, because these getters work through the current parent.
        if (worldPositionStays) { worldPos = position; worldRot = rotation; worldScale = lossyScale; }

        var old = _parent;
        old?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        HierarchyVersion.Changed();
        // The scene reference is changed for the whole subtree, not just this object.
        if (newParent != null && newParent.gameObject.scene != gameObject.scene) MoveToScene(newParent.gameObject.scene);

        if (worldPositionStays)
        {
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 6 under a parent of 3 gives 2.
            // Under a parent scale of almost zero the world scale is used as it is.
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            MarkDirty();
            // The parent link is already the new one, so these setters turn the saved world values
            // into local ones under it.
            rotation = worldRot;
            position = worldPos;
        }
        else
        {
            // The local values are unchanged, but the world values now follow from another parent.
            MarkDirty();
        }
        // Comes last because it can run activation callbacks, which should find the links and
        // placement finished.
        gameObject.OnParentChanged(old, newParent);
    }

    /// <summary>The first direct child with the name, or a path "a/b/c" below this transform.</summary>
    public Transform? Find(string path)
    {
        // Goes one level down for each part and takes the first child with that name, without
        // trying a later namesake if the rest of the path fails. Inactive children count.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t._children.Count; i++)
                if (t._children[i].gameObject.name == part) { next = t._children[i]; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    internal void AttachTo(Transform parent)
    {
        // For an object under construction, so it needs no loop check, and the constructor works
        // out the active state itself.
        _parent = parent;
        parent._children.Add(this);
        HierarchyVersion.Changed();
        MarkDirty();
    }

    internal void RemoveChild(Transform child)
    {
        _children.Remove(child);
        HierarchyVersion.Changed();
    }

    private void MoveToScene(Scene? scene)
    {
        gameObject.scene = scene;
        HierarchyVersion.Changed();
        for (int i = 0; i < _children.Count; i++) _children[i].MoveToScene(scene);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Raised even when already dirty, since a reader comparing versions must see each change
        // whether or not the matrix was read in between.
        version++;
        if (_dirty) { MarkChildrenDirty(); return; }
        _dirty = true;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            c.version++;
            c._dirty = true;
            c.MarkChildrenDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left here, so the leftmost factor acts first: scale, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a stale chain is rebuilt from its
            // topmost dirty ancestor down.
            _world = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        _dirty = false;
    }
}
