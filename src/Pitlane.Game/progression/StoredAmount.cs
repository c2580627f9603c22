namespace Pitlane.Game.Progression;

using Pitlane.Engine.Storage;

/// <summary>
/// Additions to the stored amounts (coins, experience). A balance near the top of what the store
/// holds stops there instead of wrapping round to a negative number.
/// </summary>
public static class StoredAmount
{
    public static int Sum(int stored, int add) => (int)Math.Clamp((long)stored + add, int.MinValue, int.MaxValue);

    /// <summary><paramref name="count"/> × <paramref name="each"/>, stopping at the ends of the int range.</summary>
    public static int Times(int count, int each) => (int)Math.Clamp((long)count * each, int.MinValue, int.MaxValue);

    public static void Add(string key, int add) => PlayerPrefs.SetInt(key, Sum(PlayerPrefs.GetInt(key), add));
}
