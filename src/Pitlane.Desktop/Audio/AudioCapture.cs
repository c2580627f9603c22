namespace Pitlane.Desktop.Audio;

using Pitlane.Engine.Audio;
using Pitlane.Engine.Diagnostics;

/// <summary>
/// Records the mixed sound of a run to a WAV file (`--record-audio FILE`): <see cref="seconds"/>
/// of it, starting once the mixer has mixed <c>startAt</c> seconds (`--record-audio-from`). The file is written when the time is full, or
/// with what there is when the program ends first, and its loudness and spectrum peak are logged.
/// Writing and measuring ten seconds takes longer than the sound's lead, so it runs on a thread of
/// its own, and the frame goes on.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly AudioMixer _mixer;
    private readonly string _path;
    private readonly float _seconds;
    private readonly float _startAt;
    private bool _started, _written;
    private Thread _writer;

    public float seconds => _seconds;

    public AudioCapture(AudioMixer mixer, string path, float seconds = 10f, float startAt = 0f)
    {
        _mixer = mixer;
        _path = Path.GetFullPath(path);
        _seconds = seconds;
        _startAt = startAt;
    }

    /// <summary>Call once a frame, after the engine frame.</summary>
    public void Update()
    {
        if (_written || _mixer == null) return;
        if (!_started)
        {
            if (_mixer.framesMixed < (long)(_startAt * AudioMixer.SampleRate)) return;
            _mixer.StartRecording(_seconds);
            _started = true;
            return;
        }
        if (_mixer.recording.Length >= (int)(_seconds * AudioMixer.SampleRate) * 2)
        {
            _written = true;
            var samples = _mixer.TakeRecording();
            _writer = new Thread(() => Write(samples)) { IsBackground = true, Name = "Sound recording writer" };
            _writer.Start();
        }
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        try
        {
            string dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            WavFile.Write(_path, samples);
            float rms = AudioAnalysis.Rms(samples);
            float peakHz = samples.Length > 0 ? AudioAnalysis.SpectrumPeak(samples) : 0f;
            Log.Info($"Recorded {samples.Length / 2f / AudioMixer.SampleRate:0.0} s of sound to {_path}: {AudioAnalysis.Dbfs(rms):0.0} dBFS RMS, spectrum peak {peakHz:0} Hz");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the sound recording {_path}: {e.Message}");
        }
    }

    public void Dispose()
    {
        if (_started && !_written)
        {
            _written = true;
            Write(_mixer.TakeRecording());
        }
        _writer?.Join();
    }
}
