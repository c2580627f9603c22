namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Navigation;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cars;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Kit;
using Pitlane.Game.Scenes;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>
/// Flat ground with a straight road up the Z axis (the agents' navigation surface, as wide as
/// asked), a node line along its middle, and builders for the race's traffic cars and for a factory
/// car driven by the test.
/// </summary>
public sealed class TrafficRoad : IDisposable
{
    public const float Dt = 1f / 60f;
    private const int SceneIndex = 91;

    /// <summary>The node line: every 100 m up the Z axis from z = -1800; traffic placed before the first node heads up it.</summary>
    public const float FirstNode = -1800f, NodeStep = 100f;
    private const int Nodes = 37;

    public GameHost host { get; }

    public TrafficRoad(float roadWidth = 14f, int seed = 12345)
    {
        host = GameBootstrap.CreateHost("", seed);
        SceneManager.Register(SceneIndex, "Traffic road", _ =>
        {
            var ground = new GameObject("Ground");
            var mesh = ProvingGroundMeshes.Ground(4000f, 100f);
            ground.AddComponent<MeshFilter>().sharedMesh = mesh;
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            new GameObject("Road").AddComponent<NavSurface>().sourceMesh = ProvingGroundMeshes.Strip(roadWidth, -1950f, 1950f);
            var nodes = new GameObject("Waypoints").AddComponent<VornAIWaypointsContainer>();
            for (int i = 0; i < Nodes; i++) nodes.AddWaypoint(new Vector3(0f, RaceSceneBuilder.Traffic.NodeHeight, FirstNode + NodeStep * i));
        });
        host.LoadScene(SceneIndex);
    }

    /// <summary>A waypoint car on the line at <paramref name="z"/>, cruising at <paramref name="kmh"/>.</summary>
    public CarRunning WaypointCar(float z, float kmh)
    {
        var root = RaceSceneBuilder.Traffic.WaypointCar(null, "Waypoint Car", 0, new Vector3(0f, RaceSceneBuilder.Traffic.NodeHeight, z), 0f, kmh, kmh);
        root.SetActive(true);
        return root.GetComponent<CarRunning>();
    }

    /// <summary>An agent car on the line at <paramref name="z"/> whose top speed is <paramref name="kmh"/>.</summary>
    public Playermovement AgentCar(float z, float kmh, float x = 0f)
    {
        int first = Math.Max(0, (int)MathF.Ceiling((z + 30f - FirstNode) / NodeStep));
        var root = RaceSceneBuilder.Traffic.AgentCar(null, "Agent Car", 1, new Vector3(x, 0f, z), 0f, 0, first);
        root.SetActive(true);
        var car = root.GetComponent<Playermovement>();
        car.Speed = kmh;
        return car;
    }

    /// <summary>A factory car driven by the test (throttle and steering set each frame).</summary>
    public CarController_Manager Car(Vector3 at, float yaw)
    {
        var car = CarFactory.Build(0, at, EulerMath.FromEuler(0f, yaw, 0f), activate: false, configure: c => c.externalController = true);
        car.gameObject.SetActive(true);
        return car;
    }

    public void Dispose() => host.Dispose();
}
