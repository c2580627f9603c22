namespace Pitlane.Engine.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;

/// <summary>
/// The engine's wheel: a ray along the suspension each fixed step, a spring and damper, tyre forces
/// from friction curves, spinning by its own torque balance. Placed on a child of the car's body;
/// the wheel's centre hangs below the object along its down axis, between <see cref="center"/>
/// (fully compressed) and <see cref="suspensionDistance"/> below it (fully extended).
/// </summary>
public sealed class WheelCollider : Collider
{
    // Below this road speed slips are measured against it instead, so a slow wheel neither divides by zero nor jitters.
    private const float SlipSpeedFloor = 3f;
    // Below this speed the tyre holds the car like static friction (no creep on slopes).
    private const float HoldSpeed = 1.5f;
    private const float Rad2Deg = 180f / MathF.PI;
    // Grip grows less than load: a wheel at twice the body's average wheel load grips 20 % less per newton.
    private const float LoadSensitivity = 0.2f;

    public float radius = 0.35f;
    public float mass = 20f;
    /// <summary>Torque (N·m per rad/s) that slows a free-spinning wheel.</summary>
    public float wheelDampingRate = 0.25f;
    public float suspensionDistance = 0.2f;
    /// <summary>Where tyre forces act, measured up from the contact point.</summary>
    public float forceAppPointDistance;
    public Vector3 center;
    public JointSpring suspensionSpring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    public float motorTorque;
    public float brakeTorque;
    /// <summary>Degrees about the wheel's up axis; positive steers right.</summary>
    public float steerAngle;

    /// <summary>Spin in revolutions per minute (positive rolling forward).</summary>
    public float rpm { get; internal set; }
    public bool isGrounded { get; internal set; }

    /// <summary>The share of the body's mass this wheel carries at rest.</summary>
    public float sprungMass { get; internal set; }

    /// <summary>Current suspension travel below <see cref="center"/> (0 fully compressed).</summary>
    public float suspensionExtension => _extension;

    internal Rigidbody? body;

    private float _omega;
    private float _spinDegrees;
    private float _extension = -1f;
    private float _lastBrake;
    private WheelHit _hit;
    private float _hold, _holdLimitX, _holdLimitY;
    private Vector3 _holdPoint, _holdFwd, _holdSide, _holdGroundVel;

    /// <summary>A switched-off wheel touches nothing and stops spinning.</summary>
    internal void ResetContact()
    {
        isGrounded = false;
        _hit = default;
        _hold = 0f;
        _omega = 0f;
        rpm = 0f;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = isGrounded ? _hit : default;
        return isGrounded;
    }

    /// <summary>World position and rotation of the wheel's centre (for placing the wheel model): steered and spinning.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rot = t.rotation;
        float ext = _extension < 0f ? suspensionDistance : _extension;
        pos = t.TransformPoint(center) - Vector3.Transform(Vector3.UnitY, rot) * ext;
        quat = rot * QuaternionMath.AngleAxis(steerAngle, Vector3.UnitY) * QuaternionMath.AngleAxis(_spinDegrees, Vector3.UnitX);
    }

    /// <summary>Kept for completeness; the tyre model is stable at the fixed step without sub-steps.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold) { }

    internal override void BuildShapes(Vector3 pos, Quaternion rot, Vector3 scale, List<RigidBodyShape> into) { }

    internal override void GetVolume(out ColliderVolume volume)
    {
        GetWorldPose(out var p, out _);
        volume = new ColliderVolume { center = p, rotation = Quaternion.Identity, radius = radius, isSphere = true };
    }

    /// <summary>
    /// Shares the body's mass among its wheels so the spring holds the car at its target position:
    /// the least-squares split whose moments balance about the centre of mass.
    /// </summary>
    internal static void ComputeSprungMasses(Rigidbody rb)
    {
        rb.sprungDirty = false;
        var wheels = rb.wheels;
        int n = wheels.Count;
        if (n == 0) return;
        float m = rb.mass;
        var com = rb.worldCenterOfMass;
        var inv = Quaternion.Inverse(rb.transform.rotation);
        Span<float> xs = stackalloc float[n];
        Span<float> zs = stackalloc float[n];
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var w = wheels[i];
            var p = Vector3.Transform(w.transform.TransformPoint(w.center) - com, inv);
            xs[i] = p.X; zs[i] = p.Z;
            sx += p.X; sz += p.Z; sxx += p.X * p.X; sxz += p.X * p.Z; szz += p.Z * p.Z;
        }
        const double eps = 1e-4;
        double a11 = n + eps, a12 = sx, a13 = sz, a22 = sxx + eps, a23 = sxz, a33 = szz + eps;
        // Solve [a]·y = (m, 0, 0) by Cramer's rule; the matrix is symmetric.
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        double y0, y1, y2;
        if (Math.Abs(det) < 1e-12) { y0 = m / n; y1 = y2 = 0; }
        else
        {
            y0 = m * (a22 * a33 - a23 * a23) / det;
            y1 = -m * (a12 * a33 - a13 * a23) / det;
            y2 = m * (a12 * a23 - a13 * a22) / det;
        }
        double total = 0;
        for (int i = 0; i < n; i++)
        {
            double share = Math.Max(0.0, y0 + y1 * xs[i] + y2 * zs[i]);
            wheels[i].sprungMass = (float)share;
            total += share;
        }
        for (int i = 0; i < n; i++)
            wheels[i].sprungMass = total > 1e-9 ? (float)(wheels[i].sprungMass * m / total) : m / n;
    }

    /// <summary>One fixed step: find the ground, push the body with suspension and tyre forces, spin the wheel.</summary>
    internal void Simulate(Rigidbody rb, float dt)
    {
        if (rb.body is not { } solverBody || rb.world is not { } world) return;
        var t = transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = t.TransformPoint(center);
        float r = MathF.Max(radius, 0.01f);
        float travel = MathF.Max(suspensionDistance, 0f);
        float inertia = MathF.Max(0.5f * mass * r * r, 1e-3f);
        float brake = MathF.Max(brakeTorque, 0f);

        bool asleep = !solverBody.IsActive;
        bool wake = motorTorque != 0f || (_lastBrake > 0f && brake == 0f);
        _lastBrake = brake;
        _hold = 0f;
        if (asleep && !wake)
        {
            _omega = 0f;
            rpm = 0f;
            return;
        }
        if (asleep) rb.wakeRequested = true;

        if (!world.Raycast(top, -up, out var rh, travel + r, Physics.CollisionMask(gameObject.layer), solverBody))
        {
            isGrounded = false;
            _hit = default;
            _extension = travel;
            SpinFree(inertia, brake, dt);
            return;
        }

        _extension = Math.Clamp(rh.distance - r, 0f, travel);
        float compression = travel - _extension;
        var n = rh.normal;
        var steer = rot * QuaternionMath.AngleAxis(steerAngle, Vector3.UnitY);
        var fwd = Vector3.Transform(Vector3.UnitZ, steer);
        fwd -= n * Vector3.Dot(fwd, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Transform(Vector3.UnitX, steer), n);
        fwd = Vector3.Normalize(fwd);
        var side = Vector3.Cross(n, fwd);
        var hub = top - up * _extension;
        var contact = rh.point;

        // Only ground with a body of its own moves under the wheel (a static collider reports none).
        var ground = rh.rigidbody is { body: not null } moving ? moving : null;
        var groundHubVel = ground != null ? ground.GetPointVelocity(hub) : Vector3.Zero;
        var groundContactVel = ground != null ? ground.GetPointVelocity(contact) : Vector3.Zero;

        // Suspension: the sprung mass is carried at the target position, the spring and damper act about it.
        var spring = suspensionSpring;
        float targetCompression = (1f - Math.Clamp(spring.targetPosition, 0f, 1f)) * travel;
        float compressionSpeed = -Vector3.Dot(rb.GetPointVelocity(hub) - groundHubVel, up);
        float g = Physics.gravity.Length();
        float fs = sprungMass * g + spring.spring * (compression - targetCompression) + spring.damper * compressionSpeed;
        if (rh.distance < r) fs += spring.spring * (r - rh.distance); // bump stop past full compression
        if (fs < 0f) fs = 0f;
        float load = fs * MathF.Max(Vector3.Dot(up, n), 0f);
        // Load sensitivity: keeps a front-heavy car understeering at the limit and costs grip under load transfer.
        float nominal = rb.mass * g / Math.Max(rb.wheels.Count, 1);
        if (nominal > 0f)
        {
            float rel = MathF.Min(load / nominal, (1f + LoadSensitivity) / (2f * LoadSensitivity));
            load = nominal * rel * (1f - LoadSensitivity * (rel - 1f));
        }

        // Tyre: slips from the contact's velocity over the ground.
        var vc = rb.GetPointVelocity(contact) - groundContactVel;
        float vLong = Vector3.Dot(vc, fwd);
        float vLat = Vector3.Dot(vc, side);
        float denom = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float alpha = MathF.Atan(vLat / denom);

        var ff = forwardFriction;
        var sf = sidewaysFriction;
        float exF = MathF.Max(ff.extremumSlip, 1e-4f);
        float exS = MathF.Max(sf.extremumSlip, 1e-4f);
        float ny = alpha / exS;

        // Motor and bearing damping first, then brake and tyre together, solved implicitly for the new spin.
        float w1 = _omega + motorTorque / inertia * dt;
        w1 *= MathF.Max(0f, 1f - MathF.Max(wheelDampingRate, 0f) * dt / inertia);
        var solver = new SpinSolver
        {
            inertiaOverDt = inertia / dt, w1 = w1, brake = brake, r = r, vLong = vLong, denom = denom,
            exF = exF, ny = ny, load = load * ff.stiffness, curve = ff,
        };
        float w = solver.Solve();
        bool locked = brake > 0f && MathF.Abs(w) < 1e-3f;
        if (locked) w = 0f;

        float sxs = (w * r - vLong) / denom;
        float nx = sxs / exF;
        float sigma = MathF.Sqrt(nx * nx + ny * ny);
        float fx = 0f, fy = 0f;
        if (sigma > 1e-9f)
        {
            fx = load * ff.stiffness * Curve(ff, sigma * exF) * nx / sigma;
            fy = -load * sf.stiffness * Curve(sf, sigma * exS) * ny / sigma;
        }

        // Never push the contact past standing still sideways within one step. The mass the contact
        // feels includes the body's roll and yaw, shared among the wheels.
        int grounded = Math.Max(rb.wheels.Count, 1);
        float meff = EffectiveMass(rb, contact, side) / grounded;
        float maxFy = meff * MathF.Abs(vLat) / dt;
        if (MathF.Abs(fy) > maxFy) fy = MathF.CopySign(maxFy, fy);

        float peakX = load * ff.stiffness * MathF.Max(ff.extremumValue, 1e-4f);
        float peakY = load * sf.stiffness * MathF.Max(sf.extremumValue, 1e-4f);
        float ex = peakX > 0f ? fx / peakX : 0f, ey = peakY > 0f ? fy / peakY : 0f;
        float over = ex * ex + ey * ey;
        if (over > 1f) { float k = 1f / MathF.Sqrt(over); fx *= k; fy *= k; }

        // Near standstill the tyre sticks like static friction: the sliding-friction force fades out
        // and a hold, solved with the whole body after all wheels have pushed, takes over.
        float hold = Math.Clamp(1f - MathF.Abs(vLong) / HoldSpeed, 0f, 1f);
        _hold = hold;
        if (hold > 0f)
        {
            fy *= 1f - hold;
            _holdLimitY = peakY * hold;
            _holdLimitX = locked ? MathF.Min(peakX, brake / r) * hold : 0f;
            if (locked) fx *= 1f - hold;
            _holdPoint = contact;
            _holdFwd = fwd;
            _holdSide = side;
            _holdGroundVel = groundContactVel;
        }

        _omega = w;
        rpm = w * 60f / (2f * MathF.PI);
        _spinDegrees = EulerMath.Wrap(_spinDegrees + w * dt * Rad2Deg);

        var point = contact + up * forceAppPointDistance;
        var force = up * fs + fwd * fx + side * fy;
        rb.AddWheelForce(force, point);
        if (ground != null && !ground.isKinematic && ground != rb) ground.AddWheelForce(-force, contact);

        isGrounded = true;
        _hit = new WheelHit
        {
            point = contact, normal = n, forwardDir = fwd, sidewaysDir = side, force = fs,
            forwardSlip = sxs, sidewaysSlip = alpha, collider = rh.collider,
        };
    }

    /// <summary>1 / (response of the body's velocity at <paramref name="point"/> along <paramref name="dir"/> to a unit impulse there).</summary>
    private static float EffectiveMass(Rigidbody rb, Vector3 point, Vector3 dir)
    {
        var r = point - rb.worldCenterOfMass;
        var rn = Vector3.Cross(r, dir);
        float k = 1f / rb.mass + Vector3.Dot(rn, rb.InverseInertiaWorld(rn));
        return k > 1e-9f ? 1f / k : rb.mass;
    }

    /// <summary>
    /// Static friction of the wheels that are nearly at rest: after gravity and all other forces
    /// of the step, impulses (within each tyre's grip) that stop the contacts sliding, solved
    /// together in a few passes so the body's roll and yaw are accounted for.
    /// </summary>
    internal static void SolveHolds(Rigidbody rb, float dt)
    {
        var wheels = rb.wheels;
        bool any = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w._accX = w._accY = 0f;
            any |= w._hold > 0f && w.isGrounded;
        }
        if (!any || rb.isKinematic || rb.body is not { } b) return;
        var com = b.Position.ToV();
        var v = b.Velocity.ToV();
        var av = b.AngularVelocity.ToV();
        float invM = 1f / rb.mass;
        for (int iter = 0; iter < 6; iter++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = wheels[i];
                if (w._hold <= 0f || !w.isGrounded) continue;
                var r = w._holdPoint - com;
                Push(rb, ref v, ref av, r, w._holdSide, w._holdGroundVel, invM, w._holdLimitY * dt, ref w._accY);
                if (w._holdLimitX > 0f) Push(rb, ref v, ref av, r, w._holdFwd, w._holdGroundVel, invM, w._holdLimitX * dt, ref w._accX);
            }
        }
        ref var data = ref b.Data;
        data.Velocity = v.ToJ();
        data.AngularVelocity = av.ToJ();
    }

    private static void Push(Rigidbody rb, ref Vector3 v, ref Vector3 av, Vector3 r, Vector3 dir, Vector3 groundVel, float invM, float limit, ref float acc)
    {
        float rel = Vector3.Dot(v + Vector3.Cross(av, r) - groundVel, dir);
        var rn = Vector3.Cross(r, dir);
        var iRn = rb.InverseInertiaWorld(rn);
        float k = invM + Vector3.Dot(rn, iRn);
        if (k <= 1e-9f) return;
        float old = acc;
        acc = Math.Clamp(old - rel / k, -limit, limit);
        float d = acc - old;
        v += dir * (d * invM);
        av += iRn * d;
    }

    private float _accX, _accY;

    private void SpinFree(float inertia, float brake, float dt)
    {
        float w = _omega + motorTorque / inertia * dt;
        w *= MathF.Max(0f, 1f - MathF.Max(wheelDampingRate, 0f) * dt / inertia);
        float dw = brake / inertia * dt;
        w = MathF.Abs(w) <= dw ? 0f : w - MathF.CopySign(dw, w);
        _omega = w;
        rpm = w * 60f / (2f * MathF.PI);
        _spinDegrees = EulerMath.Wrap(_spinDegrees + w * dt * Rad2Deg);
    }

    /// <summary>Friction curve value at slip s (≥ 0): smooth rise to the extremum, eased fall to the asymptote, flat after.</summary>
    internal static float Curve(in WheelFrictionCurve c, float s)
    {
        float exS = MathF.Max(c.extremumSlip, 1e-4f);
        if (s <= exS)
        {
            float t = s / exS;
            return c.extremumValue * t * (1.5f - 0.5f * t * t);
        }
        float asS = MathF.Max(c.asymptoteSlip, exS + 1e-4f);
        if (s >= asS) return c.asymptoteValue;
        float u = (s - exS) / (asS - exS);
        return c.extremumValue + (c.asymptoteValue - c.extremumValue) * (u * u * (3f - 2f * u));
    }

    /// <summary>
    /// Finds the wheel's spin at the end of the step where motor, brake and tyre torques balance:
    /// I·(w − w1)/dt + Fx(w)·r + brake·sign(w) = 0, taking the root nearest the unbraked spin.
    /// </summary>
    private struct SpinSolver
    {
        public float inertiaOverDt, w1, brake, r, vLong, denom, exF, ny, load;
        public WheelFrictionCurve curve;

        private float Residual(float w)
        {
            float nx = (w * r - vLong) / denom / exF;
            float sigma = MathF.Sqrt(nx * nx + ny * ny);
            float fx = sigma > 1e-9f ? load * Curve(curve, sigma * exF) * nx / sigma : 0f;
            float b = w > 0f ? brake : w < 0f ? -brake : 0f;
            return inertiaOverDt * (w - w1) + fx * r + b;
        }

        public float Solve()
        {
            float h0 = Residual(w1);
            if (h0 == 0f) return w1;
            float roll = vLong / r;
            // Walk from w1 towards the far end in steps; the first sign change brackets the root.
            float far = h0 > 0f ? MathF.Min(MathF.Min(roll, 0f), w1) - 1f : MathF.Max(MathF.Max(roll, 0f), w1) + 1f;
            const int samples = 12;
            float a = w1, b = far, ha = h0;
            for (int i = 1; i <= samples; i++)
            {
                float x = w1 + (far - w1) * i / samples;
                float h = Residual(x);
                if ((h > 0f) != (h0 > 0f) || h == 0f) { b = x; break; }
                a = x;
                ha = h;
            }
            for (int i = 0; i < 30; i++)
            {
                float m = 0.5f * (a + b);
                float hm = Residual(m);
                int aBits = BitConverter.SingleToInt32Bits(a), bBits = BitConverter.SingleToInt32Bits(b);
                if ((hm > 0f) == (ha > 0f)) { a = m; ha = hm; } else b = m;
                // The halves have closed onto neighbouring floats: every further pass would repeat this one.
                if (BitConverter.SingleToInt32Bits(a) == aBits && BitConverter.SingleToInt32Bits(b) == bBits) break;
            }
            return 0.5f * (a + b);
        }
    }
}
