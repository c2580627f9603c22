namespace Pitlane.Game.Tests.Sound;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Timing;
using Pitlane.Game.Content.Sound;
using Pitlane.Game.Kit;
using Pitlane.Game.Tests.Vehicle;
using Pitlane.Game.Vehicle;

/// <summary>
/// A factory car whose own frame and step are switched off after it is built, so a test can set
/// the drivetrain's outputs (engine speed, throttle, speed) and run one of the car's steps by hand.
/// The car and the kit settings carry the game's clips.
/// </summary>
public sealed class CarSoundBed : IDisposable
{

    public readonly VehicleTestBed bed;
    public CarController_Manager car => bed.car;

    public CarSoundBed(Action<CarController_Manager> configure = null, Action<VornSettings> settings = null)
    {
        bed = new VehicleTestBed(c =>
        {
            c.externalController = true;
            c.engineClipHigh = SoundClips.EngineHigh;
            c.engineClipMed = SoundClips.EngineMedium;
            c.engineClipLow = SoundClips.EngineLow;
            c.engineClipIdle = SoundClips.EngineIdle;
            configure?.Invoke(c);
        }, holdStill: true, settings: s =>
        {
            s.crashClips = SoundClips.Crashes;
            s.blowoutClip = SoundClips.BlowOffs;
            s.gearShiftingClips = SoundClips.GearShifts;
            s.NOSClip = SoundClips.Nitrous;
            s.turboClip = SoundClips.Turbo;
            s.windClip = SoundClips.Wind;
            s.brakeClip = SoundClips.Brake;
            s.reversingClip = SoundClips.Reversing;
            settings?.Invoke(s);
        });
        bed.Frames(2);
        car.enabled = false;
        car.engineRunning = true;
        car.fuelInput = 1f;
        car.changingGear = false;
        car.cutGas = false;
        car.direction = 1;
        Time.fixedDeltaTime = 0.02f;
    }

    /// <summary>Runs one of the car's steps (its Turbo, NOS, Fuel, EngineHeat, ResetCar, ...) <paramref name="times"/> times.</summary>
    public void Step(Action step, int times = 1)
    {
        for (int i = 0; i < times; i++) step();
    }

    /// <summary>The car's source of that name, or null when it was not made.</summary>
    public AudioSource Source(string name) => car.transform.Find(name)?.GetComponent<AudioSource>();

    public void Dispose() => bed.Dispose();
}
