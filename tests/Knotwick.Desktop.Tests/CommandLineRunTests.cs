using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The built game run from the command line: what needs no window, what needs a display, what must fail loudly.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-cli-").FullName;
    private readonly ITestOutputHelper _out;

    public CommandLineRunTests(ITestOutputHelper output) => _out = output;
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch { } }

    private Dictionary<string, string> Env(bool display)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg"), ["HOME"] = _dir };
        if (!display) { env["DISPLAY"] = ""; env["WAYLAND_DISPLAY"] = ""; }
        return env;
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_headless_options_still_run()
    {
        var run = GameProcess.Run(new[] { "--level", "1", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(run.Output);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal("no display: set DISPLAY, or run under xvfb-run", run.Output.Trim());

        var help = GameProcess.Run(new[] { "--help" }, underXvfb: false, env: Env(display: false));
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--check-levels [DIR]", help.Output);
    }

    [Fact]
    public void Check_levels_prints_a_row_per_level_and_fails_when_one_does()
    {
        var shipped = GameProcess.Run(new[] { "--check-levels", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(shipped.Output);
        Assert.True(shipped.ExitCode == 0, shipped.Output);
        foreach (var lv in new[] { "lv1.json", "lv2.json", "lv3.json" }) Assert.Contains(lv, shipped.Output);
        Assert.Contains("0 failed", shipped.Output);

        var levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        var lv1 = File.ReadAllText(Path.Combine(GameDir(), "content", "Level", "lv1.json"));
        File.WriteAllText(Path.Combine(levels, "lv1.json"), lv1);
        File.WriteAllText(Path.Combine(levels, "lv2.json"), lv1.Replace("\"within\"", "\"withn\""));
        var mine = GameProcess.Run(new[] { $"--check-levels={levels}", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(mine.Output);
        Assert.Equal(1, mine.ExitCode);
        Assert.Contains("unknown top-level key 'withn'", mine.Output);
        Assert.Contains("1 passed, 1 failed", mine.Output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (GameProcess.XvfbRun is null)
        {
            Assert.False(GameProcess.InCi, "xvfb-run is missing: CI must install Debian's xvfb (.ci/run does)");
            return;
        }
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // a folder cannot be made inside a file
        var run = GameProcess.Run(new[] { "--level", "1", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(_dir, "data") },
            underXvfb: true, env: Env(display: true));
        _out.WriteLine(run.Output);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("the screenshot could not be written", run.Output);
    }

    private static string GameDir() => Path.GetDirectoryName(GameProcess.GameDll())!;
}
