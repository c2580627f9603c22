namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kit;

/// <summary>A bare scene for the simple opponents: a waypoint container, cars and brake zones made by hand.</summary>
public abstract class CarsScene : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected readonly GameHost host;

    protected CarsScene(int seed = 12345)
    {
        host = new GameHost(() => SceneManager.Register(0, "cars", _ => { }), seed);
        host.LoadScene(0);
    }

    public virtual void Dispose() => host.Dispose();

    protected static VornAIWaypointsContainer Nodes(params Vector3[] positions)
    {
        var go = new GameObject("Waypoints");
        var container = go.AddComponent<VornAIWaypointsContainer>();
        foreach (var p in positions) container.AddWaypoint(p);
        return container;
    }

    /// <summary>Creates the car inactive, lets <paramref name="setup"/> fill designer fields, then switches it on.</summary>
    protected static T Car<T>(Vector3 at, Action<T> setup = null, bool withSound = true, string tag = null) where T : Behaviour, new()
    {
        var go = new GameObject(typeof(T).Name, null, false);
        go.transform.position = at;
        if (tag != null) go.tag = tag;
        if (withSound) go.AddComponent<AudioSource>();
        var car = go.AddComponent<T>();
        setup?.Invoke(car);
        go.SetActive(true);
        return car;
    }

    protected static Collider Zone(string tag = "Brake")
    {
        var go = new GameObject("zone") { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(20, 5, 20);
        return box;
    }

    /// <summary>Raises the engine's trigger callbacks on <paramref name="car"/> as the physics world would.</summary>
    protected static void Enters(Behaviour car, Collider zone) => car.OnTriggerEnter(zone);
    protected static void Leaves(Behaviour car, Collider zone) => car.OnTriggerExit(zone);
}
