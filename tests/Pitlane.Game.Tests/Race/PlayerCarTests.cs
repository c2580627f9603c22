/*
 * Checks what the race scene does to the player's car by comparing it with a car of the same
 * number built without the player's preparation. Each test stores a mode, a level and perhaps
 * upgrade levels through RaceFixture.Race, which loads the scene, and then reads the controller
 * from the returned parts. xUnit makes a new instance of the class for each test case, so each
 * case runs on its own host, which Dispose ends. The last two tests hand trigger volumes to the
 * car and look at the race results.
 */
namespace Pitlane.Game.Tests.Race;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Content.Cars;
using Pitlane.Game.Content.Textures;
using Pitlane.Game.Race;
using Pitlane.Game.Vehicle;

/// <summary>The player car takes the garage's paint and upgrades, and ends a race with opponents at the finish.</summary>
public class PlayerCarTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The controller comes out through the callback, so Build has to call it before returning;
    /// otherwise the result would still be null.
    /// </summary>
    private static CarController_Manager Designer(int car)
    {
        CarController_Manager reference = null;
        // The same car built without the player's preparation gives the designer's values.
        CarFactory.Build(car, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, false, c => reference = c);
        return reference;
    }

    [Fact]
    public void NewPlayerDrivesCarZeroWithTheDesignersValues()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        var car = parts.player;
        var reference = Designer(0);
        Assert.Equal(0, car.GetComponent<PlayerSpawing>().playercar);
        Assert.Same(CarPaintTextures.Get(0), car.GetComponentInChildren<MeshRenderer>().material.mainTexture);
        Assert.Equal(reference.maxspeed, car.maxspeed);
        Assert.Equal(reference.brakeTorque, car.brakeTorque);
        Assert.Equal(reference.maxEngineRPM, car.maxEngineRPM);
    }

    [Fact]
    public void UpgradesOfTheChosenCarRaiseItsController()
    {
        // The keys end in the car's number. Levels stored for car 0 show that another car's
        // upgrades stay out: with car 4 chosen, speed level 3 gives +60 (20 a level), brake level
        // 11 gives +11000 (1000 a level), and acceleration level 0 leaves the engine speeds alone
        // although car 0 has level 5.
        var parts = RaceFixture.Race(_host, 1, 1,
            (DataFile.selectplayerCar, 4), ("upgradeSpeed4", 3), ("UpgradeAcc4", 0), ("UpgradeBrake4", 11),
            ("upgradeSpeed0", 7), ("UpgradeAcc0", 5));
        var car = parts.player;
        var reference = Designer(4);
        Assert.Same(CarPaintTextures.Get(4), car.GetComponentInChildren<MeshRenderer>().material.mainTexture);
        Assert.Equal(reference.maxspeed + 60f, car.maxspeed);
        Assert.Equal(reference.maxEngineRPM, car.maxEngineRPM);
        Assert.Equal(reference.minEngineRPM, car.minEngineRPM);
        Assert.Equal(reference.brakeTorque + 11000f, car.brakeTorque);
        Assert.Equal(220f, car.brakeInput);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(5, 1.15f)]
    [InlineData(11, 1.33f)]
    [InlineData(40, 1.33f)] // a stored level past the garage's last counts as the last
    public void ControlUpgradeOfTheChosenCarGivesItsTyresGripAndItsSteeringHelp(int level, float grip)
    {
        // The helper's own strength comes from the behaviour preset the car wakes with: take it from a race without the upgrade.
        var plain = RaceFixture.Race(_host, 1, 1, (DataFile.selectplayerCar, 4)).player;
        // Copied into locals before the race scene is loaded a second time on the same host, so
        // the comparison no longer depends on the first car.
        float linear = plain.steerHelperLinearVelStrength, angular = plain.steerHelperAngularVelStrength;
        var parts = RaceFixture.Race(_host, 1, 1, (DataFile.selectplayerCar, 4), (DataFile.UpgradeControlling + "4", level), (DataFile.UpgradeControlling + "0", 9));
        var car = parts.player;
        var reference = Designer(4);
        float Side(CarController_Manager c, int wheel) => new[] { c.FrontLeftWheelCollider, c.FrontRightWheelCollider, c.RearLeftWheelCollider, c.RearRightWheelCollider }[wheel].wheelCollider.sidewaysFriction.stiffness;
        // Grip multiplies the designer's stiffness on each wheel, while the steering help below is
        // added: level 5 means a factor of 1.15 and 0.15 more strength. Level 40 has to give the
        // same 1.33 as level 11.
        for (int w = 0; w < 4; w++) Assert.Equal(Side(reference, w) * grip, Side(car, w), 3);
        int counted = Math.Min(level, PlayerSpawing.MaxControlLevel);
        Assert.Equal(linear + 0.03f * counted, car.steerHelperLinearVelStrength, 4);
        Assert.Equal(angular + 0.03f * counted, car.steerHelperAngularVelStrength, 4);
        // The opponents drive the same model and keep its own grip.
        var opponent = parts.tracks[0].enemyCollection[0].GetComponent<CarController_Manager>();
        Assert.Equal(Side(reference, 0), Side(opponent, 0), 3);
    }

    [Theory]
    [InlineData("FinishingTrigger", true)]
    [InlineData("Cloud", true)]
    [InlineData("Brake", false)]
    public void RaceEndingVolumesEndTheRaceWithOpponents(string tag, bool ends)
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(7f);
        var volume = new GameObject("Volume") { tag = tag }.AddComponent<BoxCollider>();
        // The entry is a direct call and no frame runs after it, so the race has to end inside the
        // handler. Where the volume stands plays no part.
        RaceFixture.Enter(parts.player.GetComponent<PlayerSpawing>(), volume);
        Assert.Equal(ends, parts.results.isGameOver);
        if (ends) Assert.True(parts.results.FinishingPanel.activeSelf);
    }

    [Fact]
    public void FinishVolumeOutsideTheRaceWithOpponentsDoesNothing()
    {
        // Mode 2 with the same tag and the same seven seconds shows that the mode, and not the tag
        // alone, decides whether the volume counts.
        var parts = RaceFixture.Race(_host, 2, 1);
        _host.RunSeconds(7f);
        var volume = new GameObject("Volume") { tag = "FinishingTrigger" }.AddComponent<BoxCollider>();
        RaceFixture.Enter(parts.player.GetComponent<PlayerSpawing>(), volume);
        Assert.False(parts.results.isGameOver);
    }
}
