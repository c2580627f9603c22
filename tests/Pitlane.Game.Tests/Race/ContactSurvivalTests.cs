/*
 * Puts cars on real tracks at a set place, heading and speed, lets the physics run and measures
 * how they come through the contact. Begin starts a race, keeps the wanted number of opponents and
 * takes control from their drivers; Place then launches a car, usually on the stretch found by
 * Straight. The tests step the host frame by frame and record the worst tilt, height or distance,
 * because a car could tip and recover before the end. Barrier contact is timed through
 * BarrierMeter, a component added to the car.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Scenes;
using Pitlane.Game.Vehicle;
using Xunit.Abstractions;

/// <summary>
/// Knocks a car survives: hits between cars and into the barriers at up to 50 km/h leave it on its
/// wheels, and a car glancing off a barrier slides along it and away instead of sticking.
/// </summary>
public class ContactSurvivalTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();
    private readonly ITestOutputHelper _out;

    public ContactSurvivalTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _host.Dispose();

    /// <summary>Mode 1 levels that race on tracks 1, 2 and 3.</summary>
    private static readonly int[] LevelOnTrack = { 1, 3, 4 };

    /// <summary>
    /// The player's car is at index 0 in cars, and any opponents kept on the road follow it.
    /// </summary>
    private sealed class Stage
    {
        public RaceSceneBuilder.Parts parts;
        public TrackLayout layout;
        public List<CarController_Manager> cars;
    }

    /// <summary>The race on <paramref name="track"/> after "GO!", with <paramref name="keep"/> opponents left on the road.</summary>
    private Stage Begin(int track, int keep)
    {
        var parts = RaceFixture.Race(_host, 1, LevelOnTrack[track]);
        _host.RunSeconds(6.1f, RaceFixture.Frame);
        var cars = new List<CarController_Manager> { parts.player };
        foreach (var go in parts.tracks[track].enemyCollection)
        {
            if (!go.activeSelf) continue;
            // The player already counts as one, so keep = 1 admits one opponent while the count is
            // 1 and switches off the rest; keep = 0 admits none.
            if (cars.Count <= keep) cars.Add(go.GetComponent<CarController_Manager>());
            else go.SetActive(false);
        }
        foreach (var c in cars) c.externalController = true; // no driver: the test places and pushes them
        foreach (var c in cars)
        {
            // The AI component is disabled as well, so that it does not steer a car the test has
            // placed. A car without one is skipped.
            var driver = c.GetComponent<Pitlane.Game.Kit.VornAIController>();
            if (driver != null) driver.enabled = false;
        }
        return new Stage { parts = parts, layout = parts.tracks[track].layout, cars = cars };
    }

    /// <summary>The distance along the lap of the straightest 80 m of road.</summary>
    private static float Straight(TrackLayout t)
    {
        // Tries an 80 m window every 10 m and sums the bend at 21 points, 4 m apart. Absolute
        // values keep the left and right halves of an S-bend from cancelling out. The 100 m left
        // out at each end keeps every window inside the lap.
        float best = 0f, least = float.MaxValue;
        for (float s = 100f; s < t.length - 100f; s += 10f)
        {
            float bend = 0f;
            for (float d = 0f; d <= 80f; d += 4f) bend += MathF.Abs(t.CurvatureAt(s + d));
            if (bend < least) { least = bend; best = s; }
        }
        return best;
    }

    /// <summary>
    /// Sets the car 0.6 m above the given point and sends it off along its own heading; 50 km/h
    /// becomes about 13.9 m/s. Spin and pedal inputs are cleared too, since a car reused for
    /// several runs would otherwise carry them over from the last one.
    /// </summary>
    private static void Place(CarController_Manager car, Vector3 at, float yaw, float kmh)
    {
        var rotation = EulerMath.FromEuler(0f, yaw, 0f);
        car.transform.SetPositionAndRotation(at + Vector3.UnitY * 0.6f, rotation);
        var body = car.GetComponent<Rigidbody>();
        body.velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        body.angularVelocity = Vector3.Zero;
        car.gasInput = car.brakeInput = car.steerInput = 0f;
    }

    /// <summary>
    /// The angle between the car's up direction and the world's: 0 is upright, 90 on its side, 180
    /// on its roof. The clamp matters because rounding can push the value just past 1, where Acos
    /// returns NaN.
    /// </summary>
    private static float Tilt(CarController_Manager car) => MathF.Acos(Math.Clamp(car.transform.up.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Side, rear, nose-to-nose and corner hits at 50 km/h, the struck car standing.</summary>
    [Theory]
    [InlineData(0, 90f, 0f)]
    [InlineData(1, 90f, 1.5f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(0, 180f, 0.9f)]
    [InlineData(1, 45f, 0f)]
    [InlineData(2, 135f, 1f)]
    public void CarIntoCarAtFiftyLeavesBothOnTheirWheels(int track, float angle, float offset)
    {
        var stage = Begin(track, 1);
        var t = stage.layout;
        // Moving 30 m into the 80 m straight leaves straight road both for the approach and for
        // the slide after the hit.
        float s = Straight(t) + 30f;
        float yaw = t.YawAt(s);
        var struck = stage.cars[1];
        var hitter = stage.cars[0];
        var at = t.PointAt(s);
        Place(struck, at, yaw + angle, 0f);
        // The hitter comes straight along the road, aimed a little to the side of the struck car's middle.
        var from = at - t.TangentAt(s) * 9f + t.RightAt(s) * offset;
        Place(hitter, from, yaw, 50f);
        float worst = 0f;
        for (float time = 0f; time < 4f; time += RaceFixture.Frame)
        {
            _host.Frame(RaceFixture.Frame);
            worst = MathF.Max(worst, MathF.Max(Tilt(struck), Tilt(hitter)));
        }
        _out.WriteLine($"track {track + 1}, hit at {angle} degrees, offset {offset} m: worst tilt {worst:F1} degrees");
        Assert.True(worst <= 45f, $"a car tipped {worst:F0} degrees");
        // An up value above 0.9 means less than about 26 degrees of tilt, so a car may lean up to
        // 45 degrees during the hit but has to come back down.
        Assert.True(struck.transform.up.Y > 0.9f && hitter.transform.up.Y > 0.9f, "a car ended on its side or roof");
    }

    /// <summary>Straight and angled into the barrier at 50 km/h.</summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 60f)]
    [InlineData(2, 30f)]
    [InlineData(1, 90f)]
    public void BarrierAtFiftyLeavesTheCarOnItsWheels(int track, float angle)
    {
        var stage = Begin(track, 0);
        var t = stage.layout;
        float s = Straight(t) + 30f;
        var car = stage.cars[0];
        // Distance from the road's centre line to the barrier. The car starts 6 m short of it on
        // the right-hand side, and 90 degrees points it straight at the barrier.
        float wall = t.halfWidth + TrackGeometry.BarrierGap;
        Place(car, t.PointAt(s) + t.RightAt(s) * (wall - 6f), t.YawAt(s) + angle, 50f);
        float worst = 0f;
        for (float time = 0f; time < 4f; time += RaceFixture.Frame)
        {
            _host.Frame(RaceFixture.Frame);
            worst = MathF.Max(worst, Tilt(car));
        }
        _out.WriteLine($"track {track + 1}, barrier at {angle} degrees: worst tilt {worst:F1} degrees");
        Assert.True(worst <= 45f, $"the car tipped {worst:F0} degrees");
        Assert.True(car.transform.up.Y > 0.9f, "the car ended on its side or roof");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AGlanceAtEightyAndTwentyDegreesSlidesOffTheBarrierAtSixtyOrMore(int track)
    {
        var stage = Begin(track, 0);
        var t = stage.layout;
        float s = Straight(t);
        var car = stage.cars[0];
        var body = car.GetComponent<Rigidbody>();
        float wall = t.halfWidth + TrackGeometry.BarrierGap;
        var meter = car.gameObject.AddComponent<BarrierMeter>();
        // At 80 km/h and 20 degrees the car closes on the barrier at about 7.6 m/s, so it makes
        // contact early in the 6 seconds allowed.
        Place(car, t.PointAt(s) + t.RightAt(s) * (wall - 4f), t.YawAt(s) + 20f, 80f);
        // -1 marks an event that has not happened yet, so the first touch and the first departure
        // are each recorded once.
        float touched = -1f, left = -1f, speedOff = 0f;
        for (float time = 0f; time < 6f; time += RaceFixture.Frame)
        {
            _host.Frame(RaceFixture.Frame);
            if (meter.touching && touched < 0f) touched = time;
            // The car counts as gone only after more than 0.1 s without contact, so a short bounce
            // along the barrier is not taken for leaving it. The meter is attached just before the
            // loop, so its clock and this one run closely together.
            if (touched >= 0f && !meter.touching && left < 0f && time - meter.lastTouch > 0.1f)
            {
                left = time;
                speedOff = body.velocity.Length() * 3.6f;
            }
            // The meter only ever sets this flag, so it is cleared after each frame; otherwise one
            // touch would look like contact that never ends.
            meter.touching = false;
            if (left >= 0f) break;
        }
        _out.WriteLine($"track {track + 1}: touched at {touched:F2} s, left at {left:F2} s with {speedOff:F0} km/h");
        Assert.True(touched >= 0f, "the car never reached the barrier");
        // Contact may last at most one second from the first touch, which separates sliding along
        // the barrier from sticking to it.
        Assert.True(left >= 0f && left - touched <= 1f, $"held against the barrier (touched at {touched:F2} s, left at {left:F2} s)");
        Assert.True(speedOff >= 60f, $"left the barrier at only {speedOff:F0} km/h");
    }

    /// <summary>
    /// Glances into the barriers at race speed, 90 and 144 km/h and 8 to 40 degrees, on both sides
    /// along the lap: the car is neither shoved into the ground, thrown over the barrier nor rolled.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void GlancesAtRaceSpeedKeepTheCarOnItsWheelsOnTheRoad(int track)
    {
        var stage = Begin(track, 0);
        var t = stage.layout;
        var car = stage.cars[0];
        float wall = t.halfWidth + TrackGeometry.BarrierGap;
        var faults = new List<string>();
        // Besides labelling nothing, the running count shifts each start 7 m further along the
        // lap. Three places, four angles, two speeds and two sides make 48 glances, so the last
        // one starts 329 m beyond its base position.
        int glances = 0;
        for (int place = 0; place < 3; place++)
        foreach (float angle in new[] { 8f, 15f, 25f, 40f })
        foreach (float kmh in new[] { 90f, 144f })
        foreach (int side in new[] { -1, 1 })
        {
            float s = t.length * (0.15f + 0.3f * place) + glances * 7f;
            // Offset and angle share the sign of side, so the car starts 2 m towards the barrier
            // it is turned to. Place lifts it by 0.6 m, and taking off 0.55 leaves it 5 cm above
            // the road point.
            Place(car, t.PointAt(s) + t.RightAt(s) * (side * 2f) - Vector3.UnitY * 0.55f, t.YawAt(s) + side * angle, kmh);
            // Each extreme starts at a value that the first measured frame can replace.
            float lowest = float.MaxValue, leastUp = 1f, furthest = 0f;
            for (float time = 0f; time < 3f; time += RaceFixture.Frame)
            {
                _host.Frame(RaceFixture.Frame);
                var p = car.transform.position;
                lowest = MathF.Min(lowest, p.Y);
                leastUp = MathF.Min(leastUp, car.transform.up.Y);
                t.Project(p, out float away);
                furthest = MathF.Max(furthest, away);
            }
            glances++;
            string what = $"{kmh} km/h at {angle} degrees to the {(side < 0 ? "left" : "right")}, {s:F0} m along";
            if (lowest < -0.6f) faults.Add($"{what}: sank to {lowest:F2} m");
            // An up value below 0.3 is a tilt of more than about 72 degrees at any moment of the
            // run, even if the car rights itself later.
            if (leastUp < 0.3f) faults.Add($"{what}: rolled over");
            if (furthest > wall + 1.5f) faults.Add($"{what}: went {furthest:F1} m out, over the barrier");
        }
        _out.WriteLine($"track {track + 1}: {glances} glances, {faults.Count} faults");
        foreach (var f in faults) _out.WriteLine(f);
        // Faults are collected and asserted once at the end, so one bad glance does not hide the
        // results of the others.
        Assert.Empty(faults);
    }

    [Fact]
    public void ACarDrivenHeadOnIntoTheBarrierReversesOut()
    {
        var stage = Begin(0, 0);
        var t = stage.layout;
        float s = Straight(t);
        var car = stage.cars[0];
        // Begin took the car away from its controls; this gives it back so that the simulated
        // arrow keys drive it.
        car.externalController = false; // the player's keys
        float wall = t.halfWidth + TrackGeometry.BarrierGap;
        var right = t.RightAt(s);
        Place(car, t.PointAt(s) + right * (wall - 8f), t.YawAt(s) + 90f, 0f);
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.RunSeconds(4f, RaceFixture.Frame);
        _host.input.SetKey(KeyCode.UpArrow, false);
        // The dot product gives the car's sideways distance from the centre line, whatever
        // distance it covers along the road. The 3.5 m allowance is there because the position is
        // the car's own, not its nose, which meets the barrier first.
        float against = Vector3.Dot(car.transform.position - t.PointAt(s), right);
        Assert.True(against > wall - 3.5f, $"the car never reached the barrier ({against:F1} m of {wall:F1})");
        _host.input.SetKey(KeyCode.DownArrow, true);
        _host.RunSeconds(5f, RaceFixture.Frame);
        _host.input.SetKey(KeyCode.DownArrow, false);
        float after = Vector3.Dot(car.transform.position - t.PointAt(s), right);
        // Backing off reduces the sideways distance, so the difference is the ground gained, and
        // it must exceed 4 m within 5 seconds of reversing.
        Assert.True(against - after > 4f, $"backed off only {against - after:F1} m");
    }

    /// <summary>Notes when its car touches the barriers.</summary>
    public sealed class BarrierMeter : Behaviour
    {
        public bool touching;
        /// <summary>
        /// Starts well in the past, so that no recent contact is suggested before the first real
        /// one.
        /// </summary>
        public float lastTouch = -10f;
        private float _time;

        protected override void Update() => _time += Pitlane.Engine.Timing.Time.deltaTime;
        protected internal override void OnCollisionEnter(Collision collision) => Note(collision);
        /// <summary>
        /// Enter reports only the start of a contact; a car sliding along the barrier is reported
        /// through Stay, which keeps the flag and the time current.
        /// </summary>
        protected internal override void OnCollisionStay(Collision collision) => Note(collision);

        private void Note(Collision collision)
        {
            // Contacts with anything not named "Barriers", such as the road or another car, are
            // ignored.
            if (collision.gameObject == null || collision.gameObject.name != "Barriers") return;
            touching = true;
            lastTouch = _time;
        }
    }
}
