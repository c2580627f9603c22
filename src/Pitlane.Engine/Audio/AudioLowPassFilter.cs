namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>Cuts frequencies above the cutoff for the audio sources on its object.</summary>
public sealed class AudioLowPassFilter : Behaviour
{
    public float cutoffFrequency = 5000f;
    public float lowpassResonanceQ = 1f;
}
