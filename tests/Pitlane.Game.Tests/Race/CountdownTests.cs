/*
 * Steps a whole race scene through its start sequence in simulated time and checks cars, text,
 * lamps and cameras at chosen moments. Each test builds its own race on the host its instance
 * owns, so the count starts from zero and successive RunSeconds calls add up. The timetable checks
 * look shortly before and shortly after an event, which pins its moment without relying on the
 * exact frame. The gantry test stops the count near its end and does the camera's projection by
 * hand.
 */
namespace Pitlane.Game.Tests.Race;

using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Vehicle;

/// <summary>The start countdown: freeze at 1 s, "3", "2", "1" from 3 s with the lights, "GO!" and release at 6 s.</summary>
public class CountdownTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// True only if every car found is in the wanted state, so a half-frozen field fails for true
    /// and for false alike.
    /// </summary>
    private static bool AllFrozen(bool frozen)
    {
        foreach (var car in UnityLike.FindAll<CarController_Manager>())
            if (car.GetComponent<Rigidbody>().isKinematic != frozen) return false;
        return true;
    }

    /// <summary>
    /// An empty list counts as all on. The checks that light3 and light2 are not yet on therefore
    /// also prove that those lists hold lamps.
    /// </summary>
    private static bool AllOn(List<GameObject> lights)
    {
        foreach (var l in lights) if (!l.activeSelf) return false;
        return true;
    }

    [Fact]
    public void CountdownRunsOnItsTimetable()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var setup = parts.setup;
        var text = setup.StartingText;
        // A step of 0.01 s is finer than the 0.05 s margin kept around each event.
        const float dt = 0.01f;
        _host.RunSeconds(0.95f, dt);
        Assert.True(AllFrozen(false));
        Assert.True(parts.startingCamera.activeSelf);
        Assert.False(parts.vehicleCamera.activeSelf);
        Assert.False(text.gameObject.activeSelf);

        _host.RunSeconds(0.1f, dt); // 1.05 s
        Assert.True(AllFrozen(true));
        Assert.False(parts.clock.gameObject.activeSelf);

        _host.RunSeconds(1.9f, dt); // 2.95 s
        Assert.False(text.gameObject.activeSelf);
        Assert.False(AllOn(setup.light3));

        _host.RunSeconds(0.1f, dt); // 3.05 s
        Assert.Equal("3", text.text);
        Assert.True(text.gameObject.activeSelf);
        Assert.True(AllOn(setup.light3));
        Assert.False(AllOn(setup.light2));
        Assert.True(parts.vehicleCamera.activeSelf);
        Assert.False(parts.startingCamera.activeSelf);

        _host.RunSeconds(1f, dt); // 4.05 s
        Assert.Equal("2", text.text);
        Assert.True(AllOn(setup.light2));
        _host.RunSeconds(1f, dt); // 5.05 s
        Assert.Equal("1", text.text);
        Assert.True(AllOn(setup.light1));
        Assert.True(AllFrozen(true));

        _host.RunSeconds(0.9f, dt); // 5.95 s
        Assert.False(parts.clock.gameObject.activeSelf);
        _host.RunSeconds(0.1f, dt); // 6.05 s
        Assert.Equal("GO!", text.text);
        Assert.True(AllFrozen(false));
        Assert.True(parts.clock.gameObject.activeSelf);

        _host.RunSeconds(1f, dt); // 7.05 s
        Assert.False(text.gameObject.activeSelf);
        // The lights stay on once shown.
        Assert.True(AllOn(setup.light1) && AllOn(setup.light2) && AllOn(setup.light3));
    }

    [Fact]
    public void PauseHoldsTheCountdown()
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        // At 3.5 s the text is "3", which would give way to "2" half a second later if the pause
        // did not hold.
        _host.RunSeconds(3.5f);
        parts.clock.PauseButton();
        _host.RunSeconds(10f);
        Assert.Equal("3", parts.setup.StartingText.text);
        Assert.False(parts.clock.gameObject.activeSelf);
        parts.clock.ResumeButton();
        // 3.5 s + 2.6 s = 6.1 s of race time, just past GO; the 10 s spent paused must not count.
        _host.RunSeconds(2.6f);
        Assert.Equal("GO!", parts.setup.StartingText.text);
    }

    [Fact]
    public void CarsAddedAfterTheFreezeAreNotTouchedAtGo()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(1.5f);
        var late = parts.tracks[0].enemyCollection[6];
        Assert.False(late.activeSelf);
        // Made kinematic by hand after the freeze at 1 s, so the countdown did not freeze this car
        // itself. A release that freed every car it could find at 6 s would clear the flag again.
        late.GetComponent<Rigidbody>().isKinematic = true;
        late.SetActive(true);
        _host.RunSeconds(5f);
        Assert.True(late.GetComponent<Rigidbody>().isKinematic);
        // The player's car is free, which proves that the release did take place.
        Assert.False(parts.player.GetComponent<Rigidbody>().isKinematic);
    }
    /// <summary>Every lamp board of the start gantry lies wholly inside the chase camera's view during the count.</summary>
    [Theory]
    [InlineData(1)] // first track
    [InlineData(3)] // second
    [InlineData(4)] // third
    public void WholeStartGantryIsInViewDuringTheCount(int level)
    {
        var parts = RaceFixture.Race(_host, 1, level);
        // Late enough for all three lamp groups to be lit and for the chase camera to have taken
        // over.
        _host.RunSeconds(5.05f, 0.01f);
        var view = parts.vehicleCamera.GetComponentInChildren<Camera>();
        Assert.True(view.gameObject.activeInHierarchy);
        // Half the view's height and width per metre of depth, for a 16:9 screen. A field of view
        // of 60 degrees gives tanY 0.577 and tanX 1.026, so 10 m away a point may lie 5.77 m up or
        // 10.26 m aside.
        float tanY = MathF.Tan(view.fieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * 16f / 9f;
        var inverse = Quaternion.Inverse(view.transform.rotation);
        var seen = new List<GameObject>();
        foreach (var list in new[] { parts.setup.light1, parts.setup.light2, parts.setup.light3 })
            foreach (var lamp in list)
            {
                if (!lamp.activeInHierarchy) continue;
                seen.Add(lamp);
                var board = lamp.transform.parent;
                // The board's corners (1 m by 3.2 m) bound its lamps.
                for (int corner = 0; corner < 4; corner++)
                {
                    // Corners 0 to 3 are (-0.5, -1.6), (0.5, -1.6), (-0.5, 1.6) and (0.5, 1.6) in
                    // the board's own plane.
                    var local = new Vector3(corner % 2 == 0 ? -0.5f : 0.5f, corner < 2 ? -1.6f : 1.6f, 0f);
                    // In the camera's own axes Z is the depth, so the limits grow with it and no
                    // division is needed.
                    var p = Vector3.Transform(board.TransformPoint(local) - view.transform.position, inverse);
                    Assert.True(p.Z > 0f && MathF.Abs(p.Y) <= p.Z * tanY && MathF.Abs(p.X) <= p.Z * tanX,
                        $"{board.name} corner {corner} out of view at {p}");
                }
            }
        // Unlit lamps are skipped above, so without this the test would pass with nothing checked.
        Assert.NotEmpty(seen);
    }
}
