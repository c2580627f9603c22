/*
 * Samples gear, direction and the changing flag of one or more cars after every simulated frame
 * and turns the differences into text that is compared with pinned values. A test builds its cars,
 * hands them to a ShiftLog while they are still in their starting state, then alternates between
 * stepping one frame and recording it. The race test pins the event count and a hash of the text,
 * while the test-bed tests compare the text itself. Since frame numbers are part of the text, a
 * shift that lands one frame later fails even when it lands in the right gear.
 */
namespace Pitlane.Game.Tests.Vehicle;

using System.Text;
using Xunit.Abstractions;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Race;
using Pitlane.Game.Vehicle;

/// <summary>
/// Every gear change frame by frame, pinned: when a shift starts, when it lands and what it lands
/// in, for a whole field racing and for shifts asked for on top of each other.
/// </summary>
public class GearChangeSequenceTests
{
    private readonly ITestOutputHelper _out;

    public GearChangeSequenceTests(ITestOutputHelper output) => _out = output;

    /// <summary>Appends "frame:car:gear/direction/changing" whenever one of the three changes.</summary>
    private sealed class ShiftLog
    {
        private readonly CarController_Manager[] _cars;
        /// <summary>
        /// Last state written for each car, at the same index as in _cars; that index is also the
        /// car number in the log.
        /// </summary>
        private readonly (int gear, int direction, bool changing)[] _last;
        public readonly StringBuilder text = new();
        public int events;

        public ShiftLog(params CarController_Manager[] cars)
        {
            _cars = cars;
            _last = new (int, int, bool)[cars.Length];
            // The starting state is the baseline and is not logged, so a car that never shifts
            // leaves the text empty.
            for (int i = 0; i < cars.Length; i++) _last[i] = (cars[i].currentGear, cars[i].direction, cars[i].changingGear);
        }

        /// <summary>
        /// Call once after each frame: only the state at the moment of the call is compared, so a
        /// change undone between two calls leaves no entry.
        /// </summary>
        public void Record(int frame)
        {
            for (int i = 0; i < _cars.Length; i++)
            {
                var now = (_cars[i].currentGear, _cars[i].direction, _cars[i].changingGear);
                if (now == _last[i]) continue;
                _last[i] = now;
                events++;
                text.Append(frame).Append(':').Append(i).Append(':').Append(now.Item1).Append('/').Append(now.Item2).Append('/').Append(now.Item3 ? 'c' : '-').Append(' ');
            }
        }

        /// <summary>FNV-1a of the log, so a long race pins in one number.</summary>
        public uint Hash()
        {
            uint h = 2166136261;
            // The product is meant to wrap at 32 bits.
            foreach (char ch in text.ToString()) { h ^= ch; h *= 16777619; }
            return h;
        }
    }

    [Fact]
    public void AFieldOfEightShiftsOnTheSameFramesAsEver()
    {
        using var host = RaceFixture.Host();
        var parts = RaceFixture.Race(host, 1, 5);
        foreach (var line in parts.tracks[0].finishLines) line.SetActive(false);
        parts.player.gameObject.AddComponent<VornAIController>();
        var cars = new List<CarController_Manager> { parts.player };
        foreach (var enemy in parts.tracks[0].enemyCollection) cars.Add(enemy.GetComponent<CarController_Manager>());
        Assert.Equal(8, cars.Count);
        var log = new ShiftLog(cars.ToArray());
        for (int frame = 0; frame < 60 * 50; frame++)
        {
            host.Frame(RaceFixture.Frame);
            log.Record(frame);
        }
        // Written before the asserts, because a hash mismatch alone does not show which shift
        // moved.
        _out.WriteLine($"{log.events} events, hash {log.Hash()}: {log.text}");
        Assert.Equal(80, log.events);
        Assert.Equal(2791994503u, log.Hash());
    }

    [Fact]
    public void TheGearChangeRoutineRunByACallerShiftsAsTheCarsOwnShiftDoes()
    {
        // Each call gets its own bed and the same two settling frames, so the two logs differ only
        // by how the shift was started.
        string Shift(Action<CarController_Manager> shiftUp)
        {
            using var bed = new VehicleTestBed(c => c.externalController = true, holdStill: true);
            var log = new ShiftLog(bed.car);
            bed.Frames(2);
            shiftUp(bed.car);
            for (int frame = 0; frame < 40; frame++) { bed.Frames(1); log.Record(frame); }
            return log.text.ToString();
        }

        string own = Shift(car => car.GearShiftUp());
        // Without this, two runs in which nothing shifted would compare equal and pass.
        Assert.NotEqual("", own);
        Assert.Equal(own, Shift(car => car.StartCoroutine(car.ChangeGear(car.currentGear + 1))));
    }

    [Fact]
    public void ShiftsAskedForOnTopOfEachOtherLandInTurn()
    {
        using var bed = new VehicleTestBed(c => c.externalController = true, holdStill: true);
        var car = bed.car;
        var log = new ShiftLog(car);
        int frame = 0;
        // The frame counter carries on across calls. Run(2) covers frames 0 and 1, so the shift
        // asked for next first shows on frame 2.
        void Run(int frames) { for (int i = 0; i < frames; i++) { bed.Frames(1); log.Record(frame++); } }
        Run(2);
        car.GearShiftUp();        // into second
        Run(10);
        car.GearShiftDown();      // reverse asked for while that one is under way: both land, in turn
        Run(40);
        car.GearShiftUp();
        Run(40);
        car.GearShiftUp();
        Run(10);
        car.NGear = true;         // neutral held as the shift lands
        Run(30);
        car.NGear = false;
        car.GearShiftUp();
        Run(5);
        car.gameObject.SetActive(false); // mid-shift: the shift is dropped
        Run(5);
        car.gameObject.SetActive(true);
        Run(40);
        car.GearShiftDown();
        Run(40);
        _out.WriteLine(log.text.ToString());
        // The first shift starts on 2 and lands in gear 1 on 22. The reverse asked for before
        // frame 12 lands on 32, and the change begun on 23 ends on 45 in gear 0, forward. The car
        // is inactive for frames 137 to 141 with the flag still set; it clears on 142 with the
        // gear unchanged.
        Assert.Equal("2:0:0/1/c 22:0:1/1/- 23:0:1/1/c 32:0:0/-1/- 45:0:0/1/- 52:0:0/1/c 73:0:1/1/- 74:0:1/1/c 96:0:0/1/- 132:0:0/1/c 142:0:0/1/- 182:0:0/1/c 203:0:0/-1/- ", log.text.ToString());
    }
}
