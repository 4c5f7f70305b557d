using System.Diagnostics;
using System.Globalization;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>One level's row of a check: what it expects, what it got and when, how long the check took, and why it failed.</summary>
public sealed record LevelCheckRow(
    string Level, string Expected, string Got, double? OutcomeAt, double WallSeconds, double SimulatedSeconds,
    IReadOnlyList<string> Problems, IReadOnlyList<string> Warnings)
{
    public bool Passed => Problems.Count == 0;
}

/// <summary>
/// The level check: every level file of a folder is played headless with its solution, which must reach the
/// outcome it expects within its time, and left alone, when it must not be won in that time. Errors logged
/// while it plays fail it; the project's own rules (<see cref="LevelRules"/>) are warnings here.
/// </summary>
public static class LevelChecks
{
    /// <summary>
    /// A loader that reads levels from <paramref name="levelDir"/> (null: the shipped ones) and prefabs from the
    /// folder "Prefabs" beside it when there is one, else the shipped prefabs; screens are the shipped ones.
    /// </summary>
    public static ContentLoader LoaderFor(string? levelDir)
    {
        var loader = new ContentLoader();
        if (string.IsNullOrEmpty(levelDir)) return loader;
        var dir = Path.GetFullPath(levelDir);
        loader.MapFolder("Level", dir);
        var prefabs = Path.Combine(Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar)) ?? dir, "Prefabs");
        if (Directory.Exists(prefabs)) loader.MapFolder("Prefabs", prefabs);
        return loader;
    }

    /// <summary>The folder the level files of a loader come from.</summary>
    public static string LevelFolder(ContentLoader loader) => Path.GetDirectoryName(loader.FileFor(GameController.PathOf(1)))!;

    /// <summary>The level files of a folder, in level order: "lvN.json" gives level N; other files are not levels (null).</summary>
    public static List<(int? id, string file)> LevelFiles(string dir)
    {
        var list = new List<(int? id, string file)>();
        foreach (var f in Directory.GetFiles(dir, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(f);
            int? id = name.StartsWith("lv", StringComparison.Ordinal) &&
                      int.TryParse(name[2..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
            list.Add((id, f));
        }
        return list.OrderBy(x => x.id ?? int.MaxValue).ThenBy(x => x.file, StringComparer.Ordinal).ToList();
    }

    /// <summary>Checks every level file of the folder (null or empty: the shipped levels), one row each; with <paramref name="only"/>, level N alone.</summary>
    public static List<LevelCheckRow> CheckFolder(string? dir, Action<LevelCheckRow>? onRow = null, int? only = null)
    {
        var loader = LoaderFor(dir);
        var folder = LevelFolder(loader);
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"no folder {folder}");
        SoundBank.Shared.AttachTo(loader);
        var rows = new List<LevelCheckRow>();
        foreach (var (id, file) in LevelFiles(folder))
        {
            if (only is { } wanted && id != wanted) continue;
            var row = id is { } n
                ? Check(loader, n)
                : new LevelCheckRow(Path.GetFileName(file), "-", "-", null, 0, 0,
                    new[] { "not a level file name: the game loads levels by number, name it lvN.json" }, Array.Empty<string>());
            rows.Add(row);
            onRow?.Invoke(row);
        }
        return rows;
    }

    /// <summary>Reads the check of level <paramref name="id"/>; throws a <see cref="FormatException"/> that says what is wrong.</summary>
    public static LevelSolution ReadCheck(ContentLoader loader, int id)
    {
        try { return LevelSolution.Read(loader.Load(GameController.PathOf(id)).Document); }
        catch (TemplateException ex) { throw new FormatException(ex.Message, ex); }
    }

    /// <summary>Plays level <paramref name="id"/> with its solution and left alone: its row.</summary>
    public static LevelCheckRow Check(ContentLoader loader, int id)
    {
        var clock = Stopwatch.StartNew();
        string level = Path.GetFileName(loader.FileFor(GameController.PathOf(id)));
        var problems = new List<string>();
        var warnings = new List<string>();
        double simulated = 0;
        LevelSolution check;
        try { check = ReadCheck(loader, id); }
        catch (FormatException ex)
        {
            return new LevelCheckRow(level, "-", "unreadable", null, clock.Elapsed.TotalSeconds, 0, new[] { ex.Message }, warnings);
        }
        string expected = string.Create(CultureInfo.InvariantCulture, $"{check.Expect} within {check.Within:0.##} s");
        string got = "-";
        double? at = null;
        try
        {
            using (var run = new LevelRun(loader, id))
            {
                if (!run.Loaded)
                {
                    problems.AddRange(run.Errors.DefaultIfEmpty($"level {id} not loaded"));
                    return new LevelCheckRow(level, expected, "not loaded", null, clock.Elapsed.TotalSeconds, 0, problems, warnings);
                }
                if (LevelRules.GoalVisitors(run.Root!).Count == 0)
                    problems.Add("the level has no \"Finish\" object: nothing can reach a lantern, so it can only be lost; tag the goal visitor \"Finish\"");
                warnings.AddRange(LevelRules.Faults(run.Root!));
                var (outcome, when) = run.Run(check.Frames(), check.Within);
                got = outcome is null ? "no outcome" : outcome == LevelRun.Won ? "win" : "lose";
                if (outcome is not null) at = when;
                if (got != check.Expect)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"the solution should {check.Expect} within {check.Within:0.##} s, got {Describe(outcome, when)}"));
                problems.AddRange(run.Errors.Select(e => "error while playing the solution: " + e));
                simulated += run.SimulatedSeconds;
            }
            using (var idle = new LevelRun(loader, id))
            {
                var (outcome, when) = idle.Run(Array.Empty<InputState>(), check.Within);
                if (outcome == LevelRun.Won)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"left alone the level is won at {when:0.00} s"));
                problems.AddRange(idle.Errors.Select(e => "error while left alone: " + e));
                simulated += idle.SimulatedSeconds;
            }
        }
        catch (Exception ex)
        {
            problems.Add($"the check stopped: {ex.GetType().Name}: {ex.Message}");
        }
        return new LevelCheckRow(level, expected, got, at, clock.Elapsed.TotalSeconds, simulated, problems, warnings);
    }

    private static string Describe(string? outcome, double at) =>
        outcome is null ? "no outcome" : string.Create(CultureInfo.InvariantCulture, $"a {(outcome == LevelRun.Won ? "win" : "loss")} at {at:0.00} s");
}
