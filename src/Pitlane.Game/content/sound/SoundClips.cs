namespace Pitlane.Game.Content.Sound;

using Pitlane.Engine.Audio;
using Pitlane.Game.Content;

/// <summary>
/// Every sound clip of the game, made by code the first time it is asked for (or read back from
/// the <see cref="ContentCache"/> of an earlier run) and shared after.
/// Engine loops: play them pitched between 0.75 and 1.75 (the band loops fire at 88 Hz at pitch 1).
/// </summary>
public static class SoundClips
{
    private static readonly Lazy<AudioClip> engineLow = Make("Engine Low", EngineSoundSynth.Low);
    private static readonly Lazy<AudioClip> engineMedium = Make("Engine Medium", EngineSoundSynth.Medium);
    private static readonly Lazy<AudioClip> engineHigh = Make("Engine High", EngineSoundSynth.High);
    private static readonly Lazy<AudioClip> engineIdle = Make("Engine Idle", EngineSoundSynth.Idle);
    private static readonly Lazy<AudioClip> engineStart = Make("Engine Start", EngineSoundSynth.Start);
    private static readonly Lazy<AudioClip> wind = Make("Wind", EffectSoundSynth.Wind);
    private static readonly Lazy<AudioClip> skid = Make("Skid", EffectSoundSynth.Skid);
    private static readonly Lazy<AudioClip> reversing = Make("Reversing Beeper", EffectSoundSynth.ReverseBeeper);
    private static readonly Lazy<AudioClip> nitrous = Make("Nitrous", EffectSoundSynth.NitrousHiss);
    private static readonly Lazy<AudioClip> turbo = Make("Turbo", EffectSoundSynth.TurboWhistle);
    private static readonly Lazy<AudioClip> click = Make("Click", EffectSoundSynth.Click);
    private static readonly Lazy<AudioClip> garage = Make("Garage", EffectSoundSynth.Garage);
    private static readonly Lazy<AudioClip> raceMusic = MakeMusic("Race Music", MusicSynth.Race);
    private static readonly Lazy<AudioClip> menuMusic = MakeMusic("Menu Music", MusicSynth.Menu);
    private static readonly Lazy<AudioClip[]> gearShifts = MakeSet("Gear Shift", 3, EffectSoundSynth.GearShift);
    private static readonly Lazy<AudioClip[]> crashes = MakeSet("Crash", 4, EffectSoundSynth.Crash);
    private static readonly Lazy<AudioClip[]> blowOffs = MakeSet("Blow Off", 3, EffectSoundSynth.BlowOff);

    public static AudioClip EngineLow => engineLow.Value;
    public static AudioClip EngineMedium => engineMedium.Value;
    public static AudioClip EngineHigh => engineHigh.Value;
    public static AudioClip EngineIdle => engineIdle.Value;
    public static AudioClip EngineStart => engineStart.Value;
    /// <summary>Rushing air, a loop to raise with speed.</summary>
    public static AudioClip Wind => wind.Value;
    /// <summary>Tyre squeal under braking, a loop.</summary>
    public static AudioClip Brake => skid.Value;
    /// <summary>The reversing beeper, a loop (0.5 s on, 0.5 s off).</summary>
    public static AudioClip Reversing => reversing.Value;
    public static AudioClip Nitrous => nitrous.Value;
    /// <summary>The turbo whistle, a loop meant to be played pitched up about twice.</summary>
    public static AudioClip Turbo => turbo.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Garage => garage.Value;
    public static AudioClip RaceMusic => raceMusic.Value;
    public static AudioClip MenuMusic => menuMusic.Value;
    public static AudioClip[] GearShifts => gearShifts.Value;
    public static AudioClip[] Crashes => crashes.Value;
    public static AudioClip[] BlowOffs => blowOffs.Value;

    private static Lazy<AudioClip> Make(string name, Func<float[]> build) => new(() => new AudioClip(name, ContentCache.Get(name, () => AudioClip.Quantize(build()))));

    private static Lazy<AudioClip> MakeMusic(string name, Func<float[]> build) => new(() => new AudioClip(name, ContentCache.Get(name, () => AudioClip.Quantize(build()))) { music = true });

    private static Lazy<AudioClip[]> MakeSet(string name, int count, Func<int, float[]> build) => new(() =>
    {
        var set = new AudioClip[count];
        for (int i = 0; i < count; i++)
        {
            string clip = $"{name} {i + 1}";
            int index = i;
            set[i] = new AudioClip(clip, ContentCache.Get(clip, () => AudioClip.Quantize(build(index))));
        }
        return set;
    });
}
