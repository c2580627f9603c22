namespace Pitlane.Desktop.Audio;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Plays the mixer on the sound device. The device pulls on its own thread through raylib's stream
/// callback, straight from the mixer's ring (<see cref="AudioFeed"/>); the main thread only mixes.
/// Without a device (or muted) the game runs silent.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>
    /// raylib pans a stream with a sine law, so a centred stream plays at 0.5 × p × (3 − p²) with
    /// p = 0.5 on each side (−3.25 dB); the stream's volume gives that back, so the device plays the mix as mixed.
    /// </summary>
    public const float CentrePanGain = 0.6875f;

    // raylib's stream callback carries no context; there is one stream.
    private static AudioFeed _feed;
    private static ClocklessDevicePacer _pacer;
    [ThreadStatic] private static bool _raised;

    private readonly AudioMixer _mixer;
    private AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>True while sound goes to a device.</summary>
    public bool isActive { get; private set; }

    /// <summary>The device's side of the mixer's ring while active (dry spells, frames played).</summary>
    public AudioFeed feed { get; private set; }

    private AudioOutput(AudioMixer mixer) => _mixer = mixer;

    /// <summary>Opens the device unless <paramref name="mute"/>; never throws, and says once if there is no sound.</summary>
    public static AudioOutput Open(AudioMixer mixer, bool mute)
    {
        var output = new AudioOutput(mixer);
        if (mixer == null) return output;
        if (mute)
        {
            Log.Info("Sound muted");
            return output;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No sound device: the game runs without sound");
                return output;
            }
            output._deviceOpen = true;
            output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                Log.Info("No sound stream: the game runs without sound");
                return output;
            }
            output.feed = mixer.StartFeed();
            _pacer = new ClocklessDevicePacer();
            _feed = output.feed;
            Raylib.SetAudioStreamVolume(output._stream, 1f / CentrePanGain);
            Raylib.SetAudioStreamCallback(output._stream, &Pull);
            Raylib.PlayAudioStream(output._stream);
            output.isActive = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info($"No sound device ({e.GetType().Name}): the game runs without sound");
        }
        return output;
    }

    /// <summary>The device thread asks for <paramref name="frames"/> frames of 32-bit float stereo.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Pull(void* buffer, uint frames)
    {
        if (!_raised)
        {
            _raised = true;
            DeviceThreadPriority.RaiseCurrentThread();
        }
        var dest = new Span<float>(buffer, (int)frames * 2);
        var feed = Volatile.Read(ref _feed);
        if (feed == null) { dest.Clear(); return; }
        feed.Pull(dest);
        _pacer.Pulled((int)frames);
    }

    public void Dispose()
    {
        if (isActive)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Volatile.Write(ref _feed, null);
            _mixer.StopFeed();
            isActive = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
