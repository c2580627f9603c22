/*
 * Puts Recorder behaviours on objects, brings bodies into triggers or against each other, and
 * compares what was logged. A recorder hears the callbacks of its own object and writes down the
 * name of the other collider, so the two sides of a meeting are checked apart. Comparing a whole
 * log proves both the order of the calls and that none came twice. Objects are set up before
 * stepping, since overlaps and contacts are worked out as the simulation advances.
 */
namespace Pitlane.Engine.Tests.Physics;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Physics;

/// <summary>Trigger and contact callbacks: who hears them, how often, and what they carry.</summary>
public class CallbackTests : PhysicsScene
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> log = new();
        public readonly List<Collision> collisions = new();
        /// <summary>
        /// The three enter fields hold the latest collision, as a new one overwrites them, while
        /// log keeps the whole sequence.
        /// </summary>
        public Vector3 enterRelativeVelocity;
        public Vector3 enterNormal;
        public Vector3 enterPoint;
        public int stays;
        protected internal override void OnTriggerEnter(Collider other) => log.Add("trigger enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => log.Add("trigger exit " + other.name);
        /// <summary>
        /// Counted and not logged, because the number of calls depends on how long an overlap lasts
        /// and would upset the exact comparisons of log.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) => stays++;
        protected internal override void OnCollisionEnter(Collision c)
        {
            log.Add("collision enter " + c.collider.name);
            enterRelativeVelocity = c.relativeVelocity;
            // Reads the first contact, so an enter must arrive with at least one.
            enterNormal = c.contacts[0].normal;
            enterPoint = c.contacts[0].point;
        }
        protected internal override void OnCollisionExit(Collision c) => log.Add("collision exit " + c.collider.name);
    }

    /// <summary>
    /// Stays inactive until size and isTrigger are set, so it never exists as a solid box. It has
    /// no Rigidbody and therefore stays where it is put.
    /// </summary>
    private static GameObject TriggerBox(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name, null, false);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        go.SetActive(true);
        return go;
    }

    [Fact]
    public void DynamicBodyThroughStaticTriggerEntersAndExitsOnceEach()
    {
        var gate = TriggerBox("gate", new Vector3(0, 5, 0), new Vector3(4, 1, 4));
        var gateLog = gate.AddComponent<Recorder>();
        var ball = new GameObject("ball", null, false);
        ball.transform.position = new Vector3(0, 10, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var ballLog = ball.AddComponent<Recorder>();
        ball.SetActive(true);

        // The ball falls 19.6 m in 2 s. It passes the gate at about 10 m/s, or 0.2 m a step, so
        // the 1 m thick gate cannot be skipped between two steps.
        Seconds(2f);
        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, gateLog.log);
        Assert.Equal(new[] { "trigger enter gate", "trigger exit gate" }, ballLog.log);
        Assert.True(gateLog.stays > 0);
        Assert.True(ball.transform.position.Y < 0f, "the trigger does not stop the ball");
    }

    [Fact]
    public void KinematicBodyMovedByTransformMeetsTriggersAndPushesBodies()
    {
        var zone = TriggerBox("zone", new Vector3(10, 0.5f, 0), new Vector3(2, 2, 2));
        var zoneLog = zone.AddComponent<Recorder>();
        var crate = Box("crate", new Vector3(5, 0.5f, 0), Vector3.One, mass: 1f);
        crate.GetComponent<Rigidbody>().useGravity = false;
        var pusher = Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1f);
        pusher.GetComponent<Rigidbody>().isKinematic = true;

        for (int i = 0; i < 160; i++)
        {
            pusher.transform.position += new Vector3(0.1f, 0, 0); // 5 m/s, through the zone
            Step();
        }
        // Contains is used because the crate is pushed through the same zone and leaves its own
        // entries in the log.
        Assert.Contains("trigger enter pusher", zoneLog.log);
        Assert.Contains("trigger exit pusher", zoneLog.log);
        // After 160 moves of 0.1 m the pusher stands at x = 16, and a crate touching its front
        // face has its centre at 17.
        Assert.True(crate.transform.position.X > 16.5f, $"pushed ahead, x = {crate.transform.position.X}");
    }

    [Fact]
    public void ChildColliderOfABodyReportsToBothObjects()
    {
        TriggerBox("finish", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        var car = new GameObject("car", null, false);
        car.transform.position = new Vector3(0, 5, 0);
        car.AddComponent<Rigidbody>();
        // The root has no collider of its own, so what it hears comes through the bumper on its
        // child.
        var carLog = car.AddComponent<Recorder>();
        var bumper = Box("bumper", Vector3.Zero, Vector3.One, parent: car.transform);
        var bumperLog = bumper.AddComponent<Recorder>();
        car.SetActive(true);

        // The two boxes first overlap when the car is below y = 1; that fall of 4 m takes about
        // 0.9 s.
        Seconds(1.5f);
        Assert.Equal("trigger enter finish", carLog.log[0]);
        Assert.Equal("trigger enter finish", bumperLog.log[0]);
    }

    [Fact]
    public void TriggerCarriedByABodyMeetsStaticGround()
    {
        var ground = Ground(100f, 4);
        var groundLog = ground.gameObject.AddComponent<Recorder>();
        var post = Box("post", new Vector3(10, 5, 0), Vector3.One);
        var probe = new GameObject("probe", null, false);
        probe.transform.position = new Vector3(0, 3, 0);
        // A kinematic body stays where it is placed, so the probe moves only when its transform is
        // written.
        probe.AddComponent<Rigidbody>().isKinematic = true;
        var sensor = probe.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        var probeLog = probe.AddComponent<Recorder>();
        probe.SetActive(true);
        Step(2);
        Assert.Empty(probeLog.log);

        probe.transform.position = new Vector3(0, 0.3f, 0);
        Step(2);
        // One move leaves the ground and reaches the post, so the end of one overlap and the start
        // of the other fall together. The expected log has the exit first.
        probe.transform.position = new Vector3(10, 5.2f, 0);
        Step(2);
        Assert.Equal(new[] { "trigger enter ground", "trigger exit ground", "trigger enter post" }, probeLog.log);
        Assert.Equal(new[] { "trigger enter probe", "trigger exit probe" }, groundLog.log);
    }

    [Fact]
    public void DisablingOrDestroyingEndsTheOverlap()
    {
        var a = TriggerBox("a", Vector3.Zero, new Vector3(4, 4, 4));
        var aLog = a.AddComponent<Recorder>();
        var b = TriggerBox("b", new Vector3(20, 0, 0), new Vector3(4, 4, 4));
        var floater = Box("floater", Vector3.Zero, Vector3.One, mass: 1f);
        floater.GetComponent<Rigidbody>().useGravity = false;
        var floaterLog = floater.AddComponent<Recorder>();
        Step(2);
        // The floater does not move, so its exit from a can come only from switching the collider
        // off.
        floater.GetComponent<BoxCollider>().enabled = false;
        Step(2);
        Assert.Equal(new[] { "trigger enter floater", "trigger exit floater" }, aLog.log);

        floater.GetComponent<BoxCollider>().enabled = true;
        // Enabled and moved before the next step, so the floater is not seen inside a again. That
        // is why the log of a still has two entries at the end.
        floater.transform.position = new Vector3(20, 0, 0);
        Step(2);
        // The floater must hear the exit even though the trigger it was in is gone.
        EngineObject.Destroy(b);
        Step(2);
        Assert.Equal(new[] { "trigger enter a", "trigger exit a", "trigger enter b", "trigger exit b" }, floaterLog.log);
        Assert.Equal(2, aLog.log.Count);
    }

    [Fact]
    public void LayersSwitchedOffDoNotMeet()
    {
        Physics.IgnoreLayerCollision(8, 9);
        var gate = TriggerBox("gate", Vector3.Zero, new Vector3(4, 4, 4));
        gate.layer = 8;
        var gateLog = gate.AddComponent<Recorder>();
        var floor = Box("floor", new Vector3(0, -5, 0), new Vector3(10, 1, 10));
        floor.layer = 8;
        var ghost = Box("ghost", new Vector3(0, 3, 0), Vector3.One, mass: 1f);
        ghost.layer = 9;
        Seconds(2f);
        Assert.Empty(gateLog.log);
        // The floor's top is at -4.5, so a ghost held by it would rest at -4. Falling freely for 2
        // s takes it to about -16.6.
        Assert.True(ghost.transform.position.Y < -6f, "falls through the floor of an ignored layer");
        // Asked with the layers the other way round: the setting belongs to the pair, not to an
        // order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void CollisionEnterCarriesContactAndRelativeVelocity()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var floorLog = floor.AddComponent<Recorder>();
        var crate = Box("crate", new Vector3(0, 5.5f, 0), Vector3.One, mass: 2f);
        var crateLog = crate.AddComponent<Recorder>();

        Seconds(3f);
        // A single entry after 3 s shows that lying on the floor does not count as a new enter.
        Assert.Equal(new[] { "collision enter floor" }, crateLog.log);
        Assert.Equal(new[] { "collision enter crate" }, floorLog.log);
        // Dropped from 5 m: about 9.9 m/s at impact; the floor comes up at the crate.
        Assert.InRange(crateLog.enterRelativeVelocity.Y, 8.5f, 10.5f);
        // The relative velocity is the other side's minus one's own. The crate, falling at about
        // -9.9, sees 0 - (-9.9) = +9.9, and the floor sees -9.9.
        Assert.InRange(floorLog.enterRelativeVelocity.Y, -10.5f, -8.5f);
        Assert.True(crateLog.enterNormal.Y > 0.99f, "the crate's contact normal points up, away from the floor");
        Assert.True(floorLog.enterNormal.Y < -0.99f);
        Assert.InRange(crateLog.enterPoint.Y, -0.1f, 0.1f);

        crate.transform.position = new Vector3(0, 8, 0);
        // The crate drops about 0.44 m in this time, so it cannot land again and the exit stays
        // the last entry.
        Seconds(0.3f);
        Assert.Equal("collision exit floor", crateLog.log[^1]);
    }

    [Fact]
    public void CollisionBetweenTwoBodiesNamesTheOtherBody()
    {
        var a = Box("a", new Vector3(-3, 0, 0), Vector3.One, mass: 1f);
        var b = Box("b", new Vector3(3, 0, 0), Vector3.One, mass: 1f);
        a.GetComponent<Rigidbody>().useGravity = false;
        b.GetComponent<Rigidbody>().useGravity = false;
        a.GetComponent<Rigidbody>().velocity = new Vector3(5, 0, 0);
        b.GetComponent<Rigidbody>().velocity = new Vector3(-5, 0, 0);
        Collision seen = null;
        var probe = a.AddComponent<CollisionProbe>();
        // Keeps the first collision only, and copies its values into a new object so that later
        // changes to the one passed in cannot alter them.
        probe.onEnter = c => seen ??= new Collision { collider = c.collider, gameObject = c.gameObject, rigidbody = c.rigidbody, relativeVelocity = c.relativeVelocity };
        Seconds(1f);
        Assert.NotNull(seen);
        Assert.Same(b, seen.gameObject);
        Assert.Same(b.GetComponent<Rigidbody>(), seen.rigidbody);
        // Seen from a this is -5 - 5 = -10 m/s. The faces start 5 m apart and so meet after about
        // half a second.
        Assert.InRange(seen.relativeVelocity.X, -10.5f, -9.5f);
        Assert.True(a.GetComponent<Rigidbody>().velocity.X < 0f, "they bounce apart or stop");
    }

    private sealed class CollisionProbe : Behaviour
    {
        /// <summary>
        /// May be left null, in which case collisions are ignored.
        /// </summary>
        public Action<Collision> onEnter;
        protected internal override void OnCollisionEnter(Collision c) => onEnter?.Invoke(c);
    }
}
