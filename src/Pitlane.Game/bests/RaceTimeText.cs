namespace Pitlane.Game.Bests;

using System.Globalization;

/// <summary>Race times as the bests show them: "1:23.45".</summary>
public static class RaceTimeText
{
    public static string Of(int milliseconds)
    {
        int hundredths = Hundredths(milliseconds);
        int minutes = hundredths / 6000;
        int seconds = hundredths / 100 % 60;
        return string.Concat(minutes.ToString(CultureInfo.InvariantCulture), ":",
            seconds.ToString("00", CultureInfo.InvariantCulture), ".", (hundredths % 100).ToString("00", CultureInfo.InvariantCulture));
    }

    private static int Hundredths(int milliseconds) => (milliseconds + 5) / 10;

    /// <summary>"+1.20" or "-0.84" between two times, as the difference of the times shown.</summary>
    public static string Difference(int milliseconds, int bestMilliseconds)
    {
        Span<char> buffer = stackalloc char[16];
        int n = SplitDisplay.Format((Hundredths(milliseconds) - Hundredths(bestMilliseconds)) / 100f, buffer);
        return new string(buffer[..n]);
    }
}
