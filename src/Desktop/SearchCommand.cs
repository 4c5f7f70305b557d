using System.Diagnostics;
using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;
using Spectre.Console;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--search [DIR] [--level N]</c>: the solution search over every level of a folder (or one), headless, on every
/// core of this process, each trial in a scene of its own; then random plays of the same levels for the chart. Writes
/// the table to the terminal and, into <c>./search</c>, a Markdown report, a CSV, a chart of each level's difficulty
/// beside random play's win rate, and <c>lvN-found.json</c> for each level whose search found a winning input of its
/// own (a shortcut, or one where the authored solution does not win): <c>--level N --solve FILE</c> plays it.
/// Exit status 1 when a level's search met a problem (the level would not load, a trial threw, a found input did
/// not win again as written), 2 when the folder or the level is not there.
/// </summary>
public static class SearchCommand
{
    public const string OutDir = "search";
    /// <summary>Random plays a level for the chart, unless --plays says otherwise.</summary>
    public const int ChartPlays = 20;

    public static SearchSettings Settings(Options o) => new()
    {
        Budget = o.SearchBudget,
        Seconds = o.SearchSeconds,
        EveryLink = o.SearchEveryLink,
        Threads = o.Threads ?? Environment.ProcessorCount,
    };

    public static int Run(Options o)
    {
        Log.Console = false;
        SoundBank.Shared.CacheDir = Path.Combine(o.DataDir ?? KeyValueStore.DefaultDataDir(), "sound-cache");
        LevelFolder folder;
        try { folder = LevelFolder.Open(string.IsNullOrEmpty(o.Search) ? null : o.Search); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Knotwick: {ex.Message}");
            return 2;
        }
        using (folder)
        {
            var levels = Pick(folder, o.Level);
            if (levels.Count == 0)
            {
                Console.Error.WriteLine(o.Level is { } n ? $"Knotwick: no level {n} in {folder.Source}" : $"Knotwick: no level files in {folder.Source}");
                return 2;
            }
            var settings = Settings(o);
            var clock = Stopwatch.StartNew();
            var (result, randomWins, searchSeconds) = SearchWithProgress(folder, levels, settings, o.PlaysGiven ? o.Plays : ChartPlays, o.Seed);
            double wall = clock.Elapsed.TotalSeconds;

            ShowTable(result.Reports, randomWins);
            Directory.CreateDirectory(OutDir);
            File.WriteAllText(Path.Combine(OutDir, "search.md"), SearchText.Markdown(result.Reports, randomWins, folder.Source, settings, wall));
            File.WriteAllText(Path.Combine(OutDir, "search.csv"), SearchText.Csv(result.Reports, randomWins));
            foreach (var r in result.Reports)
                if (r.FewestInput is { } input && (r.Shortcut is not null || !r.AuthoredWins))
                    File.WriteAllText(Path.Combine(OutDir, $"lv{r.Id}-found.json"), SearchText.CheckFile(input, r.FewestOutcomeAt ?? r.Within));
            string chart = Path.Combine(OutDir, "search.png");
#if PLAYER_BUILD
            // the player's download leaves out the chart library: the table and the files above are the whole report
            chart = "(no chart in the player's build)";
#else
            try { SearchChart.Write(result.Reports, randomWins, chart); }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or IOException)
            {
                Console.Error.WriteLine($"Knotwick: the chart could not be drawn: {ex.Message}");
                chart = "(no chart)";
            }
#endif
            foreach (var r in result.Reports.Where(r => r.Error is not null))
                AnsiConsole.MarkupLineInterpolated($"[red]{r.Level}: {r.Error}[/]");
            // one line, not wrapped to the terminal: the benchmark reads it
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{levels.Count} level(s) in {wall:0.0} s (the search {searchSeconds:0.0} s, the random plays the rest): {result.Trials} trials on {result.Threads} workers, {result.TrialsPerCoreSecond:0} trials/s a core, {result.Simulated:0} s of play simulated, {result.SpeedPerCore:0}x real time a core (loading included); wrote {Path.Combine(OutDir, "search.md")}, .csv and {chart}"));
            return result.Reports.Any(r => r.Error is not null) ? 1 : 0;
        }
    }

    /// <summary>The levels of the folder to search: level N alone, or all.</summary>
    public static List<LevelEntry> Pick(LevelFolder folder, int? level) =>
        folder.Levels.Where(l => level is null || l.Id == level).ToList();

    /// <summary>The search with a progress display: levels done, trials played, then the random plays for the chart.</summary>
    private static (FolderSearchResult result, Dictionary<string, double> randomWins, double searchSeconds) SearchWithProgress(
        LevelFolder folder, List<LevelEntry> levels, SearchSettings settings, int plays, int seed)
    {
        var clock = Stopwatch.StartNew();
        double searched = 0;
        FolderSearchResult? result = null;
        var wins = new Dictionary<string, double>();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var done = ctx.AddTask($"{levels.Count} level(s) searched", maxValue: levels.Count);
                var trials = ctx.AddTask($"trials (at most {settings.Budget} a level)", maxValue: (double)levels.Count * settings.Budget);
                var random = ctx.AddTask($"{plays} random plays a level", maxValue: (double)levels.Count * plays, autoStart: false);
                result = FolderSearch.Run(folder, levels, settings,
                    r =>
                    {
                        done.Increment(1);
                        // a level done under its budget gives the rest back
                        trials.Increment(settings.Budget - r.Trials);
                    },
                    n => trials.Increment(n));
                searched = clock.Elapsed.TotalSeconds;
                random.StartTask();
                foreach (var (name, rate) in RandomWins(folder, levels, plays, seed, settings.Threads, () => random.Increment(1)))
                    wins[name] = rate;
            });
        return (result!, wins, searched);
    }

    /// <summary>Random play's win rate of each level (the plays of <c>--level-stats</c>, spread over the threads of this process).</summary>
    public static Dictionary<string, double> RandomWins(LevelFolder folder, List<LevelEntry> levels, int plays, int seed, int threads, Action played)
    {
        var jobs = LevelStats.Jobs(levels, plays).ToList();
        var results = new PlayResult[jobs.Count];
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) }, i =>
        {
            results[i] = LevelStats.Play(folder, jobs[i].level, seed, jobs[i].play);
            played();
        });
        return LevelStats.Summarise(levels.Select(l => l.Name).ToList(), results).ToDictionary(r => r.Level, r => r.WinRate);
    }

    private static void ShowTable(IReadOnlyList<SearchReport> reports, IReadOnlyDictionary<string, double> randomWins)
    {
        var table = new Table().Border(TableBorder.Rounded);
        foreach (var c in SearchText.Columns) table.AddColumn(new TableColumn(c).RightAligned());
        foreach (var r in reports)
        {
            var cells = SearchText.Cells(r, randomWins.TryGetValue(r.Level, out var w) ? w : null).Select(Markup.Escape).ToArray();
            if (r.Shortcut is not null) cells[4] = $"[yellow]{cells[4]}[/]";
            if (r.Tightness is < 0.3) cells[3] = $"[yellow]{cells[3]}[/]";
            if (r.Error is not null || (!r.AuthoredWins && r.AuthoredGestures > 0)) cells[0] = $"[red]{cells[0]}[/]";
            table.AddRow(cells);
        }
        AnsiConsole.Write(table);
    }
}
