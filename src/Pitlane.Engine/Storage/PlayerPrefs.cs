namespace Pitlane.Engine.Storage;

/// <summary>
/// The persistent integer store: 32-bit values under string keys, a missing key reading 0 (or the
/// default asked for). Every write is on disk before it returns.
/// </summary>
public static class PlayerPrefs
{
    private static IntStore _store = new IntStore(null);

    /// <summary>The store behind the calls. Until the host opens a file, values live in memory only.</summary>
    public static IntStore store => _store;

    public static void Open(IntStore store) => _store = store ?? new IntStore(null);

    public static int GetInt(string key, int defaultValue = 0) => _store.Get(key, defaultValue);

    public static void SetInt(string key, int value) => _store.Set(key, value);

    public static bool HasKey(string key) => _store.Contains(key);
}
