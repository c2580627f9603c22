/*
 * Tests two things PlayerCarSound does: setting the engine pitch from the car's gear and speed,
 * and turning the view under the vehicle camera when T is pressed. SoundCar builds a car whose
 * controller is switched off, so the gear and speed a test writes are still there when the frame
 * runs. VehicleCamera builds the rig that the component has to find, and it is made before the
 * car. Each test then steps the host frame by frame and reads the pitch, the view's rotation or
 * the log.
 */
namespace Pitlane.Game.Tests.Cars;

using System.Numerics;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cars;
using Pitlane.Game.Kit;
using Pitlane.Game.Vehicle;

public class PlayerCarSoundTests : CarsScene
{
    private sealed class TestVehicleCamera : Behaviour, IVornVehicleCamera { }

    private static Transform VehicleCamera()
    {
        // The camera sits two levels below the object that carries the marker component, so the
        // search has to go deeper than direct children.
        var rig = new GameObject("vehicle camera");
        rig.AddComponent<TestVehicleCamera>();
        var pivot = new GameObject("pivot", rig.transform);
        var view = new GameObject("view", pivot.transform);
        view.AddComponent<Camera>();
        return view.transform;
    }

    private static (PlayerCarSound sound, CarController_Manager car) SoundCar()
    {
        // Built inactive and switched on last, so the sound component comes alive with the audio
        // source and the controller already beside it.
        var go = new GameObject("player car", null, false);
        go.AddComponent<AudioSource>();
        var car = go.AddComponent<CarController_Manager>();
        car.enabled = false; // the test sets its gear and speed by hand
        var sound = go.AddComponent<PlayerCarSound>();
        go.SetActive(true);
        return (sound, car);
    }

    /// <summary>
    /// The figures fit 2 + km/h / (20 - 2 * gear), with the gear counted as 4 at most. In gear 3 at
    /// 80 km/h that is 2 + 80 / 14 = 7.714, and gear 6 gives the same 8.667 as gear 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 2f)]
    [InlineData(3, 0f, 2f)]
    [InlineData(0, 80f, 6f)]
    [InlineData(1, 80f, 6.444f)]
    [InlineData(2, 80f, 7f)]
    [InlineData(3, 80f, 7.714f)]
    [InlineData(4, 80f, 8.667f)]
    [InlineData(6, 80f, 8.667f)]
    [InlineData(0, 20f, 3f)] // reversing runs in gear 0
    public void PitchRisesWithSpeedMoreSteeplyInHigherGears(int gear, float kmh, float pitch)
    {
        var (sound, car) = SoundCar();
        car.currentGear = gear;
        car.speed = kmh;
        host.Frame(Dt);
        Assert.Equal(pitch, sound.CarSound.pitch, 3);
    }

    [Fact]
    public void WithoutAControllerThePitchIsLeftAlone()
    {
        var go = new GameObject("car");
        var source = go.AddComponent<AudioSource>();
        source.pitch = 1.25f;
        go.AddComponent<PlayerCarSound>();
        host.Frame(Dt);
        Assert.Equal(1.25f, source.pitch);
    }

    [Fact]
    public void TLooksBackAndThenAheadAgain()
    {
        var view = VehicleCamera();
        SoundCar();
        using var log = new LogRecorder();
        host.Frame(Dt);

        host.input.SetKey(KeyCode.T, true);
        host.Frame(Dt);
        Assert.Equal(180f, view.localEulerAngles.Y, 3);
        host.Frame(Dt); // held, not pressed again
        Assert.Equal(180f, view.localEulerAngles.Y, 3);
        host.input.SetKey(KeyCode.T, false);
        host.Frame(Dt);
        host.input.SetKey(KeyCode.T, true);
        host.Frame(Dt);
        Assert.Equal(Quaternion.Identity, view.localRotation);
        Assert.Equal(new[] { "back", "Front" }, log.Infos.Where(l => l is "back" or "Front"));
    }

    [Fact]
    public void TwoSoundCarsTurnTheCameraTwiceSoOnePressChangesNothing()
    {
        var view = VehicleCamera();
        SoundCar();
        SoundCar();
        using var log = new LogRecorder();
        host.Frame(Dt);
        // Both cars see the same press: one turns the view back and the other turns it ahead
        // again. The log shows that both acted, which the unchanged rotation alone would not.
        host.input.SetKey(KeyCode.T, true);
        host.Frame(Dt);
        Assert.Equal(Quaternion.Identity, view.localRotation);
        Assert.Equal(new[] { "back", "Front" }, log.Infos.Where(l => l is "back" or "Front"));
    }

    [Fact]
    public void WithoutAVehicleCameraTDoesNothing()
    {
        var stray = new GameObject("other camera").AddComponent<Camera>();
        SoundCar();
        using var log = new LogRecorder();
        host.input.SetKey(KeyCode.T, true);
        host.Frame(Dt);
        Assert.Equal(Quaternion.Identity, stray.transform.localRotation);
        Assert.DoesNotContain("back", log.Infos);
    }
}
