namespace Pitlane.Game.Race;

using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Storage;
using Pitlane.Game.Kit;
using Pitlane.Game.Progression;
using Pitlane.Game.Vehicle;

/// <summary>
/// On the player's car: paints it with the chosen garage car's texture, adds the bought upgrades
/// to its controller (and the control upgrade to its tyres and steering helper), and ends a race with opponents when the car crosses the finish.
/// </summary>
public sealed class PlayerSpawing : Behaviour
{
    public List<Texture2D> textures = new();
    public int playercar;

    protected override void Awake()
    {
        playercar = PlayerPrefs.GetInt(DataFile.selectplayerCar);
        string car = playercar.ToString(CultureInfo.InvariantCulture);
        int speed = UpgradeLevel(DataFile.UpgradeSpeed + car);
        int acceleration = UpgradeLevel(DataFile.upgradeAcc + car);
        int brake = UpgradeLevel(DataFile.Upgradebrake + car);
        int control = UpgradeLevel(DataFile.UpgradeControlling + car);
        Log.Info("Player texture" + car);
        var body = GetComponentInChildren<MeshRenderer>();
        // A stored index outside the paint list keeps the designer's paint rather than failing.
        if (body != null && playercar >= 0 && playercar < textures.Count)
            body.material.SetTexture("_MainTex", textures[playercar]);
        var controller = GetComponent<CarController_Manager>();
        if (controller == null) return;
        controller.maxspeed += 20f * speed;
        controller.maxEngineRPM += 1000f * acceleration;
        controller.minEngineRPM += 1000f * acceleration;
        controller.brakeTorque += 1000f * brake;
        controller.brakeInput += 20f * brake;
        ApplyControlUpgrade(controller, control);
    }

    /// <summary>Sideways tyre grip added per control level, as a share of the car's own.</summary>
    public const float GripPerControlLevel = 0.03f;

    /// <summary>Steering helper strength (both of its terms) added per control level.</summary>
    public const float SteerHelpPerControlLevel = 0.03f;

    public const int MaxControlLevel = GarageSystem.MaxUpgradeLevel;

    /// <summary>
    /// The control upgrade the garage sells: each level gives the tyres more sideways grip and the
    /// steering helper a firmer hand, so the car corners faster and settles sooner after a swerve.
    /// </summary>
    public static void ApplyControlUpgrade(CarController_Manager controller, int level)
    {
        level = Math.Clamp(level, 0, MaxControlLevel);
        if (controller == null || level == 0) return;
        float grip = 1f + GripPerControlLevel * level;
        MoreGrip(controller.FrontLeftWheelCollider, grip);
        MoreGrip(controller.FrontRightWheelCollider, grip);
        MoreGrip(controller.RearLeftWheelCollider, grip);
        MoreGrip(controller.RearRightWheelCollider, grip);
        controller.steerHelperLinearVelStrength += SteerHelpPerControlLevel * level;
        controller.steerHelperAngularVelStrength += SteerHelpPerControlLevel * level;
    }

    private static void MoreGrip(VornWheelCollider wheel, float factor)
    {
        var collider = wheel != null ? wheel.wheelCollider : null;
        if (collider == null) return;
        var sideways = collider.sidewaysFriction;
        sideways.stiffness *= factor;
        collider.sidewaysFriction = sideways;
        // The aids scale the tyre from this as its own grip.
        wheel.CaptureFriction();
    }

    /// <summary>
    /// The garage stores 0 to 11; an edited or damaged store can hold anything, and a level below 0
    /// would take the engine's speeds under zero (no drivetrain survives that), so it is held to that range.
    /// </summary>
    private static int UpgradeLevel(string key) => Math.Clamp(PlayerPrefs.GetInt(key), 0, GarageSystem.MaxUpgradeLevel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || GameManager.instance == null) return;
        string tag = other.tag;
        if (tag == RaceTags.FinishingTrigger) GameManager.instance.GameOver();
        if (tag == RaceTags.Cloud) GameManager.instance.GameOver();
    }
}
