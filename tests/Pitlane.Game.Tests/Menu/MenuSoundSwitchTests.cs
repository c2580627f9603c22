/*
 * Records the mixer output of the running menu to check that a sound asked for while effects are
 * off stays silent once they are switched on, and that a later click is heard.
 */
namespace Pitlane.Game.Tests.Menu;

using Pitlane.Engine.Audio;
using Pitlane.Game.Race;

public class MenuSoundSwitchTests : MenuScene
{
    private float[] Listen(float seconds)
    {
        var mixer = host.GetSystem<AudioMixer>();
        mixer.StartRecording(seconds + 0.5f);
        host.RunSeconds(seconds);
        return mixer.StopRecording();
    }

    [Fact]
    public void SoundsAskedForWhileSwitchedOffAreNotPlayedWhenSwitchedBackOn()
    {
        // A stored 1 means off. Music must be off too, or the exact zero below could not hold.
        Store((DataFile.Music, 1), (DataFile.Vfx, 1));
        OpenMenu();
        menu.AccessGaragePanel();
        menu.PlayUPgradSound();
        host.RunSeconds(0.5f);

        menu.VfxButton();
        Assert.Equal(0f, AudioAnalysis.Rms(Listen(0.4f)));

        menu.AccessMainPanel();
        Assert.True(AudioAnalysis.Rms(Listen(0.2f)) > 0.005f, "no click once sound effects are on");
    }
}
