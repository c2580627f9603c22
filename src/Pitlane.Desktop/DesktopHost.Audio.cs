namespace Pitlane.Desktop;

using Pitlane.Desktop.Audio;
using Pitlane.Engine.Audio;

/// <summary>The window's sound: the mixer played on the device (silent without one or with --mute), and --record-audio.</summary>
public sealed partial class DesktopHost
{
    private AudioOutput _audio;
    private AudioCapture _capture;

    /// <summary>The sound output; not active when muted or without a device.</summary>
    public AudioOutput audio => _audio;

    partial void StartAudio()
    {
        var mixer = _host.GetSystem<AudioMixer>();
        _audio = AudioOutput.Open(mixer, _options.mute);
        if (_options.recordAudio != null) _capture = new AudioCapture(mixer, _options.recordAudio, 10f, _options.recordAudioFrom);
    }

    partial void PumpAudio()
    {
        _capture?.Update();
    }

    partial void StopAudio()
    {
        _capture?.Dispose();
        _capture = null;
        _audio?.Dispose();
        _audio = null;
    }
}
