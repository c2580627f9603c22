namespace Pitlane.Game.Vehicle;

using System.Collections;
using System.Numerics;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Input;
using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Controls;
using Pitlane.Game.Kit;

/// <summary>Inputs, engine speed, clutch, gearbox, rev limiter, engine start and stop.</summary>
public partial class CarController_Manager
{
    private static readonly WaitForSeconds OneSecond = new(1f);
    private readonly WaitForSeconds _shiftWait = new(0f);
    private readonly List<GearChange> _gearChanges = new(2);

    /// <summary>The controller's own input reading: keys and axes when the kit is set to the keyboard.</summary>
    private void Inputs()
    {
        var settings = VornSettings;
        if (settings.controllerType == VornSettings.ControllerType.Keyboard)
        {
            float vertical = Input.GetAxis(settings.verticalInput);
            gasInput = vertical;
            brakeInput = Mathf.Clamp01(-vertical);
            handbrakeInput = GameControls.Held(settings.handbrakeKB) ? 1f : 0f;
            steerInput = Input.GetAxis(settings.horizontalInput);
            boostInput = GameControls.Held(settings.boostKB) ? 2.5f : 1f;

            if (GameControls.Pressed(settings.lowBeamHeadlightsKB)) lowBeamHeadLightsOn = !lowBeamHeadLightsOn;
            if (GameControls.Pressed(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = true;
            else if (GameControls.Released(settings.highBeamHeadlightsKB)) highBeamHeadLightsOn = false;

            if (GameControls.Pressed(settings.startEngineKB)) KillOrStartEngine();

            if (GameControls.Pressed(settings.rightIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.Right ? IndicatorsOn.Off : IndicatorsOn.Right;
            if (GameControls.Pressed(settings.leftIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.Left ? IndicatorsOn.Off : IndicatorsOn.Left;
            if (GameControls.Pressed(settings.hazardIndicatorKB))
                indicatorsOn = indicatorsOn == IndicatorsOn.All ? IndicatorsOn.Off : IndicatorsOn.All;

            if (GameControls.Pressed(settings.NGear)) NGear = true;
            else if (GameControls.Released(settings.NGear)) NGear = false;

            if (!automaticGear)
            {
                if (GameControls.Pressed(settings.shiftGearUp)) GearShiftUp();
                if (GameControls.Pressed(settings.shiftGearDown)) GearShiftDown();
            }
        }

        if (permanentGas) gasInput = 1f;
    }

    /// <summary>Speed, steering lock, engine speed and reverse permission, every fixed step.</summary>
    private void Engine()
    {
        float step = Time.fixedDeltaTime;
        speed = rigid != null ? rigid.velocity.Length() * 3.6f : 0f;
        steerAngle = Mathf.Lerp(orgSteerAngle, highspeedsteerAngle, speed / highspeedsteerAngleAtspeed);

        float w = 0f;
        var first = _wheelTypeChoise == WheelType.FWD ? FrontLeftWheelCollider : RearLeftWheelCollider;
        var second = _wheelTypeChoise == WheelType.FWD ? FrontRightWheelCollider : RearRightWheelCollider;
        if (first != null && second != null) w = (first.roadSpeed + second.roadSpeed) * direction * 0.5f;

        float gearTop = maxSpeedForGear.Length > currentGear ? maxSpeedForGear[currentGear] : 0f;
        float coupled = Mathf.Lerp(0f, 1f, (1f - clutchInput) * w / gearTop);
        float target = Mathf.Clamp01(coupled + _gasInput * clutchInput + idleInput);

        float limit = maxEngineRPM * 1.1f;
        float r = Mathf.MoveTowards(rawEngineRPM, limit * target, engineInertia * 100f);
        r = Mathf.Clamp(r, 0f, limit);

        float fuel;
        if (fuelTank > 0f) fuel = fuelInput;
        else
        {
            fuel = 0f;
            if (engineRunning) { fuelInput = 0f; engineRunning = false; }
        }
        rawEngineRPM = r * fuel;

        // Slow to settle near idle, quick near the limit.
        engineRPM = Mathf.Lerp(engineRPM, rawEngineRPM, Mathf.Lerp(step * 5f, step * 50f, rawEngineRPM / maxEngineRPM));

        if (autoReverse) canGoReverseNow = true;
        else if (_brakeInput < 0.5f && speed < 5f) canGoReverseNow = true;
        else if (_brakeInput > 0f && LocalForwardVelocity() > 1f) canGoReverseNow = false;
    }

    /// <summary>Idle throttle and clutch opening, every fixed step while controllable.</summary>
    private void Clutch()
    {
        float step = Time.fixedDeltaTime;
        idleInput = engineRunning ? Mathf.Lerp(1f, 0f, engineRPM / minEngineRPM) : 0f;

        float k;
        if (currentGear != 0)
        {
            k = changingGear ? 1f : 0f;
        }
        else if (useClutchMarginAtFirstGear && launched < 0.25f)
        {
            // At standstill 1/0 is unbounded: the clutch ends fully open.
            k = 1f / speed;
        }
        else
        {
            float rear = RearLeftWheelCollider != null && RearRightWheelCollider != null
                ? (RearLeftWheelCollider.roadSpeed + RearRightWheelCollider.roadSpeed) * 0.5f
                : 0f;
            float firstTarget = targetSpeedForGear.Length > 0 ? targetSpeedForGear[0] : 0f;
            k = Mathf.Lerp(1f, Mathf.Lerp(clutchInertia, 0f, rear / firstTarget), MathF.Abs(_gasInput));
        }

        clutchInput = Mathf.Lerp(clutchInput, k, step * 5f);
        if (cutGas || handbrakeInput >= 0.1f) clutchInput = 1f;
        if (NGear) clutchInput = 1f;
        clutchInput = Mathf.Clamp01(clutchInput);
    }

    /// <summary>Reverse by the brake pedal, automatic shifting and the reversing beeper, every fixed step while controllable.</summary>
    private void GearBox()
    {
        if (!externalController)
        {
            float v = LocalForwardVelocity();
            if (brakeInput > 0.9f && v < 1f && canGoReverseNow && automaticGear && !semiAutomaticGear && !changingGear && direction != -1)
                ShiftTo(-1);
            else if (brakeInput < 0.1f && v > -1f && direction == -1 && !changingGear && automaticGear && !semiAutomaticGear)
                ShiftTo(0);
        }

        if (automaticGear)
        {
            if (currentGear < totalGears - 1 && !changingGear && currentGear < targetSpeedForGear.Length
                && speed >= targetSpeedForGear[currentGear] * 0.9f
                && FrontLeftWheelCollider != null && FrontLeftWheelCollider.wheelCollider.rpm > 0f
                && (!semiAutomaticGear || direction != -1))
            {
                ShiftTo(currentGear + 1);
            }
            else if (currentGear > 0 && !changingGear && speed < targetSpeedForGear[currentGear - 1] * 0.7f && direction != -1)
            {
                ShiftTo(currentGear - 1);
            }
        }

        if (reversingSound != null)
        {
            if (direction == -1)
            {
                if (!reversingSound.isPlaying) reversingSound.Play();
                float firstTarget = targetSpeedForGear.Length > 0 ? targetSpeedForGear[0] : 0f;
                reversingSound.volume = Mathf.Lerp(0f, 1f, speed / firstTarget);
                reversingSound.pitch = reversingSound.volume;
            }
            else
            {
                if (reversingSound.isPlaying) reversingSound.Stop();
                reversingSound.volume = 0f;
                reversingSound.pitch = 0f;
            }
        }
    }

    /// <summary>Throttle cut at the limit, back on below 95 % of it.</summary>
    private void RevLimiter()
    {
        if (useRevLimiter && engineRPM >= maxEngineRPM) cutGas = true;
        else if (engineRPM < maxEngineRPM * 0.95f) cutGas = false;
    }

    public void KillEngine()
    {
        fuelInput = 0f;
        engineRunning = false;
    }

    public void KillOrStartEngine()
    {
        if (engineRunning) KillEngine();
        else StartCoroutine(StartEngineDelayed());
    }

    public void StartEngine() => StartCoroutine(StartEngineDelayed());

    public void StartEngine(bool instantStart)
    {
        if (instantStart)
        {
            fuelInput = 1f;
            engineRunning = true;
        }
        else
        {
            StartCoroutine(StartEngineDelayed());
        }
    }

    /// <summary>Plays the start clip, waits a second with the engine off, then runs it.</summary>
    public IEnumerator StartEngineDelayed()
    {
        engineRunning = false;
        engineStartSound = VornCreateAudioSource.NewAudioSource(gameObject, "Engine Start AudioSource", 5f, 10f, 1f, engineStartClip, false, true, true);
        if (engineStartSound != null && engineStartSound.clip != null && !engineStartSound.isPlaying) engineStartSound.Play();
        yield return OneSecond;
        engineRunning = true;
        fuelInput = 1f;
        yield return OneSecond;
    }

    public void GearShiftUp()
    {
        if (currentGear < totalGears - 1 && !changingGear)
        {
            if (direction == -1) ShiftTo(0);
            else ShiftTo(currentGear + 1);
        }
    }

    public void GearShiftDown()
    {
        if (currentGear >= 0) ShiftTo(currentGear - 1);
    }

    /// <summary>Two gear changes ready before the race (one landing while the next starts), so the first shifts allocate nothing.</summary>
    private void ReserveGearChanges()
    {
        while (_gearChanges.Count < 2) _gearChanges.Add(new GearChange(this));
    }

    /// <summary>The timed gear-change routine for <paramref name="gear"/> (-1 is reverse), for a caller
    /// that runs it itself; the car's own shifts go through <see cref="ShiftTo"/>, which reuses them.</summary>
    public IEnumerator ChangeGear(int gear) => new GearChange(this).For(gear);

    /// <summary>A timed gear change to <paramref name="gear"/> (-1 is reverse): throttle cut for gearShiftingDelay.</summary>
    public void ShiftTo(int gear)
    {
        GearChange change = null;
        for (int i = 0; i < _gearChanges.Count; i++)
            if (!_gearChanges[i].busy) { change = _gearChanges[i]; break; }
        if (change == null) _gearChanges.Add(change = new GearChange(this));
        StartCoroutineWithoutHandle(change.For(gear));
    }

    /// <summary>The start of a gear change: clutch out, the shifting sound; returns the wait until it lands.</summary>
    internal WaitForSeconds BeginGearChange(int gear)
    {
        changingGear = true;
        var settings = VornSettings;
        if (settings.useTelemetry) Log.Info("Shifted to: " + gear.ToString());

        var clips = gearShiftingClips;
        if (clips != null && clips.Length > 0)
        {
            gearShiftingSound = VornCreateAudioSource.NewAudioSource(gameObject, "Gear Shifting AudioSource", 0f, 0.5f,
                settings.maxGearShiftingSoundVolume, clips[GameRandom.Range(0, clips.Length)], false, true, true);
            if (!gearShiftingSound.isPlaying) gearShiftingSound.Play();
        }

        return ShiftWait();
    }

    /// <summary>The end of a gear change: the new gear and direction, neutral if it is held.</summary>
    internal void LandGearChange(int gear)
    {
        if (gear == -1)
        {
            currentGear = 0;
            direction = NGear ? 0 : -1;
        }
        else
        {
            currentGear = gear;
            direction = NGear ? 0 : 1;
        }
        changingGear = false;
    }

    /// <summary>The wait of one shift: one object for every shift, set to the delay of the moment (the
    /// scheduler reads it as the shift yields it, so a shift already waiting keeps its own).</summary>
    private WaitForSeconds ShiftWait()
    {
        _shiftWait.seconds = gearShiftingDelay;
        return _shiftWait;
    }

    /// <summary>The body's velocity along the car's own forward axis, metres per second.</summary>
    private float LocalForwardVelocity() => rigid != null ? transform.InverseTransformDirection(rigid.velocity).Z : 0f;
}
