using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The game's handle on the persistent key-value store, and the boolean operations on it
/// (true is stored as 1, false as 0; any other integer reads as false).
/// </summary>
public static class Prefs
{
    private static KeyValueStore _store = new();

    /// <summary>The store in use: the data folder's file in the game, an in-memory or temporary one in tests.</summary>
    public static KeyValueStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int def = 0) => _store.GetInt(key, def);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static string GetString(string key, string def = "") => _store.GetString(key, def);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static bool HasKey(string key) => _store.HasKey(key);

    /// <summary>Stores 1 or 0. Reports false when the store refused the write.</summary>
    public static bool SetBool(string key, bool value) => _store.SetInt(key, value ? 1 : 0);

    /// <summary>Reads the integer with 1 or 0 as default; true exactly when it equals 1.</summary>
    public static bool GetBool(string key, bool def) => _store.GetInt(key, def ? 1 : 0) == 1;

    /// <summary>Asks the store to write to disk now.</summary>
    public static bool Flush() => _store.Flush();
}
