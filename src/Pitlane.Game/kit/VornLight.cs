namespace Pitlane.Game.Kit;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Vehicle;

/// <summary>
/// One lamp of a car, lit from its controller's light switches and brake: head lamps by the low and
/// high beams, tail lamps as position lights with the low beam and bright while braking, indicators
/// blinking with the controller's indicator timer. Only the lamp's own emission changes (and a beam
/// pool is shown or hidden), so lights cost no extra drawing.
/// </summary>
public sealed class VornLight : Behaviour
{
    public enum LightType { HeadLight, BrakeLight, IndicatorLeft, IndicatorRight, LowBeamPool, HighBeamPool }

    public LightType lightType;

    /// <summary>Emission when dark, at half strength (position lights) and fully lit.</summary>
    public Color offEmission = Color.black, dimEmission = Color.black, onEmission = Color.white;

    /// <summary>Seconds of one indicator blink, lit for the first half.</summary>
    public const float BlinkPeriod = 0.7f;

    /// <summary>Brake input at which the brake lamps light: a touch of the pedal, not its noise.</summary>
    public const float BrakeLightThreshold = 0.1f;

    private CarController_Manager _car;
    private MeshRenderer _renderer;
    private Material _material;

    public CarController_Manager car => _car;

    /// <summary>How lit the lamp is now: 0 dark, 1 dim, 2 fully lit.</summary>
    public int level { get; private set; }

    protected override void Awake()
    {
        _car = GetComponentInParent<CarController_Manager>();
        _renderer = GetComponent<MeshRenderer>();
        // The lamp's own copy: the shared lamp material stays as built for every other car.
        if (_renderer != null) _material = _renderer.material;
        Apply(0);
    }

    protected override void LateUpdate()
    {
        if (_car == null) return;
        Apply(LevelFor(lightType, _car));
        if (level > 0 && lightType is LightType.LowBeamPool or LightType.HighBeamPool) FollowRoad();
    }

    /// <summary>Height of a beam pool above the road under the wheels.</summary>
    public const float PoolLift = 0.04f;

    /// <summary>
    /// Lays a beam pool along the road the wheels stand on rather than along the body, which pitches
    /// under braking and acceleration and would bury the pool or lift it off the road.
    /// </summary>
    private void FollowRoad()
    {
        var front = _car.FrontLeftWheelCollider;
        var rear = _car.RearLeftWheelCollider;
        if (front == null || rear == null || !front.isGrounded || !rear.isGrounded) return;
        var root = _car.transform;
        var f = root.InverseTransformPoint(front.groundHit.point);
        var r = root.InverseTransformPoint(rear.groundHit.point);
        float run = f.Z - r.Z;
        if (run < 0.5f) return;
        float slope = (f.Y - r.Y) / run;
        var at = transform.localPosition;
        transform.localPosition = new Vector3(at.X, f.Y + slope * (at.Z - f.Z) + PoolLift, at.Z);
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
    }

    /// <summary>What a lamp of this kind shows for the car's switches and pedals.</summary>
    public static int LevelFor(LightType type, CarController_Manager car) => type switch
    {
        LightType.HeadLight => car.highBeamHeadLightsOn ? 2 : car.lowBeamHeadLightsOn ? 1 : 0,
        LightType.LowBeamPool => car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn ? 2 : 0,
        LightType.HighBeamPool => car.highBeamHeadLightsOn ? 2 : 0,
        LightType.BrakeLight => car._brakeInput >= BrakeLightThreshold ? 2 : car.lowBeamHeadLightsOn || car.highBeamHeadLightsOn ? 1 : 0,
        LightType.IndicatorLeft => Blinking(car, CarController_Manager.IndicatorsOn.Left),
        LightType.IndicatorRight => Blinking(car, CarController_Manager.IndicatorsOn.Right),
        _ => 0,
    };

    private static int Blinking(CarController_Manager car, CarController_Manager.IndicatorsOn side)
    {
        var on = car.indicatorsOn;
        if (on != side && on != CarController_Manager.IndicatorsOn.All) return 0;
        float phase = car.indicatorTimer % BlinkPeriod;
        return phase < BlinkPeriod * 0.5f ? 2 : 0;
    }

    private void Apply(int newLevel)
    {
        level = newLevel;
        if (lightType is LightType.LowBeamPool or LightType.HighBeamPool)
        {
            if (_renderer != null) _renderer.enabled = newLevel > 0;
            return;
        }
        if (_material != null) _material.emission = newLevel == 2 ? onEmission : newLevel == 1 ? dimEmission : offEmission;
    }
}
