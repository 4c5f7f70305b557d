using System.Diagnostics;
using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;
using Spectre.Console;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--check-levels [DIR]</c>: every level file of DIR (default: the shipped levels) replayed headless, one table row
/// each (level, expected, got, time of the outcome, wall time), then what failed and what the project's own rules
/// warn about. Exit status 1 when any row fails, 2 when the folder is not there.
/// </summary>
internal static class CheckLevelsCommand
{
    public static int Run(string dir, string? dataDir)
    {
        var clock = Stopwatch.StartNew();
        Log.Console = false; // what goes wrong is in the rows
        // the game's own cache of made sounds: a check needs them built, not made again each run
        SoundBank.Shared.CacheDir = Path.Combine(dataDir ?? KeyValueStore.DefaultDataDir(), "sound-cache");
        List<LevelCheckRow> rows;
        var console = AnsiConsole.Console;
        try
        {
            rows = LevelChecks.CheckFolder(dir.Length == 0 ? null : dir,
                row => console.MarkupLine($"{(row.Passed ? "[green]ok[/]  " : "[red]FAIL[/]")} {Markup.Escape(row.Level)}"));
        }
        catch (DirectoryNotFoundException ex)
        {
            Console.Error.WriteLine($"Knotwick: --check-levels: {ex.Message}");
            return 2;
        }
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} level file(s): {rows.Count - failed} passed, {failed} failed; {simulated:0.0} s of play simulated in {wall:0.00} s ({simulated / Math.Max(wall, 1e-9):0}x, loading included)"));
        return failed > 0 ? 1 : 0;
    }
}
