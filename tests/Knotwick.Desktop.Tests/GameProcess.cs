using System.Diagnostics;

namespace Knotwick.Desktop.Tests;

/// <summary>Starts the built game (from its own output folder) with arguments, under Xvfb when asked.</summary>
internal static class GameProcess
{
    /// <summary>
    /// Output holds standard output and standard error together, line by line in order of arrival,
    /// so the two streams can't be told apart.
    /// </summary>
    public sealed record Result(int ExitCode, string Output);

    /// <summary>True when running as a check that must not pass by default (CI, or the repository's CI script).</summary>
    public static bool InCi =>
        Environment.GetEnvironmentVariable("KNOTWICK_CI") == "1" ||
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && ci != "0" && !ci.Equals("false", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun => Which("xvfb-run");

    /// <summary>
    /// Whether a test that opens the game's window runs it under xvfb-run (true) or on the display there is (false);
    /// with neither here the test fails and says what it lacks, rather than passing without a window.
    /// </summary>
    public static bool UnderXvfb()
    {
        if (XvfbRun is not null) return true;
        Assert.False(InCi, "xvfb-run is needed: run ./run-tests, which installs Debian's xvfb");
        Assert.True(Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 },
            "xvfb-run is needed (or a display): run ./run-tests, which installs Debian's xvfb");
        return false;
    }

    /// <summary>
    /// The configuration and framework folder names come from the test's own output path, so a
    /// Release test run looks for the Release game. A solution folder without that build doesn't
    /// end the search: the walk goes on to the root, then a copy beside the tests is tried.
    /// </summary>
    public static string GameDll()
    {
        // tests/Knotwick.Desktop.Tests/bin/<Configuration>/<tfm>/ → src/Desktop/bin/<Configuration>/<tfm>/Knotwick.dll
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        for (var d = here; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Knotwick.sln"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Desktop", "bin", config, tfm, "Knotwick.dll");
            if (File.Exists(dll)) return dll;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "Knotwick.dll");
        Assert.True(File.Exists(beside), "the built game (Knotwick.dll) was not found");
        return beside;
    }

    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string>? env = null, int timeoutSeconds = 180,
                             string? workingDirectory = null)
    {
        var all = new List<string>();
        string file = "dotnet";
        if (underXvfb)
        {
            file = XvfbRun ?? throw new InvalidOperationException("xvfb-run is missing");
            all.AddRange(new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" });
        }
        all.Add(GameDll());
        all.AddRange(args);
        var run = Tests.Run.Program(file, all, env?.ToDictionary(kv => kv.Key, kv => (string?)kv.Value), workingDirectory, timeoutSeconds);
        if (run.TimedOut) Assert.Fail($"the game did not finish within {timeoutSeconds} s:\n{run.Output}");
        return new Result(run.ExitCode, run.Output);
    }

    private static string? Which(string name) => Tests.Run.Which(name);
}
