namespace Pitlane.Desktop.Audio;

using Raylib_cs;
using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Streams the mixer to the sound device. Call <see cref="Pump"/> once a frame after the host's
/// frame: it hands the device whole buffers from the mixer's ring, keeping about three buffers
/// queued. Without a device (or muted) the game runs silent and Pump does nothing.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames per device buffer (23 ms); the device holds two, the ring about one more.</summary>
    public const int BufferFrames = 1024;
    /// <summary>More than this many frames waiting means the device fell behind: drop the oldest.</summary>
    private const int MaxQueuedFrames = BufferFrames * 4;

    private readonly AudioMixer _mixer;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _deviceOpen, _started;

    /// <summary>True while sound goes to a device.</summary>
    public bool isActive { get; private set; }

    /// <summary>Buffers handed to the device, and buffers it had to play partly silent.</summary>
    public long buffersQueued { get; private set; }
    public long underruns { get; private set; }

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
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            output._stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                Log.Info("No sound stream: the game runs without sound");
                return output;
            }
            output.isActive = true;
            // Whatever was mixed before the device opened is stale.
            mixer.output.Clear();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info($"No sound device ({e.GetType().Name}): the game runs without sound");
        }
        return output;
    }

    /// <summary>Feeds the device from the mixer; once a frame, on the main thread.</summary>
    public void Pump()
    {
        if (!isActive) return;
        var ring = _mixer.output;
        if (ring.availableFrames > MaxQueuedFrames) ring.DiscardFrames(ring.availableFrames - BufferFrames * 2);
        if (!_started)
        {
            // Start with two buffers in hand so the first frames do not starve the device.
            if (ring.availableFrames < BufferFrames * 2) return;
            Fill();
            Fill();
            Raylib.PlayAudioStream(_stream);
            _started = true;
            return;
        }
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 2) Fill();
    }

    private void Fill()
    {
        int got = _mixer.output.Read(_buffer);
        if (got < _buffer.Length)
        {
            underruns++;
            // Fade the last samples we have rather than stopping dead.
            int frames = got / 2, fade = Math.Min(frames, 64);
            for (int i = 0; i < fade; i++)
            {
                float k = i / (float)fade;
                _buffer[got - 2 - 2 * i] *= k;
                _buffer[got - 1 - 2 * i] *= k;
            }
            Array.Clear(_buffer, got, _buffer.Length - got);
        }
        fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        buffersQueued++;
    }

    public void Dispose()
    {
        if (isActive)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            isActive = false;
        }
        if (_deviceOpen)
        {
            Raylib.CloseAudioDevice();
            _deviceOpen = false;
        }
    }
}
