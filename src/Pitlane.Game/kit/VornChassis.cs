namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Vehicle;

/// <summary>
/// Leans the car's body with its acceleration: nose up when accelerating, down when braking, outwards
/// in a turn, by the controller's lean amounts. Purely visual; the physics body is not moved.
/// </summary>
public sealed class VornChassis : Behaviour
{
    private CarController_Manager _car;
    private Rigidbody _body;
    private Quaternion _restRotation;
    private Vector3 _lastVelocity;
    private Vector3 _lean;

    protected override void Awake()
    {
        _car = GetComponentInParent<CarController_Manager>();
        _body = GetComponentInParent<Rigidbody>();
        _restRotation = transform.localRotation;
    }

    protected override void FixedUpdate()
    {
        if (_car == null || _body == null) return;
        float step = Time.fixedDeltaTime;
        var velocity = _body.velocity;
        var accel = step > 0f ? (velocity - _lastVelocity) / step : Vector3.Zero;
        _lastVelocity = velocity;
        var local = _car.transform.InverseTransformDirection(accel);

        // Degrees per g, kept small: the body should hint at load transfer, not rock.
        var target = new Vector3(
            Mathf.Clamp(-local.Z / 9.81f * _car.chassisVerticalLean, -3f, 3f),
            0f,
            Mathf.Clamp(local.X / 9.81f * _car.chassisHorizontalLean, -3f, 3f));
        _lean = Vector3.Lerp(_lean, target, Mathf.Clamp01(step * 6f));
    }

    protected override void Update()
    {
        transform.localRotation = _restRotation * EulerMath.FromEuler(_lean.X, 0f, _lean.Z);
    }
}
