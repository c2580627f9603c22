namespace Pitlane.Game.Tests.Sound;

using Pitlane.Game.Kit;

/// <summary>Turbo, nitrous, fuel and heat, each step run by hand at the default 0.02 s.</summary>
public class BoostTests
{
    private const float Step = 0.02f;

    [Theory]
    // throttle, engine speed of a 7000 rpm engine, target pressure
    [InlineData(1f, 0f, 30f)]
    [InlineData(1f, 7000f, 30f)]
    [InlineData(0.5f, 3500f, 0.0586f)]
    [InlineData(0f, 7000f, 30f)]
    [InlineData(0f, 0f, 0f)]
    public void TurboPressureHeadsForItsTarget(float gas, float rpm, float target)
    {
        using var b = new CarSoundBed(c => c.useTurbo = true);
        b.car.gasInput = gas;
        b.car.engineRPM = rpm;
        b.Step(b.car.Turbo);
        // One step covers a fifth of the way (step × 10).
        Assert.Equal(target * 0.2f, b.car.turboBoost, 3);
        b.Step(b.car.Turbo, 200);
        Assert.Equal(target, b.car.turboBoost, 3);
    }

    [Fact]
    public void TurboWhistlePitchIsHeldBetweenTwoAndItsTarget()
    {
        using var b = new CarSoundBed(c => c.useTurbo = true);
        var whistle = b.Source("Turbo Sound AudioSource");
        whistle.pitch = 1f;
        b.car.gasInput = 0f;
        b.car.engineRPM = 0f;
        b.Step(b.car.Turbo);
        // Clamped up to 2, then a tenth of the way towards 0.
        Assert.Equal(1.8f, whistle.pitch, 4);
        b.Step(b.car.Turbo, 100);
        Assert.InRange(whistle.pitch, 2f - 10f * Step - 1e-4f, 2f);

        b.car.gasInput = 1f;
        b.Step(b.car.Turbo, 200);
        Assert.Equal(2f, whistle.pitch, 3);
        Assert.Equal(1f, whistle.volume, 2);
    }

    [Fact]
    public void LiftingOffAtFullPressureBlowsOff()
    {
        using var b = new CarSoundBed(c => c.useTurbo = true);
        var blow = b.Source("NOS Blow");
        b.car.gasInput = 1f;
        b.car.engineRPM = 6500f;
        b.Step(b.car.Turbo, 200);
        Assert.False(blow.isPlaying);
        // Off the throttle near the limit the pressure first falls only to about 27.
        b.car.gasInput = 0f;
        b.Step(b.car.Turbo);
        Assert.True(blow.isPlaying);
        Assert.Contains(blow.clip, VornSettings.Instance.blowoutClip);
    }

    [Fact]
    public void TurboFittedLaterWithoutNitrousHasNoBlowOff()
    {
        using var b = new CarSoundBed();
        b.car.useTurbo = true;
        b.car.gasInput = 1f;
        b.Step(b.car.Turbo, 200);
        b.car.gasInput = 0f;
        b.Step(b.car.Turbo, 50);
        Assert.NotNull(b.Source("Turbo Sound AudioSource"));
        Assert.Null(b.Source("NOS Blow"));
    }

    [Fact]
    public void NitrousBelowFourFifthsThrottleMultipliesTorqueButUsesNone()
    {
        using var b = new CarSoundBed(c => c.useNOS = true);
        b.car.gasInput = 0.6f;
        b.car.boostInput = 2.5f;
        b.Step(b.car.NOS, 50);
        Assert.Equal(2.5f, b.car._boostInput);
        Assert.Equal(100f, b.car.NoS);
        Assert.False(b.Source("NOS Sound AudioSource").isPlaying);
    }

    [Fact]
    public void NitrousCycleBoostsDownToFiveRestsThreeSecondsAndRefills()
    {
        using var b = new CarSoundBed(c => c.useNOS = true);
        var car = b.car;
        var hiss = b.Source("NOS Sound AudioSource");
        var blow = b.Source("NOS Blow");
        car.gasInput = 1f;
        car.boostInput = 2.5f;

        // 25 a second from 100 to 5: 3.8 s of boost.
        int steps = 0;
        while (car.NoS > 5f && steps < 1000) { b.Step(b.car.NOS); steps++; Assert.True(hiss.isPlaying); }
        Assert.InRange(steps * Step, 3.78f, 3.82f);

        b.Step(b.car.NOS);
        Assert.False(hiss.isPlaying);
        Assert.True(blow.isPlaying);
        float empty = car.NoS;

        // Still holding the key: nothing for 3 s, then refilling at 25 / 1.5 a second.
        b.Step(b.car.NOS, 148);
        Assert.Equal(empty, car.NoS);
        int wait = 0;
        while (car.NoS <= empty && wait < 10) { b.Step(b.car.NOS); wait++; }
        Assert.InRange(wait, 1, 4);
        float before = car.NoS;
        Assert.Equal(empty + 25f / 1.5f * Step, before, 4);
        b.Step(b.car.NOS);
        // Just above 5 boosting resumes with the key still held.
        Assert.True(hiss.isPlaying);
        Assert.True(car.NoS < before);

        // Let go: after 3 s rest the reserve refills at 16.67 a second and stops at 100.
        car.boostInput = 1f;
        b.Step(b.car.NOS, 151);
        float start = car.NoS;
        b.Step(b.car.NOS, 50);
        Assert.Equal(start + 25f / 1.5f, car.NoS, 2);
        b.Step(b.car.NOS, 400);
        Assert.InRange(car.NoS, 100f, 100f + 25f / 1.5f * Step + 1e-3f);
    }

    [Fact]
    public void NitrousAtExactlyFiveDoesNotBoost()
    {
        using var b = new CarSoundBed(c => c.useNOS = true);
        b.car.NoS = 5f;
        b.car.gasInput = 1f;
        b.car.boostInput = 2.5f;
        b.car.NoSRegenerateTime = 0f;
        b.Step(b.car.NOS);
        Assert.False(b.Source("NOS Sound AudioSource").isPlaying);
        Assert.Equal(1f, b.car._boostInput);
    }

    [Theory]
    // engine speed, seconds, expected fuel used
    [InlineData(7000f, 10f, 0.7f)]
    [InlineData(0f, 10f, 0f)]
    public void FuelFallsWithEngineSpeed(float rpm, float seconds, float used)
    {
        using var b = new CarSoundBed(c => c.useFuelConsumption = true);
        b.car.engineRPM = rpm;
        b.Step(b.car.Fuel, (int)(seconds / Step));
        Assert.Equal(62f - used, b.car.fuelTank, 3);
    }

    [Fact]
    public void AnEmptyTankStopsTheEngineAndStaysAtZero()
    {
        using var b = new CarSoundBed(c => c.useFuelConsumption = true);
        b.car.fuelTank = 0.001f;
        b.car.engineRPM = 7000f;
        b.Step(b.car.Fuel, 5);
        Assert.Equal(0f, b.car.fuelTank);
        Assert.Equal(0f, b.car._gasInput);
        Assert.False(b.car.engineRunning);
    }

    [Theory]
    // start temperature, engine speed, seconds, expected temperature
    [InlineData(15f, 1000f, 20f, 15f)]       // 0.1 up, 0.1 down a second: holds
    [InlineData(40f, 1000f, 20f, 40f)]
    [InlineData(15f, 7000f, 10f, 21f)]       // +0.6 a second below the threshold
    [InlineData(55f, 7000f, 60f, 60f)]       // up to the threshold, then it holds about there
    [InlineData(119f, 0f, 1f, 117.9f)]       // above the threshold, engine off: the coolant works
    [InlineData(15f, 0f, 5f, 15f)]           // never below 15
    public void EngineHeatRisesWithSpeedAndIsCooled(float start, float rpm, float seconds, float expected)
    {
        using var b = new CarSoundBed(c => c.useEngineHeat = true);
        b.car.engineHeat = start;
        b.car.engineRPM = rpm;
        b.Step(b.car.EngineHeat, (int)MathF.Round(seconds / Step));
        Assert.Equal(expected, b.car.engineHeat, 0.05f);
    }
}
