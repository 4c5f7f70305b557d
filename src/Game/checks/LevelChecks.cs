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

    /// <summary>How long of real time a level's check (its two plays) may take; shipped levels take a fraction of a second.</summary>
    public static readonly TimeSpan DefaultWallClock = TimeSpan.FromSeconds(60);

    /// <summary>Checks every level file of the folder (null or empty: the shipped levels), one row each; with <paramref name="only"/>, level N alone.</summary>
    public static List<LevelCheckRow> CheckFolder(string? dir, Action<LevelCheckRow>? onRow = null, int? only = null, TimeSpan? wallClock = null)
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
                ? Check(loader, n, wallClock)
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

    /// <summary>
    /// Plays level <paramref name="id"/> with its solution and left alone, both in at most <paramref name="wallClock"/>
    /// of real time (<see cref="DefaultWallClock"/> when not given): its row.
    /// </summary>
    public static LevelCheckRow Check(ContentLoader loader, int id, TimeSpan? wallClock = null)
    {
        var limit = wallClock ?? DefaultWallClock;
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
                warnings.AddRange(check.Warnings);
                warnings.AddRange(LevelRules.Faults(run.Root!));
                var (outcome, when) = run.Run(check.Frames(), check.Within, limit);
                got = outcome is null ? (run.OutOfTime ? "out of time" : "no outcome") : outcome == LevelRun.Won ? "win" : "lose";
                if (outcome is not null) at = when;
                if (run.OutOfTime) problems.Add(OutOfTime(limit, when, "the solution"));
                else if (got != check.Expect)
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"the solution should {check.Expect} within {check.Within:0.##} s, got {Describe(outcome, when)}"));
                // a timer, a win/lose object or a swipe across the goal visitor can win without one: said only when nothing won
                if (got != "win" && LevelRules.GoalVisitors(run.Root!).Count == 0)
                    warnings.Add("the level has no \"Finish\" object: nothing can reach a lantern; tag the goal visitor \"Finish\" (the solution did not win)");
                problems.AddRange(run.Errors.Select(e => "error while playing the solution: " + e));
                simulated += run.SimulatedSeconds;
            }
            if (problems.Any(p => p.Contains("real time", StringComparison.Ordinal)))
                return new LevelCheckRow(level, expected, got, at, clock.Elapsed.TotalSeconds, simulated, problems, warnings);
            using (var idle = new LevelRun(loader, id))
            {
                // the level's limit is for both plays together
                var left = limit - clock.Elapsed;
                var (outcome, when) = idle.Run(Array.Empty<InputState>(), check.Within, left > TimeSpan.FromSeconds(1) ? left : TimeSpan.FromSeconds(1));
                if (idle.OutOfTime) problems.Add(OutOfTime(limit, when, "left alone, the level"));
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

    private static string OutOfTime(TimeSpan limit, double at, string what) => string.Create(CultureInfo.InvariantCulture,
        $"{what} ran out of the check's {limit.TotalSeconds:0.#} s of real time at {at:0.0} s of play, and was stopped there");

    private static string Describe(string? outcome, double at) =>
        outcome is null ? "no outcome" : string.Create(CultureInfo.InvariantCulture, $"a {(outcome == LevelRun.Won ? "win" : "loss")} at {at:0.00} s");
}
