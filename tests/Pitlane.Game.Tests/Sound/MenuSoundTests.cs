namespace Pitlane.Game.Tests.Sound;

using Pitlane.Engine.Audio;
using Pitlane.Game.Frontend;
using Pitlane.Game.Race;
using Pitlane.Game.Tests.Menu;
using Pitlane.Game;

public class MenuSoundTests : MenuScene
{
    private AudioMixer mixer => host.GetSystem<AudioMixer>();

    private float[] Listen(float seconds)
    {
        mixer.StartRecording(seconds + 0.5f);
        host.RunSeconds(seconds);
        return mixer.StopRecording();
    }

    [Theory]
    // stored "music", stored "vfx", music heard, click heard at start
    [InlineData(0, 0, true, true)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 1, false, false)]
    public void StoredSettingsDecideWhatTheMenuPlays(int music, int vfx, bool musicHeard, bool clickHeard)
    {
        Store((DataFile.Music, music), (DataFile.Vfx, vfx));
        host.LoadScene(GameScenes.Menu);
        mixer.StartRecording(2f);
        host.RunSeconds(1.5f);
        var rec = mixer.StopRecording();
        // The click is over within the first 0.1 s; the music fills the rest.
        var start = rec.AsSpan(0, 2 * 4410);
        var rest = rec.AsSpan(2 * 22050);
        Assert.Equal(musicHeard, AudioAnalysis.Rms(rest) > 0.02f);
        if (!musicHeard) Assert.Equal(clickHeard, AudioAnalysis.Rms(start) > 0.005f);
        if (!musicHeard && !clickHeard) Assert.Equal(0f, AudioAnalysis.Rms(rec));
    }

    [Fact]
    public void GarageSoundPlaysWhenAsked()
    {
        Store((DataFile.Music, 1));
        OpenMenu();
        host.RunSeconds(0.5f);
        Assert.Equal(0f, AudioAnalysis.Rms(Listen(0.3f)));
        menu.PlayUPgradSound();
        Assert.True(AudioAnalysis.Rms(Listen(0.5f)) > 0.02f * GameBootstrap.MixHeadroom);
    }
}
