namespace Pitlane.Game.Tests.Sound;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Core;
using Pitlane.Engine.Diagnostics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Input;
using Pitlane.Game.Controls;
using Pitlane.Game.Kit;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Race;
using Pitlane.Game.Vehicle;

/// <summary>What the mixer renders from a real race: the player's engine as heard from the vehicle camera.</summary>
public class RaceSoundTests : IDisposable
{
    private readonly GameHost _host = RaceFixture.Host();
    private AudioMixer mixer => _host.GetSystem<AudioMixer>();

    public void Dispose()
    {
        _host.Dispose();
        Log.writeToConsole = true;
    }

    private (float peakHz, float expectedHz, float rms, float speed) Listen(CarController_Manager car, float seconds)
    {
        var high = car.transform.Find("Engine Sound High AudioSource").GetComponent<AudioSource>();
        float pitchSum = 0f, speedSum = 0f;
        int frames = (int)(seconds / RaceFixture.Frame);
        mixer.StartRecording(seconds + 0.1f);
        for (int i = 0; i < frames; i++)
        {
            _host.Frame(RaceFixture.Frame);
            pitchSum += high.pitch;
            speedSum += car.speed;
        }
        var rec = mixer.StopRecording();
        // The band loops fire at 88 Hz at pitch 1.
        return (AudioAnalysis.SpectrumPeak(rec, 50f, 180f), 88f * pitchSum / frames, AudioAnalysis.Rms(rec), speedSum / frames);
    }

    [Fact]
    public void EngineIsHeardAndItsPitchRisesWithSpeed()
    {
        // Solo time race, music off: only the car is heard.
        var parts = RaceFixture.Race(_host, 2, 1, (DataFile.Music, 1));
        var car = parts.player;
        // "GO!" comes at 6 s.
        _host.RunSeconds(6.5f, RaceFixture.Frame);
        var idle = Listen(car, 0.5f);

        _host.input.SetKey(KeyCode.UpArrow, true);
        Assert.True(_host.RunUntil(() => car.speed > 3f, 15f, RaceFixture.Frame), "the car does not move off");
        int gear = car.currentGear;
        var slow = Listen(car, 0.25f);
        _host.RunSeconds(0.5f, RaceFixture.Frame);
        var faster = Listen(car, 0.25f);
        Assert.Equal(gear, car.currentGear);

        Assert.True(idle.rms > 0.01f && slow.rms > 0.01f && faster.rms > 0.01f, $"silent: {idle.rms}, {slow.rms}, {faster.rms}");
        Assert.True(faster.speed > slow.speed + 5f, $"speeds {slow.speed} and {faster.speed}");
        foreach (var w in new[] { slow, faster })
            Assert.True(MathF.Abs(w.peakHz / w.expectedHz - 1f) < 0.05f, $"heard {w.peakHz} Hz, the loops play {w.expectedHz} Hz at {w.speed} km/h");
        Assert.True(faster.peakHz > slow.peakHz * 1.05f, $"engine at {slow.peakHz} Hz ({slow.speed} km/h), then {faster.peakHz} Hz ({faster.speed} km/h)");
    }

    [Theory]
    // stored "music", stored "vfx", race music playing, cars heard
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void StoredSettingsDecideWhatTheRacePlays(int music, int vfx, bool musicOn, bool carsHeard)
    {
        var parts = RaceFixture.Race(_host, 1, 1, (DataFile.Music, music), (DataFile.Vfx, vfx));
        _host.RunSeconds(2f, RaceFixture.Frame);
        var musicSource = GameObject.Find("Race Music").GetComponent<AudioSource>();
        Assert.Equal(musicOn, musicSource.isPlaying);
        var engine = parts.player.transform.Find("Engine Sound Idle AudioSource").GetComponent<AudioSource>();
        Assert.Equal(carsHeard, engine.isActiveAndEnabled);
        var (_, _, rms, _) = Listen(parts.player, 0.5f);
        Assert.Equal(musicOn || carsHeard, rms > 0.005f);
    }

    [Fact]
    public void PauseSilencesEverythingAndResumeBringsItBack()
    {
        var parts = RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(2f, RaceFixture.Frame);
        TimeManager.instance.PauseButton();
        _host.Frame(RaceFixture.Frame);
        Assert.Equal(0f, Listen(parts.player, 0.5f).rms);
        TimeManager.instance.ResumeButton();
        _host.Frame(RaceFixture.Frame);
        Assert.True(Listen(parts.player, 0.5f).rms > 0.01f);
    }

    [Fact]
    public void ThePlayersCarBoostsOnTheNitrousKeyAndTheHissPlays()
    {
        var parts = RaceFixture.Race(_host, 2, 1);
        var car = parts.player;
        _host.RunSeconds(6.5f, RaceFixture.Frame);
        Assert.True(car.useNOS);
        _host.input.SetKey(KeyCode.UpArrow, true);
        _host.RunSeconds(1f, RaceFixture.Frame);
        Assert.Equal(100f, car.NoS);
        _host.input.SetKey(GameControls.bindings.Find(VornSettings.Instance.boostKB)[0], true);
        var hiss = car.transform.Find("NOS Sound AudioSource").GetComponent<AudioSource>();
        int hissing = 0;
        for (int i = 0; i < 60; i++)
        {
            _host.Frame(RaceFixture.Frame);
            if (hiss.isPlaying) hissing++;
        }
        // 25 a second while boosting; a gear change (no throttle) pauses it.
        Assert.InRange(car.NoS, 75f, 90f);
        Assert.True(hissing > 30, $"hissed {hissing} of 60 frames");
        Assert.Equal(KeyCode.F, GameControls.bindings.Find(VornSettings.Instance.boostKB)[0]);
    }

    [Fact]
    public void TheGridBeforeTheCountdownIsHeardFromTheStartingCamera()
    {
        // A full grid and the traffic, all heard at full level, would press the mix into the soft knee.
        RaceFixture.Race(_host, 1, 1);
        _host.RunSeconds(0.5f, RaceFixture.Frame);
        mixer.StartRecording(2f);
        _host.RunSeconds(2f, RaceFixture.Frame);
        var fromStartingCamera = mixer.StopRecording();
        // The chase camera takes over at 3 s, close behind the player's car on the grid.
        _host.RunSeconds(1f, RaceFixture.Frame);
        mixer.StartRecording(1.5f);
        _host.RunSeconds(1.5f, RaceFixture.Frame);
        var fromTheCar = mixer.StopRecording();

        float peak = 0f;
        foreach (float x in fromStartingCamera) peak = MathF.Max(peak, MathF.Abs(x));
        Assert.True(peak < 0.8f, $"the grid peaks at {peak} before the countdown");
        float far = AudioAnalysis.Rms(fromStartingCamera), near = AudioAnalysis.Rms(fromTheCar);
        Assert.True(far > 0.01f && far < near, $"grid {far} RMS from the starting camera, {near} from the car");
    }
}
