namespace Pitlane.Engine.Mathematics;

using System.Numerics;

/// <summary>Helpers for closed lines through points: the smooth curve between them and finding a stretch by distance.</summary>
public static class Spline
{
    /// <summary>The uniform Catmull-Rom point between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/> (0..1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    public static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>
    /// The last index whose start distance is at or below <paramref name="s"/>, in rising
    /// <paramref name="starts"/> (the first entry is 0); a binary search, so long lines stay cheap.
    /// </summary>
    public static int IndexAtOrBefore(float[] starts, float s)
    {
        int lo = 0, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (starts[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>A distance along a closed line of <paramref name="length"/>, wrapped into 0..length.</summary>
    public static float Wrap(float s, float length)
    {
        // Within the first two laps the remainder is a single exact subtraction, the very value % gives.
        if (s >= 0f && s < length) return s;
        if (s >= length && s < 2f * length) return s - length;
        s %= length;
        return s < 0f ? s + length : s;
    }
}
