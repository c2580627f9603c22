namespace Pitlane.Game.Race;

/// <summary>Number texts of the race displays, made once so the clock and the distance do not build strings every frame.</summary>
internal static class ClockDigits
{
    private const int Cached = 1200;
    private static readonly string[] PlainTexts = new string[Cached];
    private static readonly string[] PaddedTexts = new string[100];

    /// <summary>Makes the texts a race shows ahead (clock minutes and seconds, places, speeds up to
    /// 399), so a new minute or a new top speed in the middle of a race allocates nothing.</summary>
    public static void Prepare()
    {
        for (int n = 0; n < PaddedTexts.Length; n++) Padded(n);
        for (int n = PaddedTexts.Length; n < 400; n++) Plain(n);
    }

    /// <summary>The number in decimal.</summary>
    public static string Plain(int n)
    {
        if ((uint)n >= Cached) return n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return PlainTexts[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The number with a "0" in front when it is 9 or less.</summary>
    public static string Padded(int n)
    {
        if (n > 9) return Plain(n);
        if (n < 0) return "0" + Plain(n);
        return PaddedTexts[n] ??= "0" + Plain(n);
    }
}
