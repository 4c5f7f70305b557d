using System.Diagnostics;
using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;
using Spectre.Console;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--check-levels [DIR]</c>: every level file of DIR (default: the shipped levels) replayed headless, one table row
/// each (level, expected, got, time of the outcome, wall time), then what failed and what the project's own rules
/// warn about. <c>--level N</c> checks level N alone. With <c>--shortcuts</c> each level is also searched
/// (<see cref="FolderSearch"/>, with the search's budget settings) and fails when its authored solution no longer
/// wins or when a simpler win turns up that the level file does not call its own idea (its <c>"shortcut"</c>
/// line). Exit status 1 when any row fails, 2 when the folder is not there.
/// </summary>
internal static class CheckLevelsCommand
{
    public static int Run(string dir, Options options)
    {
        var clock = Stopwatch.StartNew();
        Log.Console = false; // what goes wrong is in the rows
        // the game's own cache of made sounds: a check needs them built, not made again each run
        SoundBank.Shared.CacheDir = Path.Combine(options.DataDir ?? KeyValueStore.DefaultDataDir(), "sound-cache");
        List<LevelCheckRow> rows;
        var console = AnsiConsole.Console;
        try
        {
            rows = LevelChecks.CheckFolder(dir.Length == 0 ? null : dir,
                row => console.MarkupLine($"{(row.Passed ? "[green]ok[/]  " : "[red]FAIL[/]")} {Markup.Escape(row.Level)}"), options.Level);
        }
        catch (DirectoryNotFoundException ex)
        {
            Console.Error.WriteLine($"Knotwick: --check-levels: {ex.Message}");
            return 2;
        }
        double replayWall = clock.Elapsed.TotalSeconds;
        if (options.Shortcuts) rows = WithSearch(dir, options, rows, console);
        double wall = clock.Elapsed.TotalSeconds;

        var table = new Table().Border(TableBorder.Rounded)
            .AddColumn("Level").AddColumn("Expected").AddColumn("Got").AddColumn(new TableColumn("Outcome at").RightAligned())
            .AddColumn(new TableColumn("Wall").RightAligned()).AddColumn("Result");
        foreach (var r in rows)
            table.AddRow(
                Markup.Escape(r.Level), Markup.Escape(r.Expected), Markup.Escape(r.Got),
                r.OutcomeAt is { } at ? at.ToString("0.00 s", CultureInfo.InvariantCulture) : "-",
                r.WallSeconds.ToString("0.00 s", CultureInfo.InvariantCulture),
                r.Passed ? (r.Warnings.Count > 0 ? $"[yellow]ok, {r.Warnings.Count} warning(s)[/]" : "[green]ok[/]") : "[red]FAIL[/]");
        console.Write(table);

        foreach (var r in rows)
        {
            foreach (var p in r.Problems) console.MarkupLine($"[red]{Markup.Escape(r.Level)}: {Markup.Escape(p)}[/]");
            foreach (var w in r.Warnings) console.MarkupLine($"[yellow]{Markup.Escape(r.Level)}: warning: {Markup.Escape(w)}[/]");
        }
        int failed = rows.Count(r => !r.Passed);
        double simulated = rows.Sum(r => r.SimulatedSeconds);
        string searched = options.Shortcuts ? string.Create(CultureInfo.InvariantCulture, $"; searched in {wall - replayWall:0.0} s more") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} level file(s): {rows.Count - failed} passed, {failed} failed; {simulated:0.0} s of play simulated in {replayWall:0.00} s ({simulated / Math.Max(replayWall, 1e-9):0}x, loading included){searched}"));
        return failed > 0 ? 1 : 0;
    }

    /// <summary>The rows with what the search of each level found: a shortcut the level does not own up to, or an authored solution that no longer wins.</summary>
    private static List<LevelCheckRow> WithSearch(string dir, Options options, List<LevelCheckRow> rows, IAnsiConsole console)
    {
        using var folder = LevelFolder.Open(dir.Length == 0 ? null : dir);
        var levels = SearchCommand.Pick(folder, null).Where(l => rows.Any(r => r.Level == Path.GetFileName(l.File))).ToList();
        var result = FolderSearch.Run(folder, levels, SearchCommand.Settings(options),
            r => console.MarkupLine($"searched {Markup.Escape(r.Level)}{(r.Shortcut is null ? "" : ": [yellow]a shortcut[/]")}"));
        var byFile = levels.Zip(result.Reports).ToDictionary(x => Path.GetFileName(x.First.File), x => (entry: x.First, report: x.Second));
        return rows.Select(row =>
        {
            if (!byFile.TryGetValue(row.Level, out var found)) return row;
            var (entry, report) = found;
            var problems = row.Problems.ToList();
            var warnings = row.Warnings.ToList();
            if (entry.Check is { Expect: "win" } && !report.AuthoredWins && row.Passed)
                problems.Add("the search's replay of the authored solution does not win");
            if (report.Shortcut is not null)
            {
                string input = report.FewestInput is { } steps && report.Fewest < report.AuthoredGestures
                    ? " — " + SearchText.CheckFile(steps, report.FewestOutcomeAt ?? report.Within).ReplaceLineEndings(" ")
                    : "";
                if (entry.Check?.Shortcut is { } why) warnings.Add($"a shortcut, the level's own idea ({why}): {report.Shortcut}");
                else problems.Add($"a shortcut: {report.Shortcut}{input}");
            }
            if (report.Error is not null) warnings.Add("search: " + report.Error);
            return row with { Problems = problems, Warnings = warnings };
        }).ToList();
    }
}
