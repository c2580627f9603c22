/*
 * Puts one sample at a time into a clip and reads it back through ToFloats, expecting it within
 * half a step, held to full scale, and exact where the result is 0, 1 or -1.
 */
namespace Pitlane.Engine.Tests.Audio;

using Pitlane.Engine.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1f)]      // beyond full scale: held at it
    [InlineData(-3f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.123456f, -0.123456f)]
    [InlineData(1e-6f, 0f)]     // under half a step
    public void SamplesAreKeptToTheNearestSixteenBitStep(float made, float kept)
    {
        var clip = new AudioClip("one", new[] { made });
        Assert.Equal(kept, clip.ToFloats()[0], AudioClip.Step / 2f);
        if (MathF.Abs(kept) == 1f || kept == 0f) Assert.Equal(kept, clip.ToFloats()[0]);
    }
}
