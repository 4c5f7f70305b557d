namespace Knotwick.Engine;

/// <summary>
/// Where the game keeps the player's things, by each system's own convention:
///
/// | system  | data (settings, progress, the log)            | cache (files that can be made again)   |
/// |---------|-----------------------------------------------|----------------------------------------|
/// | Linux   | $XDG_DATA_HOME/knotwick, else ~/.local/share/knotwick | $XDG_CACHE_HOME/knotwick, else ~/.cache/knotwick |
/// | Windows | %APPDATA%\Knotwick                            | %LOCALAPPDATA%\Knotwick                |
/// | macOS   | ~/Library/Application Support/Knotwick        | ~/Library/Caches/Knotwick              |
///
/// A variable that is unset, empty or not an absolute path is passed over (the XDG rule), and the system's own
/// answer or the home folder stands in.
/// </summary>
public static class UserFolders
{
    /// <summary>The systems whose conventions differ; any other Unix follows Linux.</summary>
    public enum Kind { Linux, Windows, MacOS }

    public static Kind Current =>
        OperatingSystem.IsWindows() ? Kind.Windows : OperatingSystem.IsMacOS() ? Kind.MacOS : Kind.Linux;

    public static string Data() => Data(Current, Environment.GetEnvironmentVariable, Home());
    public static string Cache() => Cache(Current, Environment.GetEnvironmentVariable, Home());

    /// <summary>The data folder on <paramref name="kind"/>, with the environment and home folder given (tests try every system).</summary>
    public static string Data(Kind kind, Func<string, string?> env, string home) => kind switch
    {
        Kind.Windows => Join(kind, Absolute(kind, env("APPDATA")) ?? Join(kind, home, "AppData", "Roaming"), "Knotwick"),
        Kind.MacOS => Join(kind, home, "Library", "Application Support", "Knotwick"),
        _ => Join(kind, Absolute(kind, env("XDG_DATA_HOME")) ?? Join(kind, home, ".local", "share"), "knotwick"),
    };

    public static string Cache(Kind kind, Func<string, string?> env, string home) => kind switch
    {
        Kind.Windows => Join(kind, Absolute(kind, env("LOCALAPPDATA")) ?? Join(kind, home, "AppData", "Local"), "Knotwick"),
        Kind.MacOS => Join(kind, home, "Library", "Caches", "Knotwick"),
        _ => Join(kind, Absolute(kind, env("XDG_CACHE_HOME")) ?? Join(kind, home, ".cache"), "knotwick"),
    };

    /// <summary>The path when it is absolute on that system (a drive or a share on Windows, a leading / elsewhere).</summary>
    private static string? Absolute(Kind kind, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        bool absolute = kind == Kind.Windows
            ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return absolute ? path : null;
    }

    /// <summary>Joins with that system's separator, whichever system this runs on.</summary>
    private static string Join(Kind kind, string first, params string[] rest)
    {
        char sep = kind == Kind.Windows ? '\\' : '/';
        var path = first;
        foreach (var part in rest) path = path.TrimEnd(sep) + sep + part;
        return path;
    }

    /// <summary>The user's home folder; the system's own answer, else $HOME, else the working folder.</summary>
    private static string Home()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return home.Length > 0 ? home : Environment.CurrentDirectory;
    }
}
