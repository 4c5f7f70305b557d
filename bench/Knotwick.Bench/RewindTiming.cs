using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Bench;

/// <summary>
/// How long a rewind takes against the play it replays: every shipped level is played for up to ten seconds (its
/// solution but its last step, then left alone; less when an outcome comes first), a press is made, and the press is
/// rewound. A rewind is its replay on a worker (a game built, the level loaded and played again up to the press) and
/// the swap on the main thread; what the window adds, the wait for its next frame, is left out. Two ways: the replay's
/// game and level built when the rewind is asked for (headless runs), and built ahead once a gesture is made (the
/// window), so that only the frames are played. The process is warmed first (every level rewound three times both
/// ways), then the rounds go over every level in turn, both ways one after the other.
/// </summary>
public static class RewindTiming
{
    private static string F(double v, string format = "0.0") => v.ToString(format, CultureInfo.InvariantCulture);

    public static void Run(int rounds, double seconds)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var levels = LevelChecks.LevelFiles(LevelChecks.LevelFolder(loader)).Where(l => l.id is not null).Select(l => l.id!.Value).ToList();
        for (int pass = 0; pass < 3; pass++)
            foreach (int id in levels) { Once(loader, id, seconds, ahead: false); Once(loader, id, seconds, ahead: true); }
        var asked = levels.ToDictionary(l => l, _ => new List<RewindTook>());
        var ahead = levels.ToDictionary(l => l, _ => new List<RewindTook>());
        for (int r = 0; r < rounds; r++)
            foreach (int id in levels)
            {
                if (Once(loader, id, seconds, ahead: false) is { } a) asked[id].Add(a);
                if (Once(loader, id, seconds, ahead: true) is { } b) ahead[id].Add(b);
            }
        Report(levels, asked, "built when asked (headless)", seconds);
        Report(levels, ahead, "built ahead (the window)", seconds);
    }

    private static void Report(List<int> levels, Dictionary<int, List<RewindTook>> took, string how, double seconds)
    {
        // per second of play: what one second replayed and swapped costs, the level's rounds' median
        double PerSecond(RewindTook t) => (t.Replay + t.Swap) / Math.Max(t.Seconds, 1e-3);
        var rows = levels.Where(l => took[l].Count > 0)
            .Select(l => (id: l, per: Rows.Spread(took[l].Select(PerSecond)), t: took[l]))
            .OrderByDescending(x => x.per.median).ToList();
        Console.WriteLine($"  the replay's game and level {how}:");
        foreach (var (id, per, t) in rows)
        {
            var play = Rows.Spread(t.Select(x => x.Seconds));
            Console.WriteLine($"  lv{id}: {F(play.median, "0.0")} s of play, replay {Rows.Show(Rows.Spread(t.Select(x => x.Replay)), "0.0")} ms, " +
                              $"swap {Rows.Show(Rows.Spread(t.Select(x => x.Swap)), "0.00")} ms; {Rows.Show(per, "0.00")} ms per second of play");
        }
        var heavy = rows[0];
        var ten = Rows.Spread(heavy.t.Select(x => PerSecond(x) * 10));
        Console.WriteLine($"ROW rewind of the heaviest level (lv{heavy.id}), replay and swap, its game {how} | {Rows.Show(heavy.per, "0.00")} ms per second of play, " +
                          $"{Rows.Show(ten, "0.0")} ms for 10 s | goal < 50 ms for 10 s (rounds {heavy.t.Count}, up to {F(seconds, "0")} s played)");
    }

    /// <summary>One level played and rewound; null when it came to its outcome before any press could be rewound.</summary>
    private static RewindTook? Once(ContentLoader loader, int id, double seconds, bool ahead)
    {
        using var run = new LevelRun(loader, id);
        LevelRewind.Of(run.Scene).PrepareAhead = ahead;
        var check = LevelChecks.ReadCheck(loader, id);
        var frames = check.Frames();
        int upTo = (int)Math.Round(check.Steps[^1].At * 60);
        int total = (int)Math.Round(seconds * 60) - 1;
        var still = new InputState { Position = frames.Count > 0 ? frames[Math.Min(upTo, frames.Count - 1)].Position : default };
        for (int i = 0; i < total && !run.HasOutcome; i++)
        {
            run.Feed(new[] { i < upTo && i < frames.Count ? frames[i] : still });
            run.Step(1);
        }
        if (run.HasOutcome) return null;
        // a press on nothing, taken back at once
        run.Feed(new[] { new InputState { Down = true, Held = true, Position = new System.Numerics.Vector2(360, 1270) } });
        run.Step(1);
        var rewind = LevelRewind.Of(run.Scene);
        var before = rewind.LastTook;
        if (ahead) Thread.Sleep(20); // the game made ahead is long ready in play: a press comes seconds after the first gesture
        if (!rewind.Request()) return null;
        // frozen frames until the swap, a millisecond apart (the window's are 16 ms apart): they cost the worker nothing
        while (rewind.Busy) { run.Scene.Step(LevelRun.FrameTime); if (rewind.Busy) Thread.Sleep(1); }
        return ReferenceEquals(rewind.LastTook, before) ? null : rewind.LastTook;
    }
}
