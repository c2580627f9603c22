namespace Pitlane.Game.Bests;

using System.Globalization;

/// <summary>Race times as the bests show them: "1:23.45".</summary>
public static class RaceTimeText
{
    public static string Of(int milliseconds)
    {
        int hundredths = (milliseconds + 5) / 10;
        int minutes = hundredths / 6000;
        int seconds = hundredths / 100 % 60;
        return string.Concat(minutes.ToString(CultureInfo.InvariantCulture), ":",
            seconds.ToString("00", CultureInfo.InvariantCulture), ".", (hundredths % 100).ToString("00", CultureInfo.InvariantCulture));
    }

    /// <summary>"+1.20" or "-0.84" between two times.</summary>
    public static string Difference(int milliseconds, int bestMilliseconds)
    {
        Span<char> buffer = stackalloc char[16];
        int n = SplitDisplay.Format((milliseconds - bestMilliseconds) / 1000f, buffer);
        return new string(buffer[..n]);
    }
}
