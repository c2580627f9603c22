namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Game.Vehicle;

/// <summary>
/// The kit's wheel: sits beside an engine <see cref="WheelCollider"/> under a car and, every fixed
/// step, turns the car controller's fields into that wheel's motor torque, brake torque, steer angle
/// and tyre grip (traction control, anti-lock and the stability brake included). Every frame it
/// places its wheel model at the wheel's pose, spinning and steering.
/// </summary>
public sealed class VornWheelCollider : Behaviour
{
    private enum Corner { Other, FrontLeft, FrontRight, RearLeft, RearRight }

    /// <summary>The visible wheel this component moves; set by the car controller when it is created.</summary>
    public Transform wheelModel;

    /// <summary>Multiplier of the sideways grip written by the traction helper (1 leaves the tyre as built).</summary>
    public float tractionHelpedSidewaysStiffness = 1f;

    /// <summary>Wheel road speed published every fixed step: rpm × radius ÷ 2.9 × the car's scale (compared with the gear tables as km/h).</summary>
    public float roadSpeed { get; private set; }

    /// <summary>This step's ground contact; an empty record while the wheel is in the air.</summary>
    public WheelHit groundHit;
    public bool isGrounded { get; private set; }

    private WheelCollider _wheelCollider;
    private CarController_Manager _car;
    private float _baseForwardStiffness = -1f, _baseSidewaysStiffness = -1f;

    /// <summary>The engine wheel this component drives.</summary>
    public WheelCollider wheelCollider => _wheelCollider ??= GetComponent<WheelCollider>();

    public CarController_Manager carController => _car ??= GetComponentInParent<CarController_Manager>();

    protected override void Awake()
    {
        _wheelCollider = GetComponent<WheelCollider>();
        _car = GetComponentInParent<CarController_Manager>();
    }

    protected override void Start() => CaptureFriction();

    /// <summary>Takes the wheel collider's current tyre stiffness as the base the aids scale from (call again after retuning the tyres).</summary>
    public void CaptureFriction()
    {
        if (wheelCollider == null) return;
        _baseForwardStiffness = wheelCollider.forwardFriction.stiffness;
        _baseSidewaysStiffness = wheelCollider.sidewaysFriction.stiffness;
    }

    protected override void FixedUpdate()
    {
        var wheel = wheelCollider;
        var car = carController;
        if (wheel == null || car == null) return;

        if (wheel.GetGroundHit(out var hit)) { groundHit = hit; isGrounded = true; }
        else { groundHit = default; isGrounded = false; }

        if (!car.isActiveAndEnabled || car.isSleeping) return;

        roadSpeed = wheel.rpm * wheel.radius / 2.9f * car.transform.lossyScale.Y;

        var corner = CornerOf(car);
        bool front = corner == Corner.FrontLeft || corner == Corner.FrontRight;
        bool rear = corner == Corner.RearLeft || corner == Corner.RearRight;

        ApplyMotorTorque(car, wheel, RequestedTorque(car, corner));

        if (front) wheel.steerAngle = Mathf.Clamp(car.steerAngle * car._steerInput, -car.steerAngle, car.steerAngle);

        float handbrake = car.handbrakeInput;
        if (handbrake > 0.5f)
        {
            if (rear) ApplyBrakeTorque(car, wheel, car.brakeTorque * handbrake);
        }
        else
        {
            float brake = Mathf.Clamp01(car._brakeInput);
            ApplyBrakeTorque(car, wheel, front ? car.brakeTorque * brake : car.brakeTorque * brake * 0.5f);
        }

        if (car.ESP && handbrake < 0.5f)
        {
            float espBrake = car.brakeTorque * car.ESPStrength;
            if (car.underSteering)
            {
                if (corner == Corner.FrontLeft) ApplyBrakeTorque(car, wheel, espBrake * Mathf.Clamp(-car.rearSlip, 0f, float.PositiveInfinity));
                else if (corner == Corner.FrontRight) ApplyBrakeTorque(car, wheel, espBrake * Mathf.Clamp(car.rearSlip, 0f, float.PositiveInfinity));
            }
            if (car.overSteering)
            {
                if (corner == Corner.RearLeft) ApplyBrakeTorque(car, wheel, espBrake * Mathf.Clamp(-car.frontSlip, 0f, float.PositiveInfinity));
                else if (corner == Corner.RearRight) ApplyBrakeTorque(car, wheel, espBrake * Mathf.Clamp(car.frontSlip, 0f, float.PositiveInfinity));
            }
        }

        if (_baseSidewaysStiffness < 0f) CaptureFriction();
        var sideways = wheel.sidewaysFriction;
        float sideFactor = tractionHelpedSidewaysStiffness;
        if (rear && handbrake > 0.75f) sideFactor *= 0.75f;
        sideways.stiffness = _baseSidewaysStiffness * sideFactor;
        wheel.sidewaysFriction = sideways;
        var forwardCurve = wheel.forwardFriction;
        forwardCurve.stiffness = _baseForwardStiffness;
        wheel.forwardFriction = forwardCurve;
    }

    /// <summary>Engine torque this wheel asks for, by the car's drive layout.</summary>
    private float RequestedTorque(CarController_Manager car, Corner corner)
    {
        float torque = 0f;
        bool front = corner == Corner.FrontLeft || corner == Corner.FrontRight;
        bool rear = corner == Corner.RearLeft || corner == Corner.RearRight;
        switch (car._wheelTypeChoise)
        {
            case CarController_Manager.WheelType.FWD: if (front) torque = car.engineTorque; break;
            case CarController_Manager.WheelType.RWD: if (rear) torque = car.engineTorque; break;
            case CarController_Manager.WheelType.AWD: torque = car.engineTorque; break;
            case CarController_Manager.WheelType.BIASED:
                if (front) torque = car.engineTorque * (100f - car.biasedWheelTorque) / 100f;
                else if (rear) torque = car.engineTorque * car.biasedWheelTorque / 100f;
                break;
        }
        if (car.applyEngineTorqueToExtraRearWheelColliders && IsExtraRear(car)) torque = car.engineTorque;
        return torque;
    }

    private void ApplyMotorTorque(CarController_Manager car, WheelCollider wheel, float torque)
    {
        if (car.TCS)
        {
            if (MathF.Abs(wheel.rpm) >= 100f)
            {
                float slip = groundHit.forwardSlip;
                if (slip > wheel.forwardFriction.extremumSlip)
                {
                    car.TCSAct = true;
                    torque -= Mathf.Clamp(torque * slip * car.TCSStrength, 0f, car.engineTorque);
                }
                else
                {
                    car.TCSAct = false;
                    torque += Mathf.Clamp(torque * slip * car.TCSStrength, -car.engineTorque, 0f);
                }
            }
            else
            {
                car.TCSAct = false;
            }
        }

        if (car.speed > car.maxspeed || !car.engineRunning) torque = 0f;

        float factor = 0f;
        var curves = car.engineTorqueCurve;
        if (curves != null && car.currentGear < curves.Length && curves[car.currentGear] != null)
            factor = curves[car.currentGear].Evaluate(roadSpeed * car.direction);

        wheel.motorTorque = torque * (1f - car.clutchInput) * car._boostInput * car._gasInput * factor * car.direction;
    }

    private void ApplyBrakeTorque(CarController_Manager car, WheelCollider wheel, float brake)
    {
        if (car.ABS && car.handbrakeInput <= 0.1f)
        {
            if (MathF.Abs(groundHit.forwardSlip) * Mathf.Clamp01(brake) >= car.ABSThreshold)
            {
                car.ABSAct = true;
                brake = 0f;
            }
            else
            {
                car.ABSAct = false;
            }
        }
        wheel.brakeTorque = brake;
    }

    private Corner CornerOf(CarController_Manager car)
    {
        if (car.FrontLeftWheelCollider == (object)this) return Corner.FrontLeft;
        if (car.FrontRightWheelCollider == (object)this) return Corner.FrontRight;
        if (car.RearLeftWheelCollider == (object)this) return Corner.RearLeft;
        if (car.RearRightWheelCollider == (object)this) return Corner.RearRight;
        return Corner.Other;
    }

    private bool IsExtraRear(CarController_Manager car)
    {
        var extra = car.ExtraRearWheelsCollider;
        if (extra == null) return false;
        for (int i = 0; i < extra.Length; i++)
            if (extra[i] == (object)this) return true;
        return false;
    }

    /// <summary>Puts the wheel model where the wheel is, steered and spinning.</summary>
    protected override void Update()
    {
        var wheel = wheelCollider;
        if (wheelModel == null || wheel == null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        wheelModel.SetPositionAndRotation(position, rotation);
    }
}
