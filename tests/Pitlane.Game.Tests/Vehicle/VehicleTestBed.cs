namespace Pitlane.Game.Tests.Vehicle;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Meshes;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;
using Pitlane.Game;

/// <summary>
/// A headless host with a scene of flat ground and one car from the factory. The car can be set up
/// before it wakes, and held still (kinematic) for drivetrain tests that must not depend on the road.
/// </summary>
public sealed class VehicleTestBed : IDisposable
{
    public const int SceneIndex = 90;
    public const float Dt = 1f / 60f;

    public GameHost host { get; }
    public CarController_Manager car { get; private set; }
    public Scene scene { get; }

    public VehicleTestBed(Action<CarController_Manager> configure = null, bool holdStill = false, int carIndex = 0,
        Action<VornSettings> settings = null, Quaternion? rotation = null)
    {
        host = GameBootstrap.CreateHost("");
        settings?.Invoke(VornSettings.Instance);
        SceneManager.Register(SceneIndex, "Vehicle test bed", _ =>
        {
            var ground = new GameObject("Ground");
            var mesh = ProvingGroundMeshes.Ground(8000f, 250f);
            ground.AddComponent<MeshFilter>().sharedMesh = mesh;
            ground.AddComponent<MeshCollider>().sharedMesh = mesh;
            car = CarFactory.Build(carIndex, new Vector3(0f, 0.1f, 0f), rotation ?? Quaternion.Identity, activate: false, configure: c =>
            {
                if (holdStill) c.GetComponent<Rigidbody>().isKinematic = true;
                configure?.Invoke(c);
            });
            car.gameObject.SetActive(true);
        });
        scene = host.LoadScene(SceneIndex);
    }

    public void Frames(int count) => host.RunFrames(count, Dt);

    public void Seconds(float seconds) => host.RunSeconds(seconds, Dt);

    public bool Until(Func<bool> condition, float maxSeconds) => host.RunUntil(condition, maxSeconds, Dt);

    public void Key(KeyCode key, bool down) => host.input.SetKey(key, down);

    public void Dispose() => host.Dispose();
}
