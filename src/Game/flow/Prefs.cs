using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The game's handle on the persistent key-value store, and the boolean operations on it
/// (true is stored as 1, false as 0; any other integer reads as false).
/// </summary>
public static class Prefs
{
    [ThreadStatic] private static KeyValueStore? _detached;

    /// <summary>
    /// The store of the scene being run (<see cref="Scene.Current"/>): the data folder's file in the game, an
    /// in-memory one (made when first asked for) in a check, a trial run or a test. Each scene has its own, so
    /// games side by side never read or write each other's settings. On a thread with no scene, one of the thread's own.
    /// </summary>
    public static KeyValueStore Store
    {
        get => Scene.Current is { } scene ? StoreOf(scene) : _detached ??= new KeyValueStore();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Scene.Current is { } scene) scene.SetLocal(value);
            else _detached = value;
        }
    }

    /// <summary>The store of <paramref name="scene"/> (an in-memory one until the scene is given another).</summary>
    public static KeyValueStore StoreOf(Scene scene) => scene.GetOrAddLocal(static _ => new KeyValueStore());

    /// <summary>Gives <paramref name="scene"/> its store (before its game is built, so that it reads its settings there).</summary>
    public static void Use(Scene scene, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        scene.SetLocal(store);
    }

    public static int GetInt(string key, int def = 0) => Store.GetInt(key, def);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string def = "") => Store.GetString(key, def);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Stores 1 or 0. Reports false when the store refused the write.</summary>
    public static bool SetBool(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>Reads the integer with 1 or 0 as default; true exactly when it equals 1.</summary>
    public static bool GetBool(string key, bool def) => Store.GetInt(key, def ? 1 : 0) == 1;

    /// <summary>Asks the store to write to disk now.</summary>
    public static bool Flush() => Store.Flush();
}
