/*
 * Turns the per-level summary rows into one PNG bar chart, giving each row a three-unit slot on
 * the x axis; failures are not caught here but reach the caller.
 */
using Knotwick.Game;
using ScottPlot;

namespace Knotwick.Desktop;

/// <summary>The chart of <c>--level-stats</c>: win rate and no-outcome rate side by side for each level, in per cent.</summary>
public static class LevelStatsChart
{
    public static void Write(IReadOnlyList<LevelStatsRow> rows, string path, int width = 0, int height = 480)
    {
        var plot = new Plot();
        var win = new ScottPlot.Color(70, 170, 90);
        var stuck = new ScottPlot.Color(220, 150, 40);
        var bars = new List<Bar>();
        for (int i = 0; i < rows.Count; i++)
        {
            // Row 1 puts its bars at 3.5 and 4.5 with its tick at 4.0 between them, leaving the
            // slot's last unit as a gap.
            bars.Add(new Bar { Position = i * 3 + 0.5, Value = rows[i].WinRate * 100, FillColor = win, Size = 0.9 });
            bars.Add(new Bar { Position = i * 3 + 1.5, Value = rows[i].NoOutcomeRate * 100, FillColor = stuck, Size = 0.9 });
        }
        plot.Add.Bars(bars);
        plot.Axes.Bottom.SetTicks(rows.Select((_, i) => i * 3 + 1.0).ToArray(), rows.Select(r => r.Level).ToArray());
        // With no rows the axis still spans one slot, -0.5 to 2.5; 105 leaves headroom above a
        // 100% bar.
        plot.Axes.SetLimits(-0.5, Math.Max(1, rows.Count) * 3 - 0.5, 0, 105);
        plot.YLabel("% of plays");
        plot.Title("Random play: win rate and no-outcome rate by level");
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "win", FillColor = win });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "no outcome (soft-lock)", FillColor = stuck });
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperRight;
        // A width of zero or less grows with the rows: 720 up to ten, 780 for eleven.
        plot.SavePng(path, width > 0 ? width : Math.Max(720, 120 + rows.Count * 60), height);
    }
}
