using System.Reflection;
using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// What build this is: the version given when it was built (<c>./package VERSION</c>, else the project's own) and the
/// commit it was built from, as the build wrote them into the program ("VERSION+COMMIT").
/// </summary>
internal static class AppVersion
{
    private static readonly (string version, string commit) Read = Split(
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Version => Read.version;
    /// <summary>The commit, shortened to 12 characters; "unknown" for a build made outside a git checkout.</summary>
    public static string Commit => Read.commit;

    /// <summary>The line --version prints and every log starts with.</summary>
    public static string Line => $"Knotwick {Version} (commit {Commit})";

    /// <summary>The system and runtime the game runs on, for a bug report.</summary>
    public static string SystemLine =>
        $"on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}";

    /// <summary>--version: the version line, and where this game keeps its data and its log.</summary>
    public static int Print(string? dataDir)
    {
        Console.WriteLine(Line);
        Console.WriteLine($"data folder: {dataDir ?? Knotwick.Engine.KeyValueStore.DefaultDataDir()} (settings, progress, and {LogFile.FileName}, the log to attach to a bug report)");
        return 0;
    }

    internal static (string version, string commit) Split(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return ("unknown", "unknown");
        int plus = informational.IndexOf('+');
        if (plus < 0) return (informational, "unknown");
        var version = informational[..plus];
        var commit = informational[(plus + 1)..];
        // a full hash is shortened; a mark after it (a build from a changed work tree) is kept
        int mark = commit.IndexOf('-');
        var hash = mark < 0 ? commit : commit[..mark];
        if (hash.Length > 12 && hash.All(char.IsAsciiHexDigit)) commit = hash[..12] + (mark < 0 ? "" : commit[mark..]);
        return (version.Length > 0 ? version : "unknown", commit.Length > 0 ? commit : "unknown");
    }
}
