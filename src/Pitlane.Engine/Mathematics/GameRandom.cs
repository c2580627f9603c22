namespace Pitlane.Engine.Mathematics;

/// <summary>The game's one random source. Integer ranges are half-open, float ranges inclusive; a test fixes the seed.</summary>
public static class GameRandom
{
    private static Random _rng = new(12345);

    public static void InitState(int seed) => _rng = new Random(seed);

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        double t = _rng.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
