/*
 * Sets a car up, tunes it and takes it down. CreateVehicle links wheels to models, builds the gear
 * tables, starts sound and damage, and then bends the car's values to the chosen behaviour preset.
 * SetTorqueCurves is also meant to be called again and again, and rebuilds the curves only when
 * their inputs change. CreateWheelColliders stands apart: it makes the wheel objects and fills the
 * corner fields that CreateVehicle later reads. Spawn and destroy events tell the rest of the game
 * about the car.
 */
namespace Pitlane.Game.Vehicle;

using System.Collections;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>Creation, enabling and destruction; behaviour presets; gear tables and torque curves; the wheel-collider builder.</summary>
public partial class CarController_Manager
{
    internal const string ZeroGearsError = "You are trying to set your vehicle gear to 0 or below! Why you trying to do this???";
    internal const string NoWheelModelsError = "You haven't choose your Wheel Models. Please select all of your Wheel Models before creating Wheel Colliders. Script needs to know their sizes and positions, aye?";

    private void CreateVehicle()
    {
        var settings = VornSettings;
        // The time step belongs to the whole game, so creating one car changes it for everything
        // else that runs on fixed steps.
        if (settings.overrideFixedTimeStep) Time.fixedDeltaTime = settings.fixedTimeStep;

        rigid = GetComponent<Rigidbody>();
        if (rigid != null) rigid.maxAngularVelocity = settings.maxAngularVelocity;

        allWheelColliders = GetComponentsInChildren<VornWheelCollider>(true);
        if (FrontLeftWheelCollider != null) FrontLeftWheelCollider.wheelModel = FrontLeftWheelTransform;
        if (FrontRightWheelCollider != null) FrontRightWheelCollider.wheelModel = FrontRightWheelTransform;
        if (RearLeftWheelCollider != null) RearLeftWheelCollider.wheelModel = RearLeftWheelTransform;
        if (RearRightWheelCollider != null) RearRightWheelCollider.wheelModel = RearRightWheelTransform;
        // Extra wheels are paired with their models by index; a collider beyond the end of the
        // model list keeps the model it had.
        for (int i = 0; i < ExtraRearWheelsCollider.Length; i++)
            if (ExtraRearWheelsCollider[i] != null && i < ExtraRearWheelsTransform.Length) ExtraRearWheelsCollider[i].wheelModel = ExtraRearWheelsTransform[i];

        orgSteerAngle = steerAngle;

        allContactParticles = new GameObject("All Contact Particles", transform);

        SetTorqueCurves();
        SoundsInitialize();
        if (useDamage) DamageInit();

        // These cars start with the engine already running, without the delayed start that
        // SetEngine uses.
        if (runEngineAtAwake || externalController)
        {
            engineRunning = true;
            fuelInput = 1f;
        }

        // A chassis that already carries the component keeps it, so there is never a second one
        // from here.
        if (chassis != null && chassis.GetComponent<VornChassis>() == null) chassis.AddComponent<VornChassis>();

        // Must come after the rigid body is fetched, because the Drift preset changes its angular
        // drag.
        ApplyBehaviorPreset(settings.behaviorType);

        // The kit's scene manager must be there to hear the spawned and destroyed announcements.
        _ = VornSceneManager.Instance;
    }

    /// <summary>
    /// Each preset pushes the car's own values into a range and leaves those already inside it
    /// alone. The fields are overwritten, so applying another preset later does not bring the
    /// earlier values back. A type without a case here changes nothing.
    /// </summary>
    private void ApplyBehaviorPreset(VornSettings.BehaviorType type)
    {
        switch (type)
        {
            case VornSettings.BehaviorType.Simulator:
                AntiRollAtLeast(1000f);
                break;

            case VornSettings.BehaviorType.Racing:
                steeringHelper = true;
                tractionHelper = true;
                steerHelperLinearVelStrength = Clamp(steerHelperLinearVelStrength, 0.25f, 1f);
                steerHelperAngularVelStrength = Clamp(steerHelperAngularVelStrength, 0.25f, 1f);
                tractionHelperStrength = Clamp(tractionHelperStrength, 0.25f, 1f);
                AntiRollAtLeast(10000f);
                break;

            case VornSettings.BehaviorType.SemiArcade:
                HelpersInsteadOfAids();
                steerHelperLinearVelStrength = Clamp(steerHelperLinearVelStrength, 0.5f, 1f);
                // Equal bounds fix the value whatever the car had, here at 1.
                steerHelperAngularVelStrength = Clamp(steerHelperAngularVelStrength, 1f, 1f);
                tractionHelperStrength = Clamp(tractionHelperStrength, 0.25f, 1f);
                AntiRollAtLeast(10000f);
                gearShiftingDelay = Clamp(gearShiftingDelay, 0f, 0.1f);
                break;

            case VornSettings.BehaviorType.Drift:
                HelpersInsteadOfAids();
                // Drift keeps a wide steering angle at speed, at least 40, so that the driver can
                // hold a slide.
                highspeedsteerAngle = Clamp(highspeedsteerAngle, 40f, 50f);
                highspeedsteerAngleAtspeed = Clamp(highspeedsteerAngleAtspeed, 100f, maxspeed);
                steerHelperAngularVelStrength = Clamp(steerHelperAngularVelStrength, 0.05f, 0.05f);
                // Fixed at 0, which stops SteerHelper from turning the velocity along with the
                // nose; the car can then point away from where it travels.
                steerHelperLinearVelStrength = Clamp(steerHelperLinearVelStrength, 0f, 0f);
                tractionHelperStrength = Clamp(tractionHelperStrength, 0.05f, 0.05f);
                engineTorque = AtLeast(engineTorque, 2000f);
                AntiRollAtLeast(1000f);
                gearShiftingDelay = Clamp(gearShiftingDelay, 0f, 0.15f);
                if (rigid != null) rigid.angularDrag = Clamp(rigid.angularDrag, 0.5f, 1f);
                break;

            case VornSettings.BehaviorType.Fun:
                HelpersInsteadOfAids();
                steerHelperLinearVelStrength = Clamp(steerHelperLinearVelStrength, 0.5f, 1f);
                steerHelperAngularVelStrength = Clamp(steerHelperAngularVelStrength, 1f, 1f);
                highspeedsteerAngle = Clamp(highspeedsteerAngle, 30f, 50f);
                highspeedsteerAngleAtspeed = Clamp(highspeedsteerAngleAtspeed, 100f, maxspeed);
                AntiRollAtLeast(20000f);
                gearShiftingDelay = Clamp(gearShiftingDelay, 0f, 0.1f);
                break;
        }
    }

    /// <summary>The arcade presets steer and keep traction for the driver instead of braking single wheels.</summary>
    private void HelpersInsteadOfAids()
    {
        tractionHelper = true;
        ABS = false;
        TCS = false;
        ESP = false;
        steeringHelper = true;
    }

    /// <summary>
    /// Raises the two side-to-side bars and never softens them: with a lower limit of 10000, 5000
    /// becomes 10000 and 15000 stays. The front-to-rear strength, antiRollVertical, is not touched.
    /// </summary>
    private void AntiRollAtLeast(float lower)
    {
        antiRollFrontHorizontal = AtLeast(antiRollFrontHorizontal, lower);
        antiRollRearHorizontal = AtLeast(antiRollRearHorizontal, lower);
    }

    private static float AtLeast(float value, float lower) => Clamp(value, lower, float.PositiveInfinity);

    /// <summary>Clamp for the presets: when the lower bound is above the upper one, the lower bound wins (a car slower than 100 km/h keeps 100).</summary>
    private static float Clamp(float value, float lower, float upper) => MathF.Max(lower, MathF.Min(value, upper));

    /// <summary>Announces a player-driven car once the frame it was enabled in has ended.</summary>
    private IEnumerator VornPlayerSpawned()
    {
        yield return WaitForEndOfFrame.Instance;
        // Checked after the wait, so a car that is marked as externally controlled during its
        // first frame is not announced as the player's.
        if (!externalController) OnVornPlayerSpawned?.Invoke(this);
    }

    private void DestroyVehicle()
    {
        // Announced before the cameras are detached, so listeners still find the car's hierarchy
        // whole.
        OnVornPlayerDestroyed?.Invoke(this);

        // Cameras under a car that can be controlled are moved to the top level, or they would be
        // destroyed together with it. One that sits on the car's own object cannot be moved away
        // and is skipped.
        if (canControl)
        {
            var cameras = GetComponentsInChildren<IVornVehicleCamera>(true);
            for (int i = 0; i < cameras.Length; i++)
                if (cameras[i] is Component c && c.transform != transform) c.transform.SetParent(null);
        }
    }

    public void SetCanControl(bool state) => canControl = state;

    /// <summary>True starts the delayed engine start; false stops the engine at once.</summary>
    public void SetEngine(bool state)
    {
        // Starting runs as a coroutine, so the engine may not be running yet when this returns.
        if (state) StartCoroutine(StartEngineDelayed());
        else KillEngine();
    }

    /// <summary>Per-gear top and up-shift speeds, every fixed step; torque curves only when maxspeed or the threshold changed.</summary>
    public void SetTorqueCurves()
    {
        // The tables below divide by the gear count and need at least one gear, so a bad count is
        // reported and corrected to 1.
        if (totalGears < 1)
        {
            Log.Error(ZeroGearsError);
            totalGears = 1;
        }
        int n = totalGears;

        // Null and empty are handled first because the next checks read Length. There is one
        // up-shift speed fewer than gears, since the last gear has nothing above it. A new table
        // starts at zero, so up-shift speeds set by hand survive only while their count fits.
        if (maxSpeedForGear == null || maxSpeedForGear.Length == 0) maxSpeedForGear = new float[n];
        if (targetSpeedForGear == null || targetSpeedForGear.Length == 0) targetSpeedForGear = new float[n - 1];
        if (maxSpeedForGear.Length != n) maxSpeedForGear = new float[n];
        if (targetSpeedForGear.Length + 1 != n) targetSpeedForGear = new float[n - 1];

        // Gears share 110% of maxspeed evenly: with 6 gears and a maxspeed of 240, the first ends
        // at 44 and the last at 264, a little above the car's limit.
        for (int i = 0; i < n; i++)
            maxSpeedForGear[i] = Mathf.Lerp(0f, maxspeed * 1.1f, (float)(i + 1) / n);

        // Up-shift speeds divide maxspeed times the threshold in the same way. With 6 gears, 240
        // and a threshold of 0.8, the first shift comes at 32 and the fifth at 160.
        if (autoGenerateTargetSpeedsForChangingGear)
            for (int i = 0; i < n - 1; i++)
                targetSpeedForGear[i] = Mathf.Lerp(0f, maxspeed * Mathf.Clamp01(gearShiftingThreshold), (float)(i + 1) / n);

        // The speed tables above are refreshed on each call, but the curves and the gear reset
        // below are reached only when maxspeed or the threshold differs from the last build.
        if (!autoGenerateGearCurves || (orgMaxSpeed == maxspeed && orgGearShiftingThreshold == gearShiftingThreshold)) return;

        // Rebuilt in place: chasers' boosts change maxspeed during a race.
        if (engineTorqueCurve == null || engineTorqueCurve.Length != n) engineTorqueCurve = new AnimationCurve[n];
        // A rebuild also puts the gearbox back to its first gear.
        currentGear = 0;
        for (int i = 0; i < n; i++)
        {
            var curve = engineTorqueCurve[i] ??= new AnimationCurve();
            curve.Clear();
            // The key at 0 is added first so that MoveKey has an index 0 to replace in both
            // branches.
            curve.AddKey(new Keyframe(0f, 1f));
            if (i == 0)
            {
                // First gear pulls hardest: 2 at standstill, 2.5 at a fifth of its top speed and 0
                // at the top. With a top of 44, the peak lies at 8.8.
                curve.MoveKey(0, new Keyframe(0f, 2f));
                curve.AddKey(maxSpeedForGear[0] / 5f, 2.5f);
                curve.AddKey(maxSpeedForGear[0], 0f);
            }
            else
            {
                // Higher gears pull less and peak later. For i = 2 of 6 gears and a maxspeed of
                // 240, the keys are about 0.53 at 0, 0.83 at 40, 0.15 at 120 and -3 at 240, so
                // torque turns negative once the gear is well past its top.
                float top = Mathf.Lerp(0f, maxspeed, (float)(i + 1) / n);
                curve.MoveKey(0, new Keyframe(0f, Mathf.Lerp(1f, 0.05f, (float)(i + 1) / n)));
                curve.AddKey(Mathf.Lerp(0f, maxspeed * 0.5f, (float)i / n), Mathf.Lerp(1f, 0.5f, (float)i / n));
                curve.AddKey(top, 0.15f);
                curve.AddKey(top * 2f, -3f);
            }
            engineTorqueCurve[i] = curve;
            // Remembering the inputs is what lets the next call leave early.
            orgMaxSpeed = maxspeed;
            orgGearShiftingThreshold = gearShiftingThreshold;
        }
    }

    /// <summary>
    /// Builds wheel colliders from the wheel models (a set-up step for a car object, not run during
    /// play): one object per model under "Wheel Colliders", sized from the model's renderers, with a
    /// kit wheel component and the standard suspension and tyres.
    /// </summary>
    public void CreateWheelColliders()
    {
        // This order decides which corner each wheel ends up in, because the finished wheels are
        // handed out by index at the end.
        var models = new List<Transform>
        {
            FrontLeftWheelTransform, FrontRightWheelTransform, RearLeftWheelTransform, RearRightWheelTransform,
        };
        // The extra models are used only when the first of them is set.
        if (ExtraRearWheelsTransform != null && ExtraRearWheelsTransform.Length > 0 && ExtraRearWheelsTransform[0] != null)
            models.AddRange(ExtraRearWheelsTransform);

        // The front-left model is the one that must exist; other empty entries are skipped in the
        // loop. Leaving here is harmless to the car's rotation, which has not been changed yet.
        if (models[0] == null)
        {
            Log.Error(NoWheelModelsError);
            return;
        }

        var savedRotation = transform.rotation;
        // With the car unrotated, world boxes line up with its axes, so a wheel's height and
        // length can be read from Y and Z. The rotation is put back at the end, and a return added
        // in between would have to restore it too.
        transform.rotation = Quaternion.Identity;

        var holder = new GameObject("Wheel Colliders", transform);
        holder.transform.localRotation = Quaternion.Identity;
        holder.transform.localPosition = Vector3.Zero;
        holder.transform.localScale = Vector3.One;

        for (int m = 0; m < models.Count; m++)
        {
            var model = models[m];
            if (model == null) continue;
            var wheelObject = new GameObject(model.gameObject.name, holder.transform);
            wheelObject.transform.position = model.position;
            // The collider takes the car's rotation and not the model's, so a wheel model with
            // turned axes still gets an upright collider.
            wheelObject.transform.rotation = transform.rotation;
            wheelObject.transform.localScale = Vector3.One;

            var collider = wheelObject.AddComponent<WheelCollider>();

            // The part longest along Z sets the wheel's size, so a rim or other smaller part does
            // not shrink it. Starting from an empty box means a model without a usable mesh ends
            // with radius 0.
            var widest = default(Bounds);
            var renderers = model.gameObject.GetComponentsInChildren<MeshRenderer>(true);
            for (int r = 0; r < renderers.Length; r++)
            {
                // A renderer on the car's own object is the body, not a wheel part.
                if (renderers[r].transform == transform) continue;
                var b = WorldBounds(renderers[r]);
                if (b.size.Z > widest.size.Z) widest = b;
            }
            // The box is in world units while the radius is scaled with the car: a half height of
            // 0.7 on a car scaled by 2 gives 0.35.
            collider.radius = widest.extents.Y / transform.localScale.Y;

            wheelObject.AddComponent<VornWheelCollider>();

            collider.suspensionSpring = new JointSpring { spring = 40000f, damper = 1500f, targetPosition = 0.5f };
            // Travel divides by this distance when the anti-roll bars run, so it must stay above
            // zero.
            collider.suspensionDistance = 0.2f;
            collider.forceAppPointDistance = 0f;
            collider.mass = 40f;
            collider.wheelDampingRate = 1f;
            collider.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.3f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.6f, stiffness = 1.5f };
            // Both directions peak at slip 0.3, but sideways grip falls only to 0.8 beyond it
            // where forward grip falls to 0.6, so a sliding tyre keeps more hold sideways than a
            // spinning one does forward.
            collider.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.3f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.8f, stiffness = 1.5f };
        }

        // This finds wheel components anywhere under the car, so the method expects a car that has
        // none yet; older ones would be counted in the indices below.
        var wheels = GetComponentsInChildren<VornWheelCollider>(true);
        // Fewer wheel models than corners leave the last corners without a wheel (no crash).
        FrontLeftWheelCollider = wheels.Length > 0 ? wheels[0] : null;
        FrontRightWheelCollider = wheels.Length > 1 ? wheels[1] : null;
        RearLeftWheelCollider = wheels.Length > 2 ? wheels[2] : null;
        RearRightWheelCollider = wheels.Length > 3 ? wheels[3] : null;
        // The list is as long as the extra models' list, and empty when that is null; the first
        // four wheels belong to the corners, hence i + 4.
        ExtraRearWheelsCollider = new VornWheelCollider[ExtraRearWheelsTransform?.Length ?? 0];
        for (int i = 0; i < ExtraRearWheelsCollider.Length; i++) ExtraRearWheelsCollider[i] = i + 4 < wheels.Length ? wheels[i + 4] : null;

        transform.rotation = savedRotation;
    }

    /// <summary>World-space box around a renderer's mesh.</summary>
    private static Bounds WorldBounds(MeshRenderer renderer)
    {
        var filter = renderer.GetComponent<MeshFilter>();
        var mesh = filter?.sharedMesh;
        // Without a mesh the box has no size, and since the caller looks for a strictly larger
        // one, it is never chosen.
        if (mesh == null) return new Bounds(renderer.transform.position, Vector3.Zero);
        var local = mesh.bounds;
        var matrix = renderer.transform.localToWorldMatrix;
        var result = new Bounds(Vector3.Transform(local.center, matrix), Vector3.Zero);
        // All eight corners are transformed because a rotated mesh can reach furthest at any of
        // them. The three bits of the number choose the sides: corner 5 is +X, -Y, +Z.
        for (int corner = 0; corner < 8; corner++)
        {
            var p = local.center + new Vector3(
                (corner & 1) == 0 ? -local.extents.X : local.extents.X,
                (corner & 2) == 0 ? -local.extents.Y : local.extents.Y,
                (corner & 4) == 0 ? -local.extents.Z : local.extents.Z);
            result.Encapsulate(Vector3.Transform(p, matrix));
        }
        return result;
    }
}
