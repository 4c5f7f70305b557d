/*
 * Runs the built game as a child process with its authoring options and judges it by exit code,
 * printed text and the reports and pictures it leaves. The tests pass their arguments through
 * GameProcess.Run and echo the output to the test log before asserting, so a failure can be read
 * there. Levels come from the checkout, found by walking up from the test binaries, while results
 * go to a temporary folder that Dispose deletes. Sharing the window collection keeps these runs
 * from overlapping with its other tests.
 */
using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The built game's authoring tools: random-play statistics of a level folder, and the gallery under a virtual display.</summary>
[Collection(WindowCollection.Name)]
public sealed class AuthoringToolTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-tools-").FullName;
    private readonly ITestOutputHelper _out;

    public AuthoringToolTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // A failed delete is swallowed, so a leftover file cannot turn a passed test into a failed
        // one.
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private static string Checkout()
    {
        // Climbs from the test binaries until a folder holds Knotwick.sln, so the fixtures are
        // found whatever the current directory is; passing the root without a match throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knotwick.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("no checkout above the test folder");
    }

    private static string FixtureLevels() => Path.Combine(Checkout(), "tests", "fixtures", "levels", "Level");

    [Fact]
    public void Level_stats_of_a_folder_writes_the_table_the_csv_and_a_chart()
    {
        var psiDir = Path.Combine(_dir, "run");
        Directory.CreateDirectory(psiDir);
        // No output path is given: the tool must create level-stats under its working directory,
        // which is why the run gets a folder of its own.
        var run = GameProcess.Run(new[] { "--level-stats", FixtureLevels(), "--plays", "3", "--seed", "2" }, underXvfb: false,
                                  workingDirectory: psiDir);
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.Contains("first-light", run.Output);
        var outDir = Path.Combine(psiDir, "level-stats");
        var csv = File.ReadAllLines(Path.Combine(outDir, "level-stats.csv"));
        // Two lines in all, with the level's row at index 1, so the fixture folder has to keep
        // exactly one level.
        Assert.Equal(2, csv.Length);
        Assert.StartsWith("first-light,3,", csv[1]);
        Assert.Contains("| first-light | 3 |", File.ReadAllText(Path.Combine(outDir, "level-stats.md")));
        var (w, h, _, _) = PngReader.Read(Path.Combine(outDir, "level-stats.png"));
        Assert.True(w >= 480 && h >= 300, $"chart of {w} × {h}");
    }

    private static string SearchFixtures() => Path.Combine(Checkout(), "tests", "Knotwick.Game.Tests", "Fixtures", "Search", "Level");

    [Fact]
    public void Search_of_a_level_writes_its_report_a_chart_and_the_shortcut_it_found_as_a_check_file()
    {
        var run = GameProcess.Run(new[] { "--search", SearchFixtures(), "--level", "6", "--search-budget", "60", "--threads", "2", "--plays", "4" },
                                  underXvfb: false, workingDirectory: _dir);
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var outDir = Path.Combine(_dir, "search");
        var md = File.ReadAllText(Path.Combine(outDir, "search.md"));
        // The 2 and the 1 agree with the sentence checked next: two gestures in the known
        // solution, one in the input the search found.
        Assert.Contains("| lv6 | 2 | 1 |", md);
        Assert.Contains("**shortcut**: 1 gesture instead of 2", md);
        var csv = File.ReadAllLines(Path.Combine(outDir, "search.csv"));
        Assert.Equal(2, csv.Length);
        // the found input is a check file: it reads as a solution
        var found = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(outDir, "lv6-found.json")))!.AsObject();
        // Parsing with the game's own solution reader shows the file is usable as a check file,
        // and its single step matches the one gesture reported.
        Assert.Single(Knotwick.Game.LevelSolution.Read(found).Steps);
        var (w, h, _, _) = PngReader.Read(Path.Combine(outDir, "search.png"));
        Assert.True(w >= 480 && h >= 300, $"chart of {w} × {h}");
    }

    [Fact]
    public void Check_levels_with_shortcuts_fails_a_level_with_one_and_passes_one_without()
    {
        // Both runs use the same folder and budget and differ only in the level, so the exit codes
        // 1 and 0 come from the shortcut and not from the options.
        var failing = GameProcess.Run(new[] { "--check-levels", SearchFixtures(), "--level", "6", "--shortcuts", "--search-budget", "40", "--threads", "2" },
                                      underXvfb: false, workingDirectory: _dir);
        _out.WriteLine(failing.Output);
        Assert.Equal(1, failing.ExitCode);
        // Line breaks become spaces first, so the phrase is still found when the output wraps
        // inside it.
        Assert.Contains("a shortcut: 1 gesture instead of 2", failing.Output.ReplaceLineEndings(" "));
        var passing = GameProcess.Run(new[] { "--check-levels", SearchFixtures(), "--level", "1", "--shortcuts", "--search-budget", "40", "--threads", "2" },
                                      underXvfb: false, workingDirectory: _dir);
        _out.WriteLine(passing.Output);
        Assert.True(passing.ExitCode == 0, $"exit {passing.ExitCode}:\n{passing.Output}");
    }

    [Fact]
    public void Gallery_writes_a_start_and_an_end_picture_of_every_level_and_a_contact_sheet()
    {
        bool xvfb = GameProcess.UnderXvfb();
        var gallery = Path.Combine(_dir, "gallery");
        var run = GameProcess.Run(new[] { "--gallery", gallery }, underXvfb: xvfb,
                                  env: new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") });
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        // The expected count is taken from the shipped level files, so adding a level needs no
        // change here.
        int levels = Directory.GetFiles(Path.Combine(Checkout(), "content", "Level"), "lv*.json").Length;
        Assert.Equal(levels, Directory.GetFiles(gallery, "*-start.png").Length);
        // A level may end won or lost, so the two kinds are added up: eight won and two lost would
        // satisfy ten levels.
        Assert.Equal(levels, Directory.GetFiles(gallery, "*-won.png").Length + Directory.GetFiles(gallery, "*-lost.png").Length);
        var (w, h, _, _) = PngReader.Read(Path.Combine(gallery, "contact-sheet.png"));
        Assert.True(w > 700 && h > 300, $"contact sheet of {w} × {h}");
    }
}
