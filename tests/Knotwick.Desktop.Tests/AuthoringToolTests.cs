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
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private static string Checkout()
    {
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
        var run = GameProcess.Run(new[] { "--level-stats", FixtureLevels(), "--plays", "3", "--seed", "2" }, underXvfb: false,
                                  workingDirectory: psiDir);
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        Assert.Contains("first-light", run.Output);
        var outDir = Path.Combine(psiDir, "level-stats");
        var csv = File.ReadAllLines(Path.Combine(outDir, "level-stats.csv"));
        Assert.Equal(2, csv.Length);
        Assert.StartsWith("first-light,3,", csv[1]);
        Assert.Contains("| first-light | 3 |", File.ReadAllText(Path.Combine(outDir, "level-stats.md")));
        var (w, h, _, _) = PngReader.Read(Path.Combine(outDir, "level-stats.png"));
        Assert.True(w >= 480 && h >= 300, $"chart of {w} × {h}");
    }

    [Fact]
    public void Gallery_writes_a_start_and_an_end_picture_of_every_level_and_a_contact_sheet()
    {
        bool xvfb = GameProcess.XvfbRun is not null;
        if (!xvfb)
        {
            Assert.False(GameProcess.InCi, "xvfb-run is missing: CI must install Debian's xvfb (.ci/run does)");
            if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return;
        }
        var gallery = Path.Combine(_dir, "gallery");
        var run = GameProcess.Run(new[] { "--gallery", gallery }, underXvfb: xvfb,
                                  env: new Dictionary<string, string> { ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") });
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        int levels = Directory.GetFiles(Path.Combine(Checkout(), "content", "Level"), "lv*.json").Length;
        Assert.Equal(levels, Directory.GetFiles(gallery, "*-start.png").Length);
        Assert.Equal(levels, Directory.GetFiles(gallery, "*-won.png").Length + Directory.GetFiles(gallery, "*-lost.png").Length);
        var (w, h, _, _) = PngReader.Read(Path.Combine(gallery, "contact-sheet.png"));
        Assert.True(w > 700 && h > 300, $"contact sheet of {w} × {h}");
    }
}
