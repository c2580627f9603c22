using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>
/// Records the mixed sound of a run to a WAV file (`--record-audio FILE`): the first
/// <see cref="seconds"/> after an optional delay. The file is written when the time is full, or
/// with what there is when the program ends first, and its loudness and spectrum peak are logged.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly AudioMixer _mixer;
    private readonly string _path;
    private readonly float _seconds;
    private float _delay;
    private bool _started, _written;

    public float seconds => _seconds;

    public AudioCapture(AudioMixer mixer, string path, float seconds = 10f, float delaySeconds = 0f)
    {
        _mixer = mixer;
        _path = Path.GetFullPath(path);
        _seconds = seconds;
        _delay = delaySeconds;
    }

    /// <summary>Call once a frame with the frame's wall time.</summary>
    public void Update(float dt)
    {
        if (_written || _mixer == null) return;
        if (!_started)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            _mixer.StartRecording(_seconds);
            _started = true;
            return;
        }
        if (_mixer.recording.Length >= (int)(_seconds * AudioMixer.SampleRate) * 2) Write();
    }

    private void Write()
    {
        _written = true;
        var samples = _mixer.StopRecording();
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
        if (_started && !_written) Write();
    }
}
