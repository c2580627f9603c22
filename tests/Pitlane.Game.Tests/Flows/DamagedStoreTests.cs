namespace Pitlane.Game.Tests.Flows;

using System.Numerics;
using System.Reflection;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Storage;
using Pitlane.Game.Frontend;
using Pitlane.Game.Progression;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>
/// A damaged or edited store can hold any int under any key. Each key the race and the menu read
/// is set to the ends of the range and just past what the game writes; the scene starts and runs
/// for a few seconds with no exception, no error and no NaN in any car.
/// </summary>
public class DamagedStoreTests : IDisposable
{
    private const float Dt = 1f / 50f;
    private readonly LogRecorder _log;
    private readonly GameHost _host;

    public DamagedStoreTests()
    {
        Log.writeToConsole = false;
        _log = new LogRecorder();
        _host = GameBootstrap.CreateHost("", 777);
    }

    public void Dispose()
    {
        Input.state.ReleaseAll();
        _log.Dispose();
        _host.Dispose();
        Log.writeToConsole = true;
    }

    // Key and the highest value the game itself stores there; the table adds one past it.
    private static readonly (string key, int upper)[] RaceKeys =
    [
        (DataFile.RacingFaceselect, 4), (DataFile.Face1, 30), (DataFile.Face2, 11), (DataFile.Face3, 11), (DataFile.Face4, 11),
        (DataFile.ControlSetting, 2), (DataFile.Music, 1), (DataFile.Vfx, 1), (DataFile.selectplayerCar, 10),
        (DataFile.UpgradeSpeed + "0", 11), (DataFile.upgradeAcc + "0", 11), (DataFile.Upgradebrake + "0", 11),
        (DataFile.GoldCoin, int.MaxValue - 1), (DataFile.exprience, int.MaxValue - 1),
        (DataFile.Unlockedface1, 30), (DataFile.StarFace1 + "1", 3),
    ];

    private static readonly (string key, int upper)[] MenuKeys =
    [
        (DataFile.GoldCoin, int.MaxValue - 1), (DataFile.exprience, int.MaxValue - 1), (DataFile.Playerlevel, int.MaxValue - 1),
        (DataFile.ControlSetting, 2), (DataFile.graphic, 3), (DataFile.selectplayerCar, 10), (DataFile.UnlockedCar + "0", 0),
        (DataFile.UpgradeSpeed + "0", 11), (DataFile.upgradeAcc + "0", 11), (DataFile.Upgradebrake + "0", 11), (DataFile.UpgradeControlling + "0", 11),
        (DataFile.RacingFaceselect, 4), (DataFile.Face1, 30), (DataFile.Unlockedface1, 30), (DataFile.Unlockedface2, 11),
        (DataFile.StarFace1 + "1", 3), (DataFile.Music, 1), (DataFile.Vfx, 1), ("adscheck", 3), ("firstaccess", 1),
    ];

    public static TheoryData<int, string, int> Values()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var (scene, keys) in new[] { (GameScenes.Race, RaceKeys), (GameScenes.Menu, MenuKeys) })
            foreach (var (key, upper) in keys)
                foreach (int v in new[] { int.MinValue, -1, 0, upper == int.MaxValue - 1 ? int.MaxValue : upper + 1, int.MaxValue }.Distinct())
                    data.Add(scene, key, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void SceneRunsWithAnyStoredValue(int scene, string key, int value)
    {
        PlayerPrefs.SetInt("firstaccess", 1);
        PlayerPrefs.SetInt(DataFile.RacingFaceselect, 1);
        PlayerPrefs.SetInt(DataFile.Face1, 1);
        PlayerPrefs.SetInt(key, value);

        _host.LoadScene(scene);
        if (scene == GameScenes.Race)
        {
            // Through the countdown, then full throttle: the drivetrain works from the stored upgrades.
            _host.RunSeconds(6.2f, Dt);
            Input.state.SetKey(KeyCode.UpArrow, true);
        }
        _host.RunSeconds(2f, Dt);
        if (scene == GameScenes.Menu)
        {
            // The garage reads the upgrade levels of the car on show.
            var garage = EngineObject.FindObjectOfType<GarageSystem>(true);
            garage?.UpgradeSystemUpdate();
            garage?.UpgradeSpeed();
            _host.RunSeconds(0.5f, Dt);
        }

        foreach (var car in EngineObject.FindObjectsOfType<CarController_Manager>(true)) AssertFinite(car, car.name);
        foreach (var body in EngineObject.FindObjectsOfType<Rigidbody>(true))
        {
            AssertFinite(body.position, body.name + " position");
            AssertFinite(body.velocity, body.name + " velocity");
        }
        Assert.Empty(_log.Errors);
        int lowest = key == DataFile.GoldCoin ? Math.Min(0, value) : 0;
        Assert.True(PlayerPrefs.GetInt(DataFile.GoldCoin) >= lowest, "coins went negative");
    }

    /// <summary>Every number the controller keeps (its state and its tuning, as the race left them).</summary>
    private static void AssertFinite(CarController_Manager car, string name)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var type = car.GetType(); type != typeof(Behaviour); type = type.BaseType)
            foreach (var field in type.GetFields(all | BindingFlags.DeclaredOnly))
            {
                object v = field.GetValue(car);
                if (v is float f) Assert.True(float.IsFinite(f), $"{name}.{field.Name} = {f}");
                else if (v is Vector3 vec) AssertFinite(vec, $"{name}.{field.Name}");
            }
        AssertFinite(car.transform.position, name + " position");
    }

    private static void AssertFinite(Vector3 v, string what) =>
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"{what} = {v}");
}
