using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game;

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

    /// <summary>The car being followed; the active player vehicle, or the car tagged "Player" when there is none.</summary>
    public Transform target;

    private bool _placed;

    public void SetLookBack(bool state) => lookBack = state;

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
            t.position = desired;
            t.LookAt(lookAt);
            _placed = !lookBack;
            return;
        }
        float k = 1f - MathF.Exp(-positionDamping * dt);
        t.position = Vector3.Lerp(t.position, desired, k);
        var goal = QuaternionMath.LookRotation(lookAt - t.position, Vector3.UnitY);
        t.rotation = Quaternion.Slerp(t.rotation, goal, 1f - MathF.Exp(-rotationDamping * dt));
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
