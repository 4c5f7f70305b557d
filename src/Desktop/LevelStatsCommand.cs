using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Knotwick.Engine;
using Knotwick.Game;
using Spectre.Console;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--level-stats [DIR]</c>: random plays of every level of a folder, headless, spread over all cores. The game
/// keeps its controller, screens, sound manager and settings in process-wide singletons, so the plays are spread
/// over worker processes (this executable again, with <c>--stats-shard K/N</c>), each playing its share one after
/// another and printing one JSON line a play; a play's seed depends only on the run's seed, the level and the
/// play's number, so the figures do not depend on how the work was shared. Writes the table to the terminal and,
/// into <c>./level-stats</c>, a Markdown file, a CSV and a chart.
/// </summary>
public static class LevelStatsCommand
{
    public const string OutDir = "level-stats";
    private const string Prefix = "play ";

    private static readonly JsonSerializerOptions Json = new() { Converters = { new JsonStringEnumConverter() } };

    public static int Run(Options o)
    {
        Log.Console = false;
        LevelFolder folder;
        try { folder = LevelFolder.Open(string.IsNullOrEmpty(o.LevelStats) ? null : o.LevelStats); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Knotwick: {ex.Message}");
            return 2;
        }
        using (folder)
        {
            if (o.StatsShard is { } shard) return Worker(folder, o, shard.index, shard.count);
            if (folder.Levels.Count == 0)
            {
                Console.Error.WriteLine($"Knotwick: no level files in {folder.Source}");
                return 2;
            }
            foreach (var l in folder.Levels.Where(l => l.CheckError is not null))
                AnsiConsole.MarkupLineInterpolated($"[yellow]{l.Name}: no readable check ({l.CheckError}); plays it for 10 s[/]");

            var clock = Stopwatch.StartNew();
            var results = PlayAll(folder, o);
            clock.Stop();

            var rows = LevelStats.Summarise(folder.Levels.Select(l => l.Name).ToList(), results);
            ShowTable(rows);
            Directory.CreateDirectory(OutDir);
            File.WriteAllText(Path.Combine(OutDir, "level-stats.md"), LevelStats.Markdown(rows, results, folder.Source, o.Plays, o.Seed));
            File.WriteAllText(Path.Combine(OutDir, "level-stats.csv"), LevelStats.Csv(rows));
            string chart = Path.Combine(OutDir, "level-stats.png");
#if PLAYER_BUILD
            // the player's download leaves out the chart library: the table and the files above are the whole report
            chart = "(no chart in the player's build)";
#else
            try { LevelStatsChart.Write(rows, chart); }
            catch (Exception ex) when (ex is DllNotFoundException or TypeInitializationException or IOException)
            {
                Console.Error.WriteLine($"Knotwick: the chart could not be drawn: {ex.Message}");
                chart = "(no chart)";
            }
#endif
            double rate = results.Count / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
            AnsiConsole.MarkupLineInterpolated(
                $"{results.Count} plays in {clock.Elapsed.TotalSeconds:0.0} s ({rate:0.0} plays/s on {Workers(results.Count)} processes); wrote {Path.Combine(OutDir, "level-stats.md")}, .csv and {chart}");
            return results.Any(r => r.Outcome == PlayOutcome.Exception) ? 1 : 0;
        }
    }

    private static int Workers(int jobs) => Math.Max(1, Math.Min(Environment.ProcessorCount, jobs));

    /// <summary>A worker: plays its share in order and prints each result as it comes.</summary>
    private static int Worker(LevelFolder folder, Options o, int index, int count)
    {
        foreach (var (level, play) in LevelStats.Jobs(folder.Levels, o.Plays, index, count))
        {
            var r = LevelStats.Play(folder, level, o.Seed, play);
            Console.Out.WriteLine(Prefix + JsonSerializer.Serialize(r, Json));
            Console.Out.Flush();
        }
        return 0;
    }

    private static List<PlayResult> PlayAll(LevelFolder folder, Options o)
    {
        int total = folder.Levels.Count * o.Plays;
        int workers = Workers(total);
        var results = new List<PlayResult>();
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{total} plays", maxValue: total);
                var procs = new List<Process>();
                for (int k = 0; k < workers; k++)
                {
                    var p = StartWorker(o, folder.Source, k, workers);
                    if (p is null) break;
                    procs.Add(p);
                }
                if (procs.Count < workers)
                {
                    // no second process to be had: everything here, one play after another
                    foreach (var p in procs) { try { p.Kill(); } catch (InvalidOperationException) { } p.Dispose(); }
                    Log.Warn("worker processes could not be started: playing in this process");
                    foreach (var (level, play) in LevelStats.Jobs(folder.Levels, o.Plays))
                    {
                        results.Add(LevelStats.Play(folder, level, o.Seed, play));
                        task.Increment(1);
                    }
                    return;
                }
                var readers = procs.Select(p => Task.Run(() =>
                {
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) is not null)
                    {
                        if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
                        var r = JsonSerializer.Deserialize<PlayResult>(line[Prefix.Length..], Json);
                        if (r is null) continue;
                        lock (results) results.Add(r);
                        task.Increment(1);
                    }
                    p.WaitForExit();
                })).ToArray();
                Task.WaitAll(readers);
                foreach (var p in procs) p.Dispose();
            });
        // results in the run's fixed order, whatever order the workers finished in
        var order = folder.Levels.Select((l, i) => (l.Name, i)).ToDictionary(x => x.Name, x => x.i);
        results.Sort((a, b) => order[a.Level] != order[b.Level] ? order[a.Level].CompareTo(order[b.Level]) : a.Play.CompareTo(b.Play));
        if (results.Count < total)
            Console.Error.WriteLine($"Knotwick: {total - results.Count} plays went missing (a worker stopped early)");
        return results;
    }

    private static Process? StartWorker(Options o, string dir, int index, int count)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
        string exe = Environment.ProcessPath ?? "dotnet";
        psi.FileName = exe;
        // run as "dotnet Knotwick.dll": the worker is the same assembly under the same host
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(LevelStatsCommand).Assembly.Location);
        foreach (var a in new[] { "--level-stats", dir, "--plays", o.Plays.ToString(CultureInfo.InvariantCulture),
                                   "--seed", o.Seed.ToString(CultureInfo.InvariantCulture),
                                   "--stats-shard", $"{index}/{count}" })
            psi.ArgumentList.Add(a);
        try { return Process.Start(psi); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"worker {index} not started: {ex.Message}");
            return null;
        }
    }

    private static void ShowTable(IReadOnlyList<LevelStatsRow> rows)
    {
        var table = new Table().Border(TableBorder.Rounded);
        foreach (var c in LevelStats.Columns) table.AddColumn(new TableColumn(c).RightAligned());
        foreach (var r in rows)
        {
            var cells = LevelStats.Cells(r).Select(Markup.Escape).ToArray();
            if (r.NoOutcomeRate > 0) cells[4] = $"[yellow]{cells[4]}[/]";
            if (r.Exceptions > 0) cells[5] = $"[red]{cells[5]}[/]";
            table.AddRow(cells);
        }
        AnsiConsole.Write(table);
    }
}
