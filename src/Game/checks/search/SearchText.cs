/*
 * Turns finished search reports into text and keeps no state between calls: each string is built
 * from the arguments alone. The Markdown report writes one table row per report through the cell
 * helpers, then loops over the reports again for a section each, where windows and winning inputs
 * are spelled out. The CSV takes its values straight from the report, so it carries raw numbers
 * where the table has marks and units. Random win rates are looked up by level name; a level
 * without one gets "-" in the table and an empty CSV field.
 */
using System.Globalization;
using System.Text;

namespace Knotwick.Game;

/// <summary>The solution search's reports as text: the table's cells, a Markdown report with each level's windows and inputs, a CSV, and a found input as a check file.</summary>
public static class SearchText
{
    /// <summary>
    /// The titles pair by position with the array that Cells returns, so a column added, dropped or
    /// moved here needs the same change there.
    /// </summary>
    public static readonly string[] Columns = ["level", "gestures", "fewest", "tightness", "shortcut", "orders", "difficulty", "random win", "trials"];

    private static string S(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>The narrowest authored window and the gesture it belongs to (1-based), or "-".</summary>
    public static string Tightness(SearchReport r)
    {
        // A null tightness means that no window was found, so past this line at least one window
        // matches the search below.
        if (r.Tightness is not { } t) return "-";
        // Windows that never won are skipped but still counted, so the number is the gesture's
        // place in the authored input: with widths none, 0.50 and 0.25 the cell reads "0.25 s #3".
        // On a tie the first one is named.
        int i = r.Windows.ToList().FindIndex(w => w.Found && Math.Abs(w.Seconds - t) < 1e-9);
        var w = r.Windows[i];
        // With either side still open the width is only a lower bound, hence the sign.
        return $"{(w.OpenBefore || w.OpenAfter ? "≥ " : "")}{S(t)} s #{i + 1}";
    }

    public static string Fewest(SearchReport r) =>
        r.Fewest is not { } n ? (r.Error is null ? "not found" : "-") : r.FewestSure ? $"{n}" : $"{n}?";

    /// <summary>What the shortcut is, briefly, and how much room its narrowest gesture leaves.</summary>
    public static string ShortcutCell(SearchReport r)
    {
        if (r.Shortcut is null) return "-";
        // With 3 authored gestures and a fewest of 1 this gives "1 gesture"; when the count is no
        // lower, the shortcut's words up to their first colon stand in, or all of them if there is
        // no colon.
        string what = r.Fewest is { } n && n < r.AuthoredGestures ? $"{n} gesture{(n == 1 ? "" : "s")}" : r.Shortcut.Split(':')[0];
        // The cast to a nullable makes Min return null when no window was found, where plain
        // doubles would throw.
        var tight = r.ShortcutWindows.Where(w => w.Found).Select(w => (double?)w.Seconds).Min();
        return tight is { } t ? $"{what}, {S(t)} s" : what;
    }

    /// <summary>
    /// The random win rate comes in as a fraction, so 0.25 is shown as "25 %".
    /// </summary>
    public static string[] Cells(SearchReport r, double? randomWin) =>
    [
        r.Level,
        r.AuthoredGestures.ToString(CultureInfo.InvariantCulture),
        Fewest(r),
        Tightness(r),
        ShortcutCell(r),
        r.AuthoredWins ? $"{r.WinningOrders}/{r.Orders}" : "-",
        r.Difficulty is { } d ? d.ToString("0.0", CultureInfo.InvariantCulture) : "-",
        randomWin is { } w ? (w * 100).ToString("0", CultureInfo.InvariantCulture) + " %" : "-",
        r.Trials.ToString(CultureInfo.InvariantCulture) + (r.BudgetSpent ? "+" : ""),
    ];

    /// <summary>A found input as a check file: <c>--level N --solve FILE</c> plays it, and its solution pastes into the level.</summary>
    public static string CheckFile(IReadOnlyList<SolutionStep> steps, double outcomeAt) =>
        LevelCheckText.Fragment(new LevelSolution(steps, "win", Math.Ceiling((outcomeAt + 1) * 2) / 2));

    /// <summary>
    /// The width in brackets counts the last winning frame too, so it exceeds the difference of the
    /// two times by 1/60 s: from 1.00 to 1.50 gives 0.52 s.
    /// </summary>
    public static string Window(GestureWindow w) =>
        !w.Found ? $"{w.Gesture} at {S(w.At)} s: does not win there"
            : $"{w.Gesture} at {S(w.At)} s: wins from {(w.OpenBefore ? "≤ " : "")}{S(w.From)} to {(w.OpenAfter ? "≥ " : "")}{S(w.To)} s ({S(w.Seconds)} s)";

    /// <summary>The Markdown report: what was run, the table, then each level's windows, shortcut and inputs.</summary>
    public static string Markdown(IReadOnlyList<SearchReport> reports, IReadOnlyDictionary<string, double> randomWins, string source, SearchSettings settings,
                                  double wallSeconds)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Solution search\n\n`{source}`, a budget of {settings.Budget} trials a level");
        sb.Append(CultureInfo.InvariantCulture, $"{(settings.Seconds is { } s ? $" and {s:0.#} s" : "")}, {settings.Threads} worker threads, {wallSeconds:0.0} s in all. ");
        sb.Append("Gestures: the authored solution's. Fewest: the fewest gestures known to win (`?`: not every input of fewer was tried). ");
        sb.Append("Tightness: the narrowest window of the authored gestures and which gesture it is (`≥`: the window went on past where the search ");
        sb.Append("looked). Orders: the orders of the authored gestures that win, of all. Trials `+`: a part of the search was cut short by its budget.\n\n");
        // The trailing bar already opens the separator row, to which the loop adds one cell for
        // each column.
        sb.Append("| ").Append(string.Join(" | ", Columns)).Append(" |\n|");
        foreach (var _ in Columns) sb.Append(" --- |");
        sb.Append('\n');
        foreach (var r in reports)
            sb.Append("| ").Append(string.Join(" | ", Cells(r, randomWins.TryGetValue(r.Level, out var w) ? w : null))).Append(" |\n");
        foreach (var r in reports)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n## {r.Level}\n\n");
            if (r.Error is not null) sb.Append(CultureInfo.InvariantCulture, $"- problem: {r.Error}\n");
            if (r.LeftAloneWins) sb.Append("- left alone, the level is won\n");
            sb.Append(CultureInfo.InvariantCulture, $"- {r.Gestures} gestures to choose from{(r.ChangesByItself ? "; the level changes by itself, so every moment counts" : "; nothing moves by itself")}\n");
            if (r.AuthoredWins)
            {
                sb.Append(CultureInfo.InvariantCulture, $"- authored, {(r.AuthoredAimed ? "aimed at what each step acts on" : "as written")}:\n");
                foreach (var w in r.Windows) sb.Append("  - ").Append(Window(w)).Append('\n');
                sb.Append(CultureInfo.InvariantCulture, $"- orders of the authored gestures that win: {r.WinningOrders} of {r.Orders}\n");
                foreach (var o in r.OtherOrders) sb.Append("  - ").Append(o).Append('\n');
            }
            else if (r.AuthoredGestures > 0) sb.Append("- the authored solution does not win\n");
            if (r.Coverage is not null) sb.Append(CultureInfo.InvariantCulture, $"- fewer gestures not settled: {r.Coverage}\n");
            if (r.Shortcut is not null)
            {
                sb.Append(CultureInfo.InvariantCulture, $"- **shortcut**: {r.Shortcut}\n");
                foreach (var w in r.ShortcutWindows) sb.Append("  - ").Append(Window(w)).Append('\n');
            }
            // The input is printed only where it adds something: a shortcut exists or the authored
            // solution fails. Its check file gets a time limit one second past the outcome,
            // rounded up to a half second, so a win at 3.2 s gives 4.5.
            if (r.FewestInput is { } input && (r.Shortcut is not null || !r.AuthoredWins))
                sb.Append(CultureInfo.InvariantCulture, $"- a winning input of {r.Fewest} gesture(s), won at {S(r.FewestOutcomeAt ?? 0)} s:\n\n```json\n{CheckFile(input, r.FewestOutcomeAt ?? r.Within)}```\n");
            else if (r.Fewest is null && r.Error is null) sb.Append("- no winning input found within the budget\n");
            sb.Append(CultureInfo.InvariantCulture, $"- {r.Trials} trials, {r.SimulatedSeconds:0} s of play simulated\n");
        }
        return sb.ToString();
    }

    public static string Csv(IReadOnlyList<SearchReport> reports, IReadOnlyDictionary<string, double> randomWins)
    {
        var sb = new StringBuilder("level,gestures,fewest,fewest_sure,tightness_s,shortcut,winning_orders,orders,difficulty,random_win_rate,trials,simulated_s\n");
        // A missing value becomes an empty field, which keeps it distinct from a real 0.
        string F(double? v) => v is { } x ? x.ToString("0.###", CultureInfo.InvariantCulture) : "";
        foreach (var r in reports)
        {
            // Quoting the text and doubling its inner quotes keeps commas in it from splitting the
            // field.
            string shortcut = r.Shortcut is null ? "" : "\"" + r.Shortcut.Replace("\"", "\"\"") + "\"";
            sb.Append(CultureInfo.InvariantCulture,
                $"{r.Level},{r.AuthoredGestures},{(r.Fewest?.ToString(CultureInfo.InvariantCulture) ?? "")},{(r.FewestSure ? 1 : 0)},{F(r.Tightness)},{shortcut},{r.WinningOrders},{r.Orders},{F(r.Difficulty)},{F(randomWins.TryGetValue(r.Level, out var w) ? w : null)},{r.Trials},{r.SimulatedSeconds:0.#}\n");
        }
        return sb.ToString();
    }
}
