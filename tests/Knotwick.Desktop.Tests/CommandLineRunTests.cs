/*
 * Starts the built game as a child process and checks the exit code and wording a user meets on
 * the command line. Env gives every run a private home and data location and can hide the display,
 * so a test chooses whether the game may open a window. Runs that must draw go under xvfb-run,
 * while the rest are expected to finish or fail without one. Exit code 1 stands for a missing
 * display or a failed level check, and 2 for a refused data folder.
 */
using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The built game run from the command line: what needs no window, what needs a display, what must fail loudly.</summary>
[Collection(WindowCollection.Name)]
public sealed class CommandLineRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-cli-").FullName;
    private readonly ITestOutputHelper _out;

    public CommandLineRunTests(ITestOutputHelper output) => _out = output;
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch { } }

    private Dictionary<string, string> Env(bool display)
    {
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg"), ["HOME"] = _dir };
        // The variables are set to empty instead of being left out, so that a display of the test
        // runner's own session does not reach the child.
        if (!display) { env["DISPLAY"] = ""; env["WAYLAND_DISPLAY"] = ""; }
        return env;
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_headless_options_still_run()
    {
        var run = GameProcess.Run(new[] { "--level", "1", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(run.Output);
        Assert.Equal(1, run.ExitCode);
        // Comparing the whole trimmed output, not just searching it, makes any extra line such as
        // a stack trace fail the test.
        Assert.Equal("no display: set DISPLAY, or run under xvfb-run", run.Output.Trim());

        var help = GameProcess.Run(new[] { "--help" }, underXvfb: false, env: Env(display: false));
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--check-levels [DIR]", help.Output);
    }

    /// <summary>An X display number no server listens on here.</summary>
    private static string DeadDisplay()
    {
        // Counts up from 55 and takes the first number with neither a socket nor a lock file: if
        // X55 has only a lock file and 56 has nothing, the result is ":56".
        for (int n = 55; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [Theory]
    // DISPLAY, WAYLAND_DISPLAY → the start of the one line said
    [InlineData("dead", "", "cannot open a window on DISPLAY :")]
    [InlineData("dead", "wayland-made-up", "cannot open a window on DISPLAY :")]
    [InlineData("", "wayland-made-up", "no display: WAYLAND_DISPLAY is set but DISPLAY is not")]
    public void A_display_that_cannot_be_opened_is_said_in_one_line_and_the_run_ends_with_1(string display, string wayland, string said)
    {
        var env = Env(display: false);
        // Attribute arguments must be constants, so the row says "dead" and the unused display
        // number is looked up here at run time.
        env["DISPLAY"] = display == "dead" ? DeadDisplay() : display;
        env["WAYLAND_DISPLAY"] = wayland;
        var run = GameProcess.Run(new[] { "--level", "1", "--frames", "3", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: env);
        _out.WriteLine(run.Output);
        Assert.Equal(1, run.ExitCode); // not the window library's crash
        // Assert.Single both demands exactly one non-empty line and returns it; only its start is
        // compared, because the display number varies.
        Assert.StartsWith(said, Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("/etc/passwd", "is not a folder")]
    [InlineData("/dev/null", "is not a folder")]
    [InlineData("#a file", "is not a folder")]
    [InlineData("#inside a file", "cannot be made")]
    public void A_data_folder_that_is_not_a_folder_is_refused_in_one_line_with_2(string dir, string said)
    {
        var file = Path.Combine(_dir, "a file");
        File.WriteAllText(file, "mine");
        // Values starting with # stand for paths under the temporary folder, unknown until run
        // time. "#inside a file" becomes a path below the regular file "a file", where no folder
        // can be created; the other values are passed on as they are.
        if (dir == "#a file") dir = file;
        if (dir == "#inside a file") dir = Path.Combine(file, "data");
        var before = File.ReadAllText(file);
        var run = GameProcess.Run(new[] { "--level", "1", "--frames", "3", "--data-dir", dir }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(run.Output);
        // The display is hidden too, which alone would end the run with 1, so getting 2 shows that
        // the folder is refused first.
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"the data folder {Knotwick.Engine.LogText.Quote(dir)} {said}", line);
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void Cache_temporaries_a_kill_left_are_removed_at_start_up()
    {
        // A missing xvfb-run fails the test instead of skipping it, so the gap is noticed.
        Assert.True(GameProcess.XvfbRun is not null, "xvfb-run is needed: run ./run-tests, which installs Debian's xvfb");
        var data = Path.Combine(_dir, "data");
        var left = new[]
        {
            Path.Combine(data, "sound-cache", "ember.kwsnd.999999999.7.tmp"), // a process that is no more
            Path.Combine(data, "picture-cache", "sky.kwpic.1.7.tmp"),         // process 1 runs, but this is a day old
        };
        foreach (var f in left)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllBytes(f, new byte[2 << 20]);
        }
        // Only the second file is aged. The first keeps a fresh time, so it must go because its
        // process is gone, and the second must go because of its age although process 1 is alive.
        File.SetLastWriteTimeUtc(left[1], DateTime.UtcNow.AddDays(-1));
        var run = GameProcess.Run(new[] { "--level", "1", "--frames", "30", "--data-dir", data }, underXvfb: true, env: Env(display: true));
        _out.WriteLine(run.Output);
        Assert.Equal(0, run.ExitCode);
        Assert.All(left, f => Assert.False(File.Exists(f), f));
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
        // The shipped level is copied once unchanged and once with the key "within" misspelt,
        // giving one file that passes and one that fails for a known reason.
        var lv1 = File.ReadAllText(Path.Combine(GameDir(), "content", "Level", "lv1.json"));
        File.WriteAllText(Path.Combine(levels, "lv1.json"), lv1);
        File.WriteAllText(Path.Combine(levels, "lv2.json"), lv1.Replace("\"within\"", "\"withn\""));
        // The folder is joined to the option with an equals sign here; the bare option above
        // checks the shipped levels.
        var mine = GameProcess.Run(new[] { $"--check-levels={levels}", "--data-dir", Path.Combine(_dir, "data") }, underXvfb: false, env: Env(display: false));
        _out.WriteLine(mine.Output);
        Assert.Equal(1, mine.ExitCode);
        Assert.Contains("unknown top-level key 'withn'", mine.Output);
        Assert.Contains("1 passed, 1 failed", mine.Output);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        Assert.True(GameProcess.XvfbRun is not null, "xvfb-run is needed: run ./run-tests, which installs Debian's xvfb");
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        // a folder cannot be made inside a file
        var run = GameProcess.Run(new[] { "--level", "1", "--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(_dir, "data") },
            underXvfb: true, env: Env(display: true));
        _out.WriteLine(run.Output);
        // Any non-zero code will do, since the message checked next is what ties the failure to
        // the screenshot.
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("the screenshot could not be written", run.Output);
    }

    /// <summary>
    /// Levels are read from beside the built game's dll, so the test copies the content that this
    /// build carries.
    /// </summary>
    private static string GameDir() => Path.GetDirectoryName(GameProcess.GameDll())!;
}
