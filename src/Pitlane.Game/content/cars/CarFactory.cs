namespace Pitlane.Game.Content.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;

/// <summary>
/// Assembles a complete drivable car for a garage index: a rigid body with box colliders, the
/// painted body (the first mesh renderer of the car, so paint changes find it), four wheel models,
/// wheel colliders with kit wheel components, lamps, a centre-of-mass marker and a
/// <see cref="CarController_Manager"/> whose fields are all set before it wakes.
/// </summary>
public static class CarFactory
{
    /// <summary>Mass centre below the body's middle: keeps the car planted in hard turns.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.42f, 0.05f);

    /// <summary>
    /// Builds car <paramref name="carIndex"/> at a place. The car starts inactive when
    /// <paramref name="activate"/> is false, so the caller can set more fields (tag, externalController,
    /// race components) before calling SetActive(true). <paramref name="configure"/> runs on the
    /// controller before activation either way.
    /// </summary>
    public static CarController_Manager Build(int carIndex, Vector3 position, Quaternion rotation, bool activate = true,
        Action<CarController_Manager> configure = null, Transform parent = null)
    {
        var tuning = CarTuning.For(carIndex);
        var root = new GameObject("Car " + carIndex, parent, false);
        root.transform.SetPositionAndRotation(position, rotation);

        var body = root.AddComponent<Rigidbody>();
        body.mass = tuning.mass;
        // Light drag only: the top speed is the gearbox's, drag just rounds off the last km/h.
        body.drag = 0.01f;
        body.angularDrag = 0.2f;

        var chassis = BuildVisuals(root.transform, carIndex, onSprings: true);
        BuildColliders(root.transform);
        // The computer drivers keep their distance from every car, the player's included.
        var obstacle = root.AddComponent<VornAIObstacle>();
        obstacle.halfLength = 2.2f;
        obstacle.halfWidth = 0.9f;

        var com = new GameObject("COM", root.transform);
        com.transform.localPosition = CenterOfMass;

        var car = root.AddComponent<CarController_Manager>();
        var models = chassis.transform.Find("Wheel Models");
        car.FrontLeftWheelTransform = models.Find("Front Left Wheel");
        car.FrontRightWheelTransform = models.Find("Front Right Wheel");
        car.RearLeftWheelTransform = models.Find("Rear Left Wheel");
        car.RearRightWheelTransform = models.Find("Rear Right Wheel");
        car.COM = com.transform;
        car.chassis = chassis;
        car.audioType = CarController_Manager.AudioType.ThreeSource;
        car.maxspeed = tuning.maxspeed;
        car.engineTorque = tuning.engineTorque;
        car.brakeTorque = tuning.brakeTorque;
        // Every garage car carries a fuel tank and a temperature gauge; a full tank lasts far longer
        // than any race, so they show on the dashboard without deciding races. The upper half of
        // the garage is turbocharged.
        car.useFuelConsumption = true;
        car.useEngineHeat = true;
        car.useTurbo = carIndex >= 5;
        car.engineStartClip = SoundClips.EngineStart;
        car.engineClipHigh = SoundClips.EngineHigh;
        car.engineClipMed = SoundClips.EngineMedium;
        car.engineClipLow = SoundClips.EngineLow;
        car.engineClipIdle = SoundClips.EngineIdle;
        car.CreateWheelColliders();

        configure?.Invoke(car);
        if (activate) root.SetActive(true);
        return car;
    }

    /// <summary>The car's looks without physics (the garage turntable): body, wheels and lamps under <paramref name="parent"/>.</summary>
    public static GameObject BuildDisplayModel(int carIndex, Transform parent)
    {
        var root = new GameObject("Car Model " + carIndex, parent);
        BuildVisuals(root.transform, carIndex, onSprings: false);
        return root;
    }

    /// <summary>A material with car <paramref name="carIndex"/>'s paint.</summary>
    public static Material PaintMaterial(int carIndex) => new(Color.white, "Car Paint")
    {
        mainTexture = CarPaintTextures.Get(carIndex),
        smoothness = 0.65f,
    };

    private static readonly Material GlassMaterial = new(new Color(0.1f, 0.13f, 0.18f), "Car Glass") { smoothness = 0.95f };

    private static GameObject BuildVisuals(Transform root, int carIndex, bool onSprings)
    {
        // The chassis leans with the car's acceleration; the wheel models sit under it too, but their
        // wheel components place them at the wheels' own poses every frame.
        var chassis = new GameObject("Chassis", root);
        var bodyObject = new GameObject("Body", chassis.transform);
        bodyObject.AddComponent<MeshFilter>().sharedMesh = CarMeshes.Body;
        bodyObject.AddComponent<MeshRenderer>().sharedMaterial = PaintMaterial(carIndex);
        var glass = new GameObject("Glass", chassis.transform);
        glass.AddComponent<MeshFilter>().sharedMesh = CarMeshes.Glass;
        glass.AddComponent<MeshRenderer>().sharedMaterial = GlassMaterial;

        var lamps = new GameObject("Lights", chassis.transform);
        if (onSprings) DrivenLamps(root, lamps.transform);
        else ShowLamps(lamps.transform);
        var trim = new Material(new Color(0.08f, 0.08f, 0.09f), "Trim") { smoothness = 0.4f };
        Lamp(lamps.transform, "Grille", new Vector3(0f, 0.56f, 2.255f), trim, CarMeshes.Grille);
        Lamp(lamps.transform, "Rear Bumper", new Vector3(0f, 0.5f, -2.255f), trim, CarMeshes.Bumper);
        Lamp(lamps.transform, "Front Bumper", new Vector3(0f, 0.49f, 2.25f), trim, CarMeshes.Bumper);

        var wheels = new GameObject("Wheel Models", chassis.transform);
        var wheelMaterial = new Material(Color.white, "Wheel") { smoothness = 0.3f };
        // On a driven car the models sit half the suspension travel above where the wheels rest, so
        // the car settles onto them; a display model has no springs and stands on its wheels.
        float y = CarMeshes.WheelRadius + (onSprings ? CarMeshes.WheelRestDrop : 0f);
        Wheel(wheels.transform, "Front Left Wheel", new Vector3(-CarMeshes.TrackHalfWidth, y, CarMeshes.FrontAxleZ), wheelMaterial);
        Wheel(wheels.transform, "Front Right Wheel", new Vector3(CarMeshes.TrackHalfWidth, y, CarMeshes.FrontAxleZ), wheelMaterial);
        Wheel(wheels.transform, "Rear Left Wheel", new Vector3(-CarMeshes.TrackHalfWidth, y, CarMeshes.RearAxleZ), wheelMaterial);
        Wheel(wheels.transform, "Rear Right Wheel", new Vector3(CarMeshes.TrackHalfWidth, y, CarMeshes.RearAxleZ), wheelMaterial);
        return chassis;
    }

    private static readonly Vector3 HeadLeft = new(-0.5f, 0.6f, 2.26f), HeadRight = new(0.5f, 0.6f, 2.26f);
    private static readonly Vector3 TailLeft = new(-0.52f, 0.7f, -2.26f), TailRight = new(0.52f, 0.7f, -2.26f);

    /// <summary>A model on show keeps its lamps lit: there is no driver to switch them.</summary>
    private static void ShowLamps(Transform lamps)
    {
        var head = new Material(Color.white, "Head Lamp") { emission = new Color(1f, 0.97f, 0.85f), smoothness = 0.9f };
        var tail = new Material(new Color(0.8f, 0.05f, 0.05f), "Tail Lamp") { emission = new Color(0.7f, 0.02f, 0.02f) };
        Lamp(lamps, "Head Light Left", HeadLeft, head, CarMeshes.Lamp);
        Lamp(lamps, "Head Light Right", HeadRight, head, CarMeshes.Lamp);
        Lamp(lamps, "Tail Light Left", TailLeft, tail, CarMeshes.Lamp);
        Lamp(lamps, "Tail Light Right", TailRight, tail, CarMeshes.Lamp);
    }

    // Dark lamp glass that the switches light up: clear for the head lamps, red and amber behind.
    private static readonly Material HeadGlass = new(new Color(0.5f, 0.52f, 0.56f), "Head Lamp") { smoothness = 0.9f };
    private static readonly Material TailGlass = new(new Color(0.2f, 0.02f, 0.02f), "Tail Lamp") { smoothness = 0.8f };
    private static readonly Material IndicatorGlass = new(new Color(0.45f, 0.26f, 0.04f), "Indicator Lamp") { smoothness = 0.8f };
    private static readonly Material BeamLight = new(Color.white, "Beam") { unlit = true, transparent = true };

    private static readonly Color HeadLow = new(0.9f, 0.87f, 0.72f), HeadHigh = new(1.6f, 1.6f, 1.5f);
    private static readonly Color TailDim = new(0.5f, 0.02f, 0.02f), BrakeOn = new(1.6f, 0.42f, 0.32f);
    private static readonly Color AmberOn = new(1.1f, 0.55f, 0.02f);

    /// <summary>The lamps of a driven car, each lit by its controller (<see cref="VornLight"/>), and the beams' pools on the road.</summary>
    private static void DrivenLamps(Transform car, Transform lamps)
    {
        Light(lamps, "Head Light Left", HeadLeft, HeadGlass, CarMeshes.Lamp, VornLight.LightType.HeadLight, HeadLow, HeadHigh);
        Light(lamps, "Head Light Right", HeadRight, HeadGlass, CarMeshes.Lamp, VornLight.LightType.HeadLight, HeadLow, HeadHigh);
        Light(lamps, "Tail Light Left", TailLeft, TailGlass, CarMeshes.Lamp, VornLight.LightType.BrakeLight, TailDim, BrakeOn);
        Light(lamps, "Tail Light Right", TailRight, TailGlass, CarMeshes.Lamp, VornLight.LightType.BrakeLight, TailDim, BrakeOn);
        Light(lamps, "Indicator Front Left", new Vector3(-0.76f, 0.6f, 2.25f), IndicatorGlass, CarMeshes.IndicatorLamp, VornLight.LightType.IndicatorLeft, AmberOn, AmberOn);
        Light(lamps, "Indicator Front Right", new Vector3(0.76f, 0.6f, 2.25f), IndicatorGlass, CarMeshes.IndicatorLamp, VornLight.LightType.IndicatorRight, AmberOn, AmberOn);
        Light(lamps, "Indicator Rear Left", new Vector3(-0.56f, 0.59f, -2.262f), IndicatorGlass, CarMeshes.IndicatorLamp, VornLight.LightType.IndicatorLeft, AmberOn, AmberOn);
        Light(lamps, "Indicator Rear Right", new Vector3(0.56f, 0.59f, -2.262f), IndicatorGlass, CarMeshes.IndicatorLamp, VornLight.LightType.IndicatorRight, AmberOn, AmberOn);
        // The pools hang off the car itself, not the leaning body, just above the road.
        var beams = new GameObject("Beams", car);
        Light(beams.transform, "Low Beam", new Vector3(0f, 0.04f, 2.3f), BeamLight, CarMeshes.LowBeamPool, VornLight.LightType.LowBeamPool, Color.black, Color.black, castShadows: false);
        Light(beams.transform, "High Beam", new Vector3(0f, 0.05f, 2.3f), BeamLight, CarMeshes.HighBeamPool, VornLight.LightType.HighBeamPool, Color.black, Color.black, castShadows: false);
    }

    private static void Light(Transform parent, string name, Vector3 at, Material material, Mesh mesh, VornLight.LightType type,
        Color dim, Color on, bool castShadows = true)
    {
        var lamp = Lamp(parent, name, at, material, mesh);
        lamp.GetComponent<MeshRenderer>().castShadows = castShadows;
        var light = lamp.AddComponent<VornLight>();
        light.lightType = type;
        light.dimEmission = dim;
        light.onEmission = on;
    }

    private static GameObject Lamp(Transform parent, string name, Vector3 at, Material material, Mesh mesh)
    {
        var lamp = new GameObject(name, parent);
        lamp.transform.localPosition = at;
        lamp.AddComponent<MeshFilter>().sharedMesh = mesh;
        lamp.AddComponent<MeshRenderer>().sharedMaterial = material;
        return lamp;
    }

    private static void Wheel(Transform parent, string name, Vector3 at, Material material)
    {
        var wheel = new GameObject(name, parent);
        wheel.transform.localPosition = at;
        wheel.AddComponent<MeshFilter>().sharedMesh = CarMeshes.Wheel;
        var renderer = wheel.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
    }

    private static void BuildColliders(Transform root)
    {
        var colliders = new GameObject("Body Colliders", root);
        var lower = colliders.AddComponent<BoxCollider>();
        lower.center = new Vector3(0f, 0.68f, 0f);
        lower.size = new Vector3(1.8f, 0.56f, 4.4f);
        var cabin = new GameObject("Cabin Collider", colliders.transform).AddComponent<BoxCollider>();
        cabin.center = new Vector3(0f, 1.16f, -0.3f);
        cabin.size = new Vector3(1.34f, 0.46f, 1.9f);
    }
}
