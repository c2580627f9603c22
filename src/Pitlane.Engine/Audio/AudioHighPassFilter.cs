namespace Pitlane.Engine.Audio;

using Pitlane.Engine.Core;

/// <summary>Cuts frequencies below the cutoff for the audio sources on its object.</summary>
public sealed class AudioHighPassFilter : Behaviour
{
    public float cutoffFrequency = 5000f;
    public float highpassResonanceQ = 1f;
}
