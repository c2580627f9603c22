namespace Pitlane.Engine.Navigation;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// Per scene: the live surfaces and agents, and a cached list of the rigid bodies agents steer
/// around. The bodies are gathered by a scene search a few times a second, never per agent or per frame.
/// </summary>
public sealed class NavRegistry
{
    /// <summary>How often the body list is gathered again, in game seconds.</summary>
    public const float BodyRefreshSeconds = 0.5f;

    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<Rigidbody> _found = new();
    private readonly List<Obstacle> _bodies = new();
    private float _nextRefresh = float.NegativeInfinity;
    private int _refreshFrame = -1;

    public struct Obstacle
    {
        public Rigidbody body;
        public float radius;
    }

    public static NavRegistry? For(Scene? scene) => scene?.GetService<NavRegistry>();

    public IReadOnlyList<NavSurface> surfaces => _surfaces;
    public IReadOnlyList<NavAgent> agents => _agents;

    internal void Add(NavSurface s) { if (!_surfaces.Contains(s)) _surfaces.Add(s); }
    internal void Remove(NavSurface s) => _surfaces.Remove(s);
    internal void Add(NavAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavAgent a) => _agents.Remove(a);

    /// <summary>Forces the next <see cref="Bodies"/> call to search the scene again.</summary>
    public void InvalidateBodies() => _nextRefresh = float.NegativeInfinity;

    /// <summary>The rigid bodies that do not belong to agents, with a radius for each.</summary>
    public List<Obstacle> Bodies()
    {
        if (Time.time >= _nextRefresh && _refreshFrame != Time.frameCount)
        {
            _refreshFrame = Time.frameCount;
            _nextRefresh = Time.time + BodyRefreshSeconds;
            EngineObject.FindObjectsOfType(_found);
            _bodies.Clear();
            for (int i = 0; i < _found.Count; i++)
            {
                var b = _found[i];
                if (b.GetComponent<NavAgent>() != null) continue; // agents avoid each other as agents
                _bodies.Add(new Obstacle { body = b, radius = RadiusOf(b) });
            }
        }
        return _bodies;
    }

    private readonly List<BoxCollider> _boxes = new();

    /// <summary>A circle that stands for the body seen from above: from its solid box (else any box) or sphere, else a car-sized default.</summary>
    private float RadiusOf(Rigidbody body)
    {
        _boxes.Clear();
        body.gameObject.GetComponentsInChildren(_boxes);
        BoxCollider? box = null;
        for (int i = 0; i < _boxes.Count && box == null; i++) if (!_boxes[i].isTrigger) box = _boxes[i];
        if (box == null && _boxes.Count > 0) box = _boxes[0];
        _boxes.Clear();
        if (box != null)
        {
            var s = box.size * body.transform.lossyScale;
            // Between half the width and half the length: close enough for side by side and nose to tail.
            return 0.25f * (MathF.Abs(s.X) + MathF.Abs(s.Z));
        }
        var sphere = body.GetComponentInChildren<SphereCollider>();
        if (sphere != null) return sphere.radius * MathF.Abs(body.transform.lossyScale.X);
        return 1.5f;
    }

    /// <summary>The live surface under (or nearest to) <paramref name="p"/>, with the triangle there.</summary>
    public NavSurface? SurfaceAt(Vector3 p, float searchRadius, out int triangle, out Vector3 onSurface)
    {
        NavSurface? best = null;
        triangle = -1;
        onSurface = p;
        float bestSq = float.MaxValue;
        for (int i = 0; i < _surfaces.Count; i++)
        {
            var s = _surfaces[i];
            if (s == null) continue;
            var d = s.data;
            if (!d.FindNearest(p, searchRadius, out var q, out int t)) continue;
            float sq = Vector3.DistanceSquared(q, p);
            if (sq < bestSq) { bestSq = sq; best = s; triangle = t; onSurface = q; }
        }
        return best;
    }
}
