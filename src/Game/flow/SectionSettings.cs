using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Typed access to the saved settings and progress. Keeps nothing itself: every property reads or
/// writes the store on each access, so a value written through a key string elsewhere is seen at once.
/// </summary>
public static class SectionSettings
{
    public const string SoundKey = "SoundKey";
    public const string LastLevelKey = "LastLevelKey";
    public const string CurrentLevelkey = "CurrentLevelKey";
    public const string FirstOpenKey = "FirstOpenKey";
    public const string WinAllLevelKey = "WinAllLevelKey";

    /// <summary>Number of levels: "Level/lv1" … "Level/lv80".</summary>
    public static int TotalLevel => 80;

    /// <summary>The app has not yet gone through its first start.</summary>
    public static bool FirstOpen
    {
        get => Prefs.GetBool(FirstOpenKey, true);
        set => Prefs.SetBool(FirstOpenKey, value);
    }

    public static bool SoundEnable
    {
        get => Prefs.GetBool(SoundKey, true);
        set => Prefs.SetBool(SoundKey, value);
    }

    /// <summary>The highest level open to the player, 1 to <see cref="TotalLevel"/>.</summary>
    public static int LastLevel
    {
        get => InRange(LastLevelKey, Prefs.GetInt(LastLevelKey, 1));
        set => Prefs.SetInt(LastLevelKey, value);
    }

    /// <summary>The level the game resumes at, 1 to <see cref="TotalLevel"/>; defaults to <see cref="LastLevel"/>.</summary>
    public static int CurrentLevel
    {
        get => InRange(CurrentLevelkey, Prefs.GetInt(CurrentLevelkey, LastLevel));
        set => Prefs.SetInt(CurrentLevelkey, value);
    }

    /// <summary>
    /// A level number as read, within 1 to <see cref="TotalLevel"/>: a saved one outside (a file edited by hand, or
    /// written by something else) would lock every level, the one in play included. It is set to the nearest level,
    /// saved, and said once.
    /// </summary>
    private static int InRange(string key, int stored)
    {
        int level = Math.Clamp(stored, 1, TotalLevel);
        if (level == stored) return stored;
        Log.Warn($"settings: the saved {key} {stored} is not a level (1 to {TotalLevel}); it is {level} from now on");
        Prefs.SetInt(key, level);
        return level;
    }

    /// <summary>The last level has been won while it was the highest open level.</summary>
    public static bool WinAllLevel
    {
        get => Prefs.GetBool(WinAllLevelKey, false);
        set => Prefs.SetBool(WinAllLevelKey, value);
    }
}
