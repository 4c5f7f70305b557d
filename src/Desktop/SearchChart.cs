using Knotwick.Game;
using ScottPlot;

namespace Knotwick.Desktop;

/// <summary>
/// The chart of <c>--search</c>: each level's difficulty as a bar (left axis), random play's win rate as a line of
/// points over it (right axis, per cent), and a mark over the levels with a shortcut. A hard level that random
/// play wins often, or an easy one it never wins, stands out.
/// </summary>
public static class SearchChart
{
    public static void Write(IReadOnlyList<SearchReport> reports, IReadOnlyDictionary<string, double> randomWins, string path, int width = 0, int height = 520)
    {
        var plot = new Plot();
        var hard = new ScottPlot.Color(110, 90, 190);
        var luck = new ScottPlot.Color(230, 150, 40);
        var mark = new ScottPlot.Color(200, 60, 60);
        var bars = new List<Bar>();
        for (int i = 0; i < reports.Count; i++)
            if (reports[i].Difficulty is { } d)
                bars.Add(new Bar { Position = i, Value = d, FillColor = reports[i].Shortcut is null ? hard : mark, Size = 0.7 });
        plot.Add.Bars(bars);
        double top = Math.Max(1, reports.Max(r => r.Difficulty ?? 0)) * 1.1;

        var xs = new List<double>();
        var ys = new List<double>();
        for (int i = 0; i < reports.Count; i++)
            if (randomWins.TryGetValue(reports[i].Level, out var w)) { xs.Add(i); ys.Add(w * 100); }
        if (xs.Count > 0)
        {
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.Color = luck;
            line.LineWidth = 2;
            line.MarkerSize = 6;
            line.Axes.YAxis = plot.Axes.Right;
        }
        plot.Axes.Bottom.SetTicks(reports.Select((_, i) => (double)i).ToArray(), reports.Select(r => r.Level).ToArray());
        if (reports.Count > 20)
        {
            // upright names under many narrow bars, with room below for them
            plot.Axes.Bottom.TickLabelStyle.Rotation = 90;
            plot.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            plot.Axes.Bottom.MinimumSize = 50;
        }
        plot.Axes.SetLimitsX(-0.6, Math.Max(1, reports.Count) - 0.4);
        plot.Axes.SetLimitsY(0, top, plot.Axes.Left);
        plot.Axes.SetLimitsY(0, 105, plot.Axes.Right);
        plot.Axes.Left.Label.Text = "difficulty (bits)";
        plot.Axes.Right.Label.Text = "random play wins, %";
        plot.Title("Solution search: difficulty by level, beside random play's win rate");
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "difficulty", FillColor = hard });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "difficulty, shortcut found", FillColor = mark });
        plot.Legend.ManualItems.Add(new LegendItem { LabelText = "random play win rate", LineColor = luck, LineWidth = 2 });
        plot.Legend.IsVisible = true;
        plot.Legend.Alignment = Alignment.UpperLeft;
        plot.SavePng(path, width > 0 ? width : Math.Max(720, 120 + reports.Count * 26), height);
    }
}
