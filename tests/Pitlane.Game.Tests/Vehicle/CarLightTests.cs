/*
 * Checks which lamps and beams light up by reading the emission of the lamp materials and the
 * enabled flag of the beam renderers. Input arrives as a tapped key, a held key or a pedal value
 * written straight to the car, and at least one frame must run before the lamps show it. The bed
 * belongs to the test instance, which xUnit creates anew for each test case, so no switch stays on
 * from one case to the next.
 */
namespace Pitlane.Game.Tests.Vehicle;

using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;

/// <summary>The light switches and the brake show on the car's lamps, for the player's keys and a computer driver alike.</summary>
public class CarLightTests : IDisposable
{
    private readonly VehicleTestBed _bed = new(holdStill: true);

    public void Dispose() => _bed.Dispose();

    private MeshRenderer Lamp(string name) => _bed.car.transform.Find("Chassis").Find("Lights").Find(name).GetComponent<MeshRenderer>();
    private MeshRenderer Beam(string name) => _bed.car.transform.Find("Beams").Find(name).GetComponent<MeshRenderer>();

    /// <summary>
    /// Adds the three colour channels into one brightness, so 0 means fully dark for any colour and
    /// a sum can exceed 1: emission (1, 0.5, 0) gives 1.5.
    /// </summary>
    private static float Glow(MeshRenderer r) => r.sharedMaterial.emission.r + r.sharedMaterial.emission.g + r.sharedMaterial.emission.b;

    /// <summary>
    /// Press and release are both latched before the single frame runs, so that frame sees a key
    /// stroke but no held key. Keys that act while held go through _bed.Key instead.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _bed.host.input.LatchPress(key);
        _bed.host.input.LatchRelease(key);
        _bed.Frames(1);
    }

    [Fact]
    public void LampsAreDarkUntilSwitchedOn()
    {
        _bed.Frames(5);
        foreach (var name in new[] { "Head Light Left", "Tail Light Right", "Indicator Front Left", "Indicator Rear Right" })
            Assert.Equal(0f, Glow(Lamp(name)));
        Assert.False(Beam("Low Beam").enabled);
        Assert.False(Beam("High Beam").enabled);
    }

    [Fact]
    public void LowBeamKeyLightsHeadLampsTailLampsAndTheLowBeamUntilPressedAgain()
    {
        _bed.Frames(2);
        Tap(KeyCode.L);
        float low = Glow(Lamp("Head Light Right"));
        Assert.True(low > 1f);
        Assert.True(Glow(Lamp("Tail Light Left")) > 0.2f, "position lights at the back");
        Assert.True(Beam("Low Beam").enabled);
        Assert.False(Beam("High Beam").enabled);

        // High beam while its key is held: brighter lamps and the long beam.
        _bed.Key(KeyCode.K, true);
        _bed.Frames(1);
        Assert.True(Glow(Lamp("Head Light Left")) > low);
        Assert.True(Beam("High Beam").enabled);
        _bed.Key(KeyCode.K, false);
        _bed.Frames(1);
        Assert.False(Beam("High Beam").enabled);
        // Compared exactly with the level before: the high beam must leave nothing behind once its
        // key is released.
        Assert.Equal(low, Glow(Lamp("Head Light Left")));

        Tap(KeyCode.L);
        Assert.Equal(0f, Glow(Lamp("Head Light Left")));
        Assert.False(Beam("Low Beam").enabled);
    }

    [Theory]
    [InlineData(KeyCode.Q, true, false)]
    [InlineData(KeyCode.E, false, true)]
    [InlineData(KeyCode.Z, true, true)]
    public void IndicatorsBlinkOnTheirSideWithTheIndicatorTimer(KeyCode key, bool left, bool right)
    {
        _bed.Frames(2);
        Tap(key);
        var seenLeft = new List<bool>();
        var seenRight = new List<bool>();
        for (int i = 0; i < 84; i++) // 1.4 s: two blinks
        {
            _bed.Frames(1);
            // Front and rear must be lit in the same frame to count, so a side with one dead lamp
            // never registers.
            seenLeft.Add(Glow(Lamp("Indicator Front Left")) > 0.5f && Glow(Lamp("Indicator Rear Left")) > 0.5f);
            seenRight.Add(Glow(Lamp("Indicator Front Right")) > 0.5f && Glow(Lamp("Indicator Rear Right")) > 0.5f);
            // Lit exactly in the first half of each blink of the controller's timer.
            float phase = _bed.car.indicatorTimer % VornLight.BlinkPeriod;
            // For the left side the lamp is compared with the timer in every frame, not just at
            // some point in the run.
            if (left) Assert.Equal(phase < VornLight.BlinkPeriod / 2f, seenLeft[^1]);
        }
        Assert.Equal(left, seenLeft.Contains(true));
        Assert.Equal(right, seenRight.Contains(true));
        // A lamp that stayed on would satisfy the checks above, so a dark frame is required as
        // well.
        if (left) Assert.Contains(false, seenLeft);
        if (right) Assert.Contains(false, seenRight);

        Tap(key); // the same key again switches them off
        _bed.Frames(60);
        Assert.Equal(0f, Glow(Lamp("Indicator Front Left")) + Glow(Lamp("Indicator Front Right")));
    }

    [Fact]
    public void BrakeLampsLightWhileBrakingForThePlayersPedalAndForAComputerDriver()
    {
        _bed.Frames(2);
        // The tail lamp's level without braking is taken as the baseline, and releasing the brake
        // must return to exactly this value.
        float dark = Glow(Lamp("Tail Light Left"));
        // A computer driver writes the pedals itself.
        _bed.car.externalController = true;
        _bed.car.brakeInput = 0.8f;
        _bed.Frames(1);
        Assert.True(Glow(Lamp("Tail Light Left")) > 1f);
        _bed.car.brakeInput = 0f;
        _bed.Frames(1);
        Assert.Equal(dark, Glow(Lamp("Tail Light Left")));
        _bed.car.externalController = false;

        _bed.Key(KeyCode.DownArrow, true);
        // A key gets 20 frames to build up the pedal and later 30 to let it fall, where a value
        // written to the car has to show after one.
        _bed.Frames(20);
        // In reverse or neutral the pedals swap roles, so the lamp check below counts as braking
        // only while the car is in a forward gear.
        Assert.True(_bed.car.direction == 1);
        Assert.True(Glow(Lamp("Tail Light Left")) > 1f);
        Assert.True(Glow(Lamp("Tail Light Right")) > 1f);
        _bed.Key(KeyCode.DownArrow, false);
        _bed.Frames(30);
        Assert.Equal(dark, Glow(Lamp("Tail Light Left")));
    }
}
