/*
 * Checks where VornCamera ends up behind a parked car when scenery, another car or a trigger is in
 * the way. The constructor builds a bare scene with ground, a car and the camera; each test adds
 * blocks and runs frames. Behind turns the camera's position into one signed distance, which is
 * compared with the wall's face or the camera's own distance setting. The last test checks that
 * the same work allocates no memory.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;

/// <summary>The chase camera stays out of walls, barriers and the ground, but not out of cars or triggers.</summary>
public class ChaseCameraClearanceTests : IDisposable
{
    private readonly GameHost _host;
    private readonly Transform _car;
    private readonly VornCamera _camera;

    public ChaseCameraClearanceTests()
    {
        _host = RaceFixture.Host();
        SceneManager.Register(9, "camera", _ => { });
        _host.LoadScene(9);
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its upper face lies at height 0.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        // A parked car facing +z, with its own body.
        var car = new GameObject("Car") { tag = RaceTags.Player };
        car.transform.position = new Vector3(0f, 0.6f, 0f);
        // A kinematic body is not moved by gravity or contacts, so the measured distance changes
        // only when the camera moves.
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.2f);
        _car = car.transform;
        _camera = new GameObject("Chase Camera").AddComponent<VornCamera>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures along the car's backward direction only: positive is behind the car, negative in
    /// front, and height or sideways offset does not count.
    /// </summary>
    private float Behind => Vector3.Dot(_camera.transform.position - _car.position, -_car.forward);

    private static GameObject Block(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Theory]
    [InlineData(2.5f, true)]   // car backed against a barrier
    [InlineData(5f, true)]
    [InlineData(5f, false)]    // the barrier appears with the camera already behind it
    public void CameraStaysOnTheCarsSideOfAWall(float gap, bool fromStart)
    {
        // A second of running lets the camera settle first, so the 5 m wall then appears between
        // it and the car.
        if (!fromStart) _host.RunSeconds(1f);
        // 2.1 is half the car's 4.2 m length. A gap of 2.5 puts the wall's face at 4.6 m, and the
        // 1 m thick block is centred half a metre further back, at 5.1 m.
        float face = 2.1f + gap; // the car's rear plus the gap to the wall's face
        Block("Wall", new Vector3(0f, 2f, -(face + 0.5f)), new Vector3(30f, 4f, 1f));
        for (int i = 0; i < 90; i++)
        {
            _host.Frame(RaceFixture.Frame);
            // Checked on each frame because a camera that eased in slowly could end in the right
            // place after spending several frames inside the wall.
            Assert.True(Behind < face, $"camera {Behind:0.00} m behind the car, the wall at {face:0.00} m");
        }
        Assert.True(Behind > 0.5f, "the camera still looks at the car from behind");
        Assert.True(Behind < face - _camera.clipMargin + 0.05f, "a margin short of the wall once settled");
    }

    [Fact]
    public void CarsAndTriggersDoNotPushTheCameraIn()
    {
        // This block has its own body and the gate below is a trigger. Both stand across the space
        // behind the car, yet the camera must keep its full distance.
        var other = Block("Other Car", new Vector3(0f, 1.5f, -5f), new Vector3(4f, 3f, 2f));
        other.AddComponent<Rigidbody>().isKinematic = true;
        Block("Gate", new Vector3(0f, 2f, -6f), new Vector3(30f, 4f, 0.5f)).GetComponent<BoxCollider>().isTrigger = true;
        _host.RunSeconds(1.5f);
        Assert.InRange(Behind, _camera.distance - 0.2f, _camera.distance + 0.2f);
    }

    [Fact]
    public void CameraNeverSinksIntoABankUnderIt()
    {
        // Raised ground under the camera's place, below the line of sight to the car.
        const float top = 2.9f;
        // The block is 2 m high and centred 1 m below the top, so it spans heights 0.9 to 2.9,
        // from 7 to 14 m behind the car.
        Block("Bank", new Vector3(0f, top - 1f, -10.5f), new Vector3(30f, 2f, 7f));
        _host.RunSeconds(1.5f);
        Assert.True(_camera.transform.position.Y >= top + _camera.groundClearance - 0.01f, $"camera at {_camera.transform.position.Y:0.00} m");
        // The camera has to clear the bank by rising, not by closing in on the car.
        Assert.InRange(Behind, _camera.distance - 0.5f, _camera.distance + 0.2f);
    }
    [Fact]
    public void KeepingClearAllocatesNothing()
    {
        Block("Wall", new Vector3(0f, 2f, -5f), new Vector3(30f, 4f, 1f));
        Block("Bank", new Vector3(0f, 1f, -4f), new Vector3(30f, 2f, 1f));
        // The warm-up second keeps one-time allocations out of the count; the 60 frames that
        // follow must allocate nothing on this thread.
        _host.RunSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(60, RaceFixture.Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
