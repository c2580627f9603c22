namespace Pitlane.Game.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Navigation;

/// <summary>
/// What a car moved by code sees of the road in front of it: the nearest car in its lane (the
/// scene's navigation agents and rigid bodies) along a path of two legs, to its next node and on
/// to the one after, with the gap to it and its speed along the path.
/// </summary>
public sealed class CarsAhead
{
    /// <summary>Half the width and half the length of the car that looks.</summary>
    public float halfWidth = 0.9f, halfLength = 2.2f;

    /// <summary>Room left to the car in front when stopped behind it, metres.</summary>
    public float standOff = 2f;

    private readonly GameObject _self;
    private NavRegistry _registry;

    public CarsAhead(GameObject self) { _self = self; }

    /// <summary>
    /// The nearest car on the path from <paramref name="position"/> to <paramref name="next"/> and on
    /// to <paramref name="after"/>, within <paramref name="range"/> metres; its gap is measured bumper to
    /// bumper less <see cref="standOff"/>, its speed along the leg it is on (never below 0).
    /// </summary>
    public bool Nearest(Vector3 position, Vector3 next, Vector3 after, float range, out float gap, out float speed)
    {
        gap = float.PositiveInfinity;
        speed = 0f;
        _registry ??= NavRegistry.For(_self.scene);
        if (_registry == null) return false;
        var agents = _registry.agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a == null || a.gameObject == _self || !a.isActiveAndEnabled) continue;
            Consider(a.transform.position, a.velocity, a.radius, position, next, after, range, ref gap, ref speed);
        }
        var bodies = _registry.Bodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b == null || b.gameObject == _self || !b.isActiveAndEnabled) continue;
            Consider(b.transform.position, b.velocity, bodies[i].radius, position, next, after, range, ref gap, ref speed);
        }
        return !float.IsPositiveInfinity(gap);
    }

    private void Consider(Vector3 other, Vector3 velocity, float radius, Vector3 position, Vector3 next, Vector3 after, float range,
        ref float gap, ref float speed)
    {
        // Others are circles of a car's half-length or so; three quarters of that is about their half-width.
        float lane = halfWidth + 0.75f * radius;
        float reach = halfLength + radius + standOff;
        // First leg, then the one beyond the node; a car level with the node counts on the first.
        if (!OnLeg(other, position, next, lane, out float along, out var dir))
        {
            if (!OnLeg(other, next, after, lane, out along, out dir)) return;
            along += VectorMath.Flat(next - position).Length();
        }
        // One level with this car's middle is beside it, not in front.
        if (along <= 0.5f * halfLength || along > range) return;
        float g = along - reach;
        if (g >= gap) return;
        gap = g;
        speed = MathF.Max(0f, Vector3.Dot(VectorMath.Flat(velocity), dir));
    }

    /// <summary>Whether <paramref name="p"/> lies within <paramref name="lane"/> of the leg from a to b (seen from above), and how far along it.</summary>
    private static bool OnLeg(Vector3 p, Vector3 a, Vector3 b, float lane, out float along, out Vector3 dir)
    {
        var leg = VectorMath.Flat(b - a);
        float length = leg.Length();
        along = 0f;
        dir = Vector3.Zero;
        if (length < 1e-3f) return false;
        dir = leg / length;
        var d = VectorMath.Flat(p - a);
        along = Vector3.Dot(d, dir);
        if (along < -lane || along > length + lane) return false;
        return MathF.Abs(dir.X * d.Z - dir.Z * d.X) < lane;
    }


    /// <summary>A car following another stays this many seconds of its speed behind it.</summary>
    public const float FollowSeconds = 0.5f;

    /// <summary>
    /// The fastest a car may go with <paramref name="gap"/> metres to a car ahead doing
    /// <paramref name="theirs"/>: still able to stop behind it braking at <paramref name="braking"/>
    /// m/s², easing in to its speed over the last metres, half a second of its speed behind it.
    /// The gap is bumper to bumper less the stand-off, as <see cref="Nearest"/> gives it.
    /// </summary>
    public static float SafeSpeed(float gap, float theirs, float braking)
    {
        gap -= theirs * FollowSeconds;
        // Closer than that, it drops back.
        float room = gap > 0f ? MathF.Min(1.5f * gap, MathF.Sqrt(2f * braking * gap)) : 1.5f * gap;
        return MathF.Max(0f, theirs + room);
    }
}
