namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;

/// <summary>
/// The chase camera: follows the scene manager's active player vehicle smoothly from behind and
/// above, or turns to look back while <see cref="lookBack"/> is set.
/// </summary>
public sealed class VornCamera : Behaviour, IVornVehicleCamera
{
    public float distance = 7.5f;
    public float height = 2.6f;
    /// <summary>How quickly the camera closes on its place behind the car (1/s).</summary>
    public float positionDamping = 6f;
    public float rotationDamping = 8f;
    public float lookHeight = 1.1f;
    /// <summary>Look out of the rear of the car instead of at it.</summary>
    public bool lookBack;

    /// <summary>How far in front of a wall or barrier the camera stops when scenery stands between it and the car.</summary>
    public float clipMargin = 0.35f;
    /// <summary>The least height over the ground below the camera.</summary>
    public float groundClearance = 0.6f;
    /// <summary>How quickly the camera closes in when scenery gets in the way, and backs out again (1/s).</summary>
    public float pullInDamping = 14f;
    public float pullOutDamping = 3f;

    /// <summary>The car being followed; the active player vehicle, or the car tagged "Player" when there is none.</summary>
    public Transform target;

    private bool _placed;
    // Where the camera would be with nothing in the way; the view itself is pulled in from it.
    private Vector3 _rig;
    // How far along the ray from the car the camera may sit, smoothed.
    private float _reach = float.PositiveInfinity;
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public void SetLookBack(bool state) => lookBack = state;

    /// <summary>Jumps to the car at the next frame instead of swinging across (after the car was set down elsewhere).</summary>
    public void Snap() => _placed = false;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var follow = FindTarget();
        if (follow == null) return;
        var forward = follow.forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var carPos = follow.position;
        Vector3 desired;
        Vector3 lookAt;
        if (lookBack)
        {
            desired = carPos + forward * 2.2f + Vector3.UnitY * (lookHeight + 0.4f);
            lookAt = carPos - forward * 20f + Vector3.UnitY * lookHeight;
        }
        else
        {
            desired = carPos - forward * distance + Vector3.UnitY * height;
            lookAt = carPos + forward * 2f + Vector3.UnitY * lookHeight;
        }
        float dt = Time.deltaTime;
        var t = transform;
        if (!_placed || lookBack)
        {
            _rig = desired;
            _reach = float.PositiveInfinity;
            t.position = lookBack ? desired : KeepClear(carPos + Vector3.UnitY * lookHeight, desired, 0f);
            t.LookAt(lookAt);
            _placed = !lookBack;
            return;
        }
        float k = 1f - MathF.Exp(-positionDamping * dt);
        _rig = Vector3.Lerp(_rig, desired, k);
        t.position = KeepClear(carPos + Vector3.UnitY * lookHeight, _rig, dt);
        var goal = QuaternionMath.LookRotation(lookAt - t.position, Vector3.UnitY);
        t.rotation = Quaternion.Slerp(t.rotation, goal, 1f - MathF.Exp(-rotationDamping * dt));
    }

    /// <summary>
    /// The wanted place, pulled towards the car's look point when static scenery (not cars, not
    /// triggers) stands between them, and lifted clear of the ground beneath.
    /// </summary>
    private Vector3 KeepClear(Vector3 from, Vector3 wanted, float dt)
    {
        var ray = wanted - from;
        float length = ray.Length();
        if (length < 1e-4f) return wanted;
        var dir = ray / length;
        float wall = NearestStatic(from, dir, length + clipMargin);
        float limit = MathF.Min(length, wall - clipMargin);
        if (limit < 0.2f) limit = 0.2f;
        if (dt <= 0f || !float.IsFinite(_reach)) _reach = limit;
        else
        {
            float rate = limit < _reach ? pullInDamping : pullOutDamping;
            _reach += (limit - _reach) * (1f - MathF.Exp(-rate * dt));
        }
        // Smoothing may lag, but never past the wall itself.
        float reach = MathF.Min(_reach, MathF.Max(wall - 0.05f, 0.2f));
        reach = MathF.Min(reach, length);
        var place = from + dir * reach;

        // Stand on the ground: a kerb or bank under the camera lifts it.
        // The probe starts above both ends of the sight line, so a bank it clears is met from above.
        var top = new Vector3(place.X, MathF.Max(from.Y, place.Y) + 1f, place.Z);
        float down = NearestStatic(top, -Vector3.UnitY, top.Y - place.Y + groundClearance + 0.01f);
        if (float.IsFinite(down))
        {
            float ground = top.Y - down;
            if (place.Y < ground + groundClearance) place.Y = ground + groundClearance;
        }
        return place;
    }

    /// <summary>Distance to the nearest static, solid collider along the ray, or infinity.</summary>
    private float NearestStatic(Vector3 origin, Vector3 dir, float maxDistance)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, _hits, maxDistance);
        for (int i = 0; i < n; i++)
        {
            var c = _hits[i].collider;
            if (c == null || c.isTrigger || c.attachedRigidbody != null) continue;
            return _hits[i].distance;
        }
        return float.PositiveInfinity;
    }

    private Transform FindTarget()
    {
        var manager = VornSceneManager.Instance;
        if (manager != null && manager.activePlayerVehicle != null) return target = manager.activePlayerVehicle.transform;
        if (target == null)
        {
            var player = GameObject.FindWithTag("Player");
            if (player != null) target = player.transform;
        }
        return target;
    }
}
