/*
 * Drives the race scene through simulated mouse and key input, or through a computer driver, and
 * reads the outcome from the player's car, the controls, the camera and the clock. Most tests
 * start from RaceUnderWay, which runs past the countdown so that the cars are free to move. Input
 * set on the host stays until it is changed, and it takes effect only when frames are run, so each
 * step sets keys or pointer first, then advances, then asserts.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Timing;
using Pitlane.Engine.UI;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Scenes;

/// <summary>The on-screen controls, the chase camera and the computer driver's recovery, in the race scene.</summary>
public class DrivingKitTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The control value is stored as the ControlSetting before the race is built: these tests use
    /// 0 for the default, 1 for the tilt pad and 2 for the steering wheel. 6.5 s is half a second
    /// past the release at GO.
    /// </summary>
    private RaceSceneBuilder.Parts RaceUnderWay(int control = 0)
    {
        var parts = RaceFixture.Race(_host, 2, 1, (DataFile.ControlSetting, control));
        _host.RunSeconds(6.5f);
        return parts;
    }

    /// <summary>
    /// The button stays down until a test clears Mouse0, so a second call slides the held pointer
    /// to a new place and makes no new press.
    /// </summary>
    private void HoldMouse(Vector2 at)
    {
        _host.input.mousePosition = at;
        _host.input.SetKey(KeyCode.Mouse0, true);
    }

    /// <summary>
    /// Taking the place from the laid-out rectangle keeps the tests valid when a control is moved
    /// or resized.
    /// </summary>
    private static Vector2 Centre(UIElement e) => e.screenRect.center;

    [Fact]
    public void OnScreenControlsAppearWhenThePointerDrivesAndGoWhenTheKeysDo()
    {
        var parts = RaceUnderWay();
        var c = parts.controls;
        Assert.False(c.padsShown, "by default the road is clear");
        // A press where the gas pedal stands brings the controls up, and drives at once.
        HoldMouse(Centre(c.gasButton));
        _host.Frame(RaceFixture.Frame);
        Assert.True(c.padsShown);
        Assert.Equal(1f, c.gas);
        _host.input.SetKey(KeyCode.Mouse0, false);
        _host.RunSeconds(1f);
        Assert.True(c.padsShown, "they stay while the pointer is the way of driving");
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(KeyCode.UpArrow, false);
        Assert.False(c.padsShown, "driving with the keys puts them away");
        // A click elsewhere on the screen does not bring them back.
        HoldMouse(new Vector2(640, 300));
        _host.Frame(RaceFixture.Frame);
        _host.input.SetKey(KeyCode.Mouse0, false);
        Assert.False(c.padsShown);
    }

    [Fact]
    public void TheChosenOnScreenSteeringWheelIsAlwaysUp()
    {
        var parts = RaceUnderWay(2);
        Assert.True(parts.controls.padsShown);
        // The same key that puts the pads away under the default setting must leave them up here.
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.RunSeconds(0.5f);
        _host.input.SetKey(KeyCode.UpArrow, false);
        Assert.True(parts.controls.padsShown);
    }

    [Fact]
    public void HeldTouchButtonsDriveThePlayersCar()
    {
        var parts = RaceUnderWay();
        var c = parts.controls;
        HoldMouse(Centre(c.gasButton));
        _host.RunSeconds(0.5f);
        Assert.Equal(1f, parts.player.gasInput);
        Assert.Equal(0f, parts.player.steerInput);
        // The pointer slides from the gas to the right button without a release: steering must
        // start and the gas must drop in the same frame, as one pointer holds one button.
        HoldMouse(Centre(c.rightButton));
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(1f, parts.player.steerInput);
        Assert.Equal(0f, parts.player.gasInput);
        _host.input.SetKey(KeyCode.Mouse0, false);
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(0f, parts.player.steerInput);
    }

    [Fact]
    public void KeyboardDrivesWhicheverControlIsShown()
    {
        var parts = RaceUnderWay(2);
        Assert.True(parts.controls.wheelSteering.activeSelf);
        Assert.False(parts.controls.touchSteering.activeSelf);
        // The wheel is the control on show, yet the keys must reach full gas and full left lock,
        // which is -1.
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.input.SetKey(KeyCode.LeftArrow, true);
        _host.RunSeconds(1f);
        Assert.Equal(1f, parts.player.gasInput);
        Assert.Equal(-1f, parts.player.steerInput);
        Assert.True(parts.player.speed > 5f);
    }

    [Fact]
    public void SteeringAndTheHandbrakeNeverPressTheRaceButtons()
    {
        var parts = RaceUnderWay();
        // An arrow followed by Space is how a menu would be worked, by moving the selection and
        // then pressing it. Each arrow is tried in turn, since any of them could land on a race
        // button.
        foreach (var key in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow })
        {
            _host.input.SetKey(key, true);
            _host.Frame(RaceFixture.Frame);
            _host.input.SetKey(key, false);
            _host.input.SetKey(KeyCode.Space, true);
            _host.Frame(RaceFixture.Frame);
            _host.input.SetKey(KeyCode.Space, false);
            _host.Frame(RaceFixture.Frame);
        }
        Assert.False(parts.clock.pausepanel.activeSelf);
        // A pause would have set the time scale to 0, so 1 shows that none was started.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void PauseButtonAnswersAClickOnItsFace()
    {
        var parts = RaceUnderWay();
        var pause = parts.clock.pausepanel;
        // A fixed screen point, not the button's own rectangle, so the test also holds the button
        // to its place on the screen.
        _host.input.mousePosition = new Vector2(1228, 48);
        _host.input.SetKey(KeyCode.Mouse0, true);
        _host.Frame(RaceFixture.Frame);
        // The click needs a frame with the button down and then a frame with it up.
        _host.input.SetKey(KeyCode.Mouse0, false);
        _host.Frame(RaceFixture.Frame);
        Assert.True(pause.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void SteeringWheelTurnsWithTheDraggedPointerAndSpringsBack()
    {
        var parts = RaceUnderWay(2);
        var wheel = parts.controls.steeringWheel;
        var r = wheel.screenRect;
        // Grab the top of the rim and drag a quarter turn clockwise, in small steps.
        for (int i = 0; i <= 9; i++)
        {
            float a = MathF.PI / 2f * i / 9f;
            // Screen Y grows downwards, so minus the cosine starts at the top of the rim. The
            // radius is 0.4 of the width, and ten points 10 degrees apart lead from the top to the
            // right-hand side.
            HoldMouse(new Vector2(r.center.X + MathF.Sin(a) * r.width * 0.4f, r.center.Y - MathF.Cos(a) * r.width * 0.4f));
            _host.Frame(RaceFixture.Frame);
        }
        // Full lock takes 270 degrees of wheel, so a quarter turn gives 90 / 270 = 0.333, accepted
        // from 0.313 to 0.353.
        Assert.InRange(parts.player.steerInput, 90f / 270f - 0.02f, 90f / 270f + 0.02f);
        _host.input.SetKey(KeyCode.Mouse0, false);
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, parts.player.steerInput);
    }

    [Fact]
    public void TiltPadSteersByWherePointerHolds()
    {
        var parts = RaceUnderWay(1);
        var pad = parts.controls.tiltPad.screenRect;
        // Steering runs from -1 at the pad's left edge through 0 in the middle, so a quarter of
        // the way across gives (0.25 - 0.5) * 2 = -0.5.
        HoldMouse(new Vector2(pad.x + pad.width * 0.25f, pad.center.Y));
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(-0.5f, parts.player.steerInput, 2);
    }

    [Fact]
    public void ChaseCameraFollowsThePlayerAndLooksBackOnRequest()
    {
        var parts = RaceUnderWay();
        var cam = parts.vehicleCamera.GetComponent<VornCamera>();
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.RunSeconds(4f);
        var car = parts.player.transform;
        // Points from the car to the camera, so a negative dot product with the car's forward
        // direction puts the camera behind it.
        var behind = cam.transform.position - car.position;
        Assert.InRange(behind.Length(), 4f, 14f);
        Assert.True(Vector3.Dot(behind, car.forward) < 0f, "camera sits behind the car");
        // For unit vectors 0.8 is an angle of about 37 degrees, which leaves room for the camera
        // to lag or tilt. Looking back must turn it beyond the same limit the other way within one
        // frame.
        Assert.True(Vector3.Dot(cam.transform.forward, car.forward) > 0.8f);
        cam.SetLookBack(true);
        _host.Frame(RaceFixture.Frame);
        Assert.True(Vector3.Dot(cam.transform.forward, car.forward) < -0.8f);
    }

    /// <summary>Seen from above a car sunk through the ground is still on the line, yet it falls for ever.</summary>
    [Fact]
    public void ADriverFallenThroughTheGroundIsSetBackOnTheLine()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var opponent = parts.tracks[0].enemyCollection[0];
        var driver = opponent.GetComponent<VornAIController>();
        _host.RunSeconds(10f);
        var car = opponent.transform;
        var body = opponent.GetComponent<Rigidbody>();
        var where = car.position;
        // Only the height changes. A check of the distance to the line seen from above would
        // notice nothing, so the driver has to notice the drop itself.
        car.position = where - Vector3.UnitY * 3f;
        body.velocity = new Vector3(0f, -5f, 0f);
        // No reset may have happened during normal driving, or the wait below would end at once
        // and prove nothing.
        Assert.Equal(0, driver.resets);
        Assert.True(_host.RunUntil(() => driver.resets > 0, VornAIController.OffTrackSeconds + 2f), $"never set back: at {car.position}");
        Assert.InRange(car.position.Y, -0.5f, 1.5f);
        // The driver must return near where it sank, not at some other part of the lap such as the
        // start.
        Assert.True(Vector3.Distance(car.position, where) < 40f, $"set back at {car.position}, far from {where}");
    }

    [Fact]
    public void StuckDriverBacksOutWithOppositeLock()
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        // The player's own car gets a computer driver, so its inputs and gear can be read from
        // parts.player.
        var driver = parts.player.gameObject.AddComponent<VornAIController>();
        _host.RunSeconds(7f);
        // A wall across the road just ahead of the car.
        var car = parts.player.transform;
        var wall = new GameObject("Wall");
        // Placed 6 m along the car's heading and turned with it, the wall stands square across the
        // path; at 40 m wide it is hard to steer round.
        wall.transform.SetPositionAndRotation(car.position + car.forward * 6f, car.rotation);
        wall.AddComponent<BoxCollider>().size = new Vector3(40f, 4f, 1f);
        Assert.True(_host.RunUntil(() => driver.reversing, 8f));
        // The driver's decision and the gear are separate states, so the gear gets up to a second
        // to follow.
        Assert.True(_host.RunUntil(() => parts.player.direction == -1, 1f), "reverse is engaged");
        Assert.NotEqual(0f, parts.player.steerInput);
        var at = car.position;
        _host.RunSeconds(0.8f);
        // The movement is measured along the car's heading, so the turn made by the steering does
        // not hide the backing; below -0.3 means more than 0.3 m backwards.
        Assert.True(Vector3.Dot(car.position - at, car.forward) < -0.3f, "the car backs away from the wall");
        Assert.True(_host.RunUntil(() => !driver.reversing && parts.player.direction == 1, 3f));
    }
}
