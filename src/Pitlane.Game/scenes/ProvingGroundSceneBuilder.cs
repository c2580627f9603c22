/*
 * Assembles a drivable test scene in code: light and ground first, then the marked straight,
 * cones, ramp and parked cars, and last the player's car, its camera and the dashboard. Build runs
 * straight through once, and the order matters at the end, where the camera needs the finished
 * car's transform as its target. Cone places one knockable cone and is shared by the ring and the
 * slalom, which pass in a single mesh and material.
 */
namespace Pitlane.Game.Scenes;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Kit;
using Pitlane.Game.ProvingGround;

/// <summary>
/// Build index 3: a flat test ground with a marked 1 km straight, a ring of cones for wide curves, a
/// slalom, a ramp, and car 0 driven with the keyboard through its controller's own input path.
/// </summary>
public static class ProvingGroundSceneBuilder
{
    /// <summary>Where the player car starts: the south end of the straight, facing north (+z).</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.1f, 0f);

    /// <summary>
    /// Positions are in metres, with x to the east and z to the north along the straight.
    /// </summary>
    public static void Build(Scene scene)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = EulerMath.FromEuler(50f, 30f, 0f);
        sun.intensity = 1.1f;
        // These settings are static, not part of the scene's objects, so values left by another
        // scene could otherwise carry over.
        RenderSettings.Reset();

        var ground = new GameObject("Ground");
        var groundMesh = ProvingGroundMeshes.Ground(2000f, 100f);
        ground.AddComponent<MeshFilter>().sharedMesh = groundMesh;
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, "Concrete") { mainTexture = ProvingGroundMeshes.GroundTexture(), smoothness = 0.05f };
        // The collider uses the mesh that is drawn, so the surface the wheels meet is the one on
        // screen.
        ground.AddComponent<MeshCollider>().sharedMesh = groundMesh;

        var straight = new GameObject("Straight");
        // The strip gets no collider of its own; cars on it are carried by the ground's collider.
        straight.AddComponent<MeshFilter>().sharedMesh = ProvingGroundMeshes.Strip(14f, -60f, 1000f);
        straight.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white, "Asphalt") { mainTexture = ProvingGroundMeshes.StraightTexture(), smoothness = 0.1f };

        var props = new GameObject("Props");
        var coneMesh = ProvingGroundMeshes.Cone();
        var coneMaterial = new Material(Color.white, "Cone") { smoothness = 0.3f };
        // Wide curve: a 70 m ring of cones east of the straight.
        var ringCentre = new Vector3(160f, 0f, 300f);
        // 28 cones on a 70 m radius stand about 15.7 m apart.
        for (int i = 0; i < 28; i++)
        {
            // Sine feeds x and cosine feeds z, so the ring starts at its north point: cone 0 is at
            // (160, 0, 370) and cone 7, a quarter turn on, at (230, 0, 300).
            float a = i * MathF.Tau / 28;
            Cone(props.transform, coneMesh, coneMaterial, ringCentre + new Vector3(MathF.Sin(a) * 70f, 0f, MathF.Cos(a) * 70f));
        }
        // Slalom west of the straight, cones every 18 m.
        for (int i = 0; i < 10; i++) Cone(props.transform, coneMesh, coneMaterial, new Vector3(-40f, 0f, 60f + i * 18f));

        var ramp = new GameObject("Ramp", props.transform);
        ramp.transform.position = new Vector3(-90f, 0f, 250f);
        var rampMesh = ProvingGroundMeshes.Ramp(8f, 14f, 1.6f);
        ramp.AddComponent<MeshFilter>().sharedMesh = rampMesh;
        ramp.AddComponent<MeshRenderer>().sharedMaterial = new Material(new Color(0.75f, 0.62f, 0.35f), "Ramp") { mainTexture = ProvingGroundMeshes.GroundTexture() };
        // A mesh collider keeps the slope; a box would turn the ramp into a block.
        ramp.AddComponent<MeshCollider>().sharedMesh = rampMesh;

        // The garage's eleven cars parked nose-in along the straight, to look at while driving.
        var paddock = new GameObject("Paddock", props.transform);
        for (int i = 0; i < CarPaintTextures.Count; i++)
        {
            var parked = CarFactory.BuildDisplayModel(i, paddock.transform);
            // The turn of -90 degrees points the nose from +z to -x, towards the straight. The
            // cars then lie across z, so a 5 m step leaves 3.2 m between boxes 1.8 m wide.
            parked.transform.SetPositionAndRotation(new Vector3(12f, 0f, 20f + i * 5f), QuaternionMath.AngleAxis(-90f, Vector3.UnitY));
            var box = parked.AddComponent<BoxCollider>();
            // Half of 1.2 around 0.8 makes the box span heights 0.2 to 1.4.
            box.center = new Vector3(0f, 0.8f, 0f);
            box.size = new Vector3(1.8f, 1.2f, 4.5f);
        }

        // The car is built inactive so that its tag and nitrous flag are in place before
        // activation starts its components.
        var car = CarFactory.Build(0, StartPosition, Quaternion.Identity, activate: false);
        car.gameObject.tag = "Player";
        car.useNOS = true;
        car.gameObject.SetActive(true);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // Starts 8 m behind the car and 3 m above it, looking along the straight.
        camera.transform.position = StartPosition + new Vector3(0f, 3f, -8f);
        camera.gameObject.AddComponent<AudioListener>();
        camera.gameObject.AddComponent<ProvingGroundCamera>().target = car.transform;

        var canvas = new GameObject("Dashboard").AddComponent<Canvas>();
        // Driving keys must not walk the dashboard: Space is the handbrake, not a click.
        canvas.keyboardNavigation = false;
        var readout = new GameObject("Readout", canvas.transform).AddComponent<Text>();
        readout.rect = new Rect(20f, 20f, 600f, 40f);
        readout.alignment = TextAnchor.MiddleLeft;
        canvas.gameObject.AddComponent<ProvingGroundHud>().readout = readout;
        // The three buttons are 80 wide at steps of 90, ending at x 1260.
        VornUIDashboardButton.Create(canvas.transform, VornUIDashboardButton.ButtonType.Start, "Engine", new Rect(1000f, 640f, 80f, 50f));
        VornUIDashboardButton.Create(canvas.transform, VornUIDashboardButton.ButtonType.GearDown, "Gear -", new Rect(1090f, 640f, 80f, 50f));
        VornUIDashboardButton.Create(canvas.transform, VornUIDashboardButton.ButtonType.GearUp, "Gear +", new Rect(1180f, 640f, 80f, 50f));
    }

    /// <summary>
    /// Adds one cone with its base at the given point. Mesh and material are shared, so changing
    /// either alters the whole set.
    /// </summary>
    private static void Cone(Transform parent, Mesh mesh, Material material, Vector3 at)
    {
        var cone = new GameObject("Cone", parent);
        cone.transform.position = at;
        cone.AddComponent<MeshFilter>().sharedMesh = mesh;
        cone.AddComponent<MeshRenderer>().sharedMaterial = material;
        var box = cone.AddComponent<BoxCollider>();
        // A centre at half the 0.7 height puts the box's underside at the cone's base, so it
        // starts resting on the ground, not sunk into it.
        box.center = new Vector3(0f, 0.35f, 0f);
        box.size = new Vector3(0.4f, 0.7f, 0.4f);
        // The body lets a car knock the cone away; without it the box would be a fixed obstacle.
        var body = cone.AddComponent<Rigidbody>();
        body.mass = 4f;
    }
}
