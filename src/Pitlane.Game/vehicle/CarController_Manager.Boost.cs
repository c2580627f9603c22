namespace Pitlane.Game.Vehicle;

using Pitlane.Engine.Mathematics;
using Pitlane.Engine.Timing;
using Pitlane.Game.Kit;

/// <summary>Turbo, nitrous, fuel and engine heat: each fixed step after the gearbox, in that order.</summary>
public partial class CarController_Manager
{
    /// <summary>Most turbo pressure there is.</summary>
    internal const float MaxTurboBoost = 30f;

    /// <summary>The pressure the turbo heads for: full throttle or a screaming engine alone fill it.</summary>
    internal static float TurboTarget(float gas, float rpm, float maxRpm) =>
        Mathf.Clamp(MathF.Pow(gas, 10f) * MaxTurboBoost + MathF.Pow(rpm / maxRpm, 10f) * MaxTurboBoost, 0f, MaxTurboBoost);

    internal partial void Turbo()
    {
        if (!useTurbo) return;
        float step = Time.fixedDeltaTime;
        if (turboSound == null)
        {
            turboSound = VornCreateAudioSource.NewAudioSource(gameObject, "Turbo Sound AudioSource", 0.1f, 0.5f, 0f, turboClip, true, true, false);
            VornCreateAudioSource.NewHighPassFilter(turboSound, 10000f, 10);
        }

        turboBoost = Mathf.Lerp(turboBoost, TurboTarget(_gasInput, engineRPM, maxEngineRPM), step * 10f);

        // The whistle's volume follows the pressure more slowly, so pressure below it means the
        // throttle was just lifted: vent.
        if (turboBoost >= 25f && turboBoost < turboSound.volume * MaxTurboBoost && blowSound != null && !blowSound.isPlaying)
            PlayBlowOff();

        turboSound.volume = Mathf.Lerp(turboSound.volume, turboBoost / MaxTurboBoost, step * 5f);
        turboSound.pitch = Mathf.Lerp(Mathf.Clamp(turboSound.pitch, 2f, 3f), turboBoost / MaxTurboBoost * 2f, step * 5f);
    }

    internal partial void NOS()
    {
        if (!useNOS) return;
        float step = Time.fixedDeltaTime;
        if (NOSSound == null)
            NOSSound = VornCreateAudioSource.NewAudioSource(gameObject, "NOS Sound AudioSource", 5f, 10f, 1f, NOSClip, true, false, false);
        if (blowSound == null)
            blowSound = VornCreateAudioSource.NewAudioSource(gameObject, "NOS Blow", 1f, 10f, 1f, null, false, false, false);

        if (boostInput > 1.5f && _gasInput >= 0.8f && NoS > 5f)
        {
            NoS -= NoSConsumption * step;
            NoSRegenerateTime = 0f;
            if (!NOSSound.isPlaying) NOSSound.Play();
            return;
        }

        if (NoS < 100f && NoSRegenerateTime > 3f) NoS += NoSConsumption / 1.5f * step;
        NoSRegenerateTime += step;
        if (NOSSound.isPlaying)
        {
            NOSSound.Stop();
            PlayBlowOff();
        }
    }

    internal partial void Fuel()
    {
        fuelTank = Mathf.Clamp(fuelTank - engineRPM / 10000f * fuelConsumptionRate * Time.fixedDeltaTime, 0f, fuelTankCapacity);
    }

    internal partial void EngineHeat()
    {
        float step = Time.fixedDeltaTime;
        engineHeat += engineRPM / 10000f * engineHeatRate * step;
        if (engineHeat > engineCoolingWaterThreshold) engineHeat -= engineCoolRate * step;
        engineHeat -= engineCoolRate / 10f * step;
        engineHeat = Mathf.Clamp(engineHeat, 15f, 120f);
    }

    /// <summary>A random blow-off clip on the shared blow-off source; nothing when the list is empty.</summary>
    private void PlayBlowOff()
    {
        var clips = VornSettings.blowoutClip;
        if (blowSound == null || clips == null || clips.Length == 0) return;
        blowSound.clip = clips[GameRandom.Range(0, clips.Length)];
        blowSound.Play();
    }
}
