using System.Diagnostics;
using System.Text.Json.Nodes;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Bench;

/// <summary>
/// The frame in which a level is won, headless: each level that its solution wins is played in the game's own scene,
/// with its settings kept in a file (as the window keeps them), and the frame of the win is timed beside the median
/// frame of the same play. The process is warmed by one pass first.
/// </summary>
public static class WinFrame
{
    public static void Run(int rounds)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var levels = LevelChecks.LevelFiles(LevelChecks.LevelFolder(loader)).Where(l => l.id is not null).Select(l => l.id!.Value).ToList();
        var data = Directory.CreateTempSubdirectory("knotwick-winframe-").FullName;
        try
        {
            foreach (int id in levels) Play(loader, id, data); // warm-up pass
            var wins = new List<double>();
            var worst = new Dictionary<int, double>();
            var frames = new List<double>();
            for (int r = 0; r < rounds; r++)
                foreach (int id in levels)
                {
                    if (Play(loader, id, data) is not { } t) continue;
                    wins.Add(t.win);
                    frames.Add(t.median);
                    worst[id] = Math.Max(worst.GetValueOrDefault(id), t.win);
                }
            wins.Sort();
            frames.Sort();
            double P(List<double> l, double p) => l.Count == 0 ? 0 : l[Math.Clamp((int)(p * (l.Count - 1)), 0, l.Count - 1)];
            var heaviest = worst.OrderByDescending(kv => kv.Value).Take(3).Select(kv => $"lv{kv.Key} {kv.Value:0.00}");
            Console.WriteLine($"  {wins.Count} wins over {rounds} rounds; the slowest levels' worst: {string.Join(", ", heaviest)} ms");
            Console.WriteLine($"ROW the win frame, headless | ours median {P(wins, 0.5):0.00} ms, 95th {P(wins, 0.95):0.00} ms, most {P(wins, 1):0.00} ms | floor: a frame of play {P(frames, 0.5):0.00} ms | goal <= 1 ms");
        }
        finally { Directory.Delete(data, recursive: true); }
    }

    /// <summary>The win frame's time and the play's median frame time, in ms; null when the solution does not win.</summary>
    private static (double win, double median)? Play(ContentLoader loader, int id, string data)
    {
        var doc = (JsonObject)JsonNode.Parse(File.ReadAllText(loader.FileFor(GameController.PathOf(id))))!;
        var solution = LevelSolution.Read(doc);
        if (solution.Expect != "win") return null;
        using var run = new LevelRun(loader, id);
        using var entered = run.Scene.Enter();
        var store = new KeyValueStore(data);
        store.SetInt(SectionSettings.LastLevelKey, id);
        Prefs.Use(run.Scene, store);
        Assert(run.Game.PrepareNextLevel().Wait(TimeSpan.FromSeconds(30)), "the next level was not prepared");
        run.Feed(solution.Frames());
        var times = new List<double>();
        var clock = new Stopwatch();
        for (int f = 0; f < (solution.Within + 1) * 60; f++)
        {
            clock.Restart();
            run.Step(1);
            double ms = clock.Elapsed.TotalMilliseconds;
            if (run.HasOutcome)
            {
                times.Sort();
                return (ms, times.Count > 0 ? times[times.Count / 2] : 0);
            }
            times.Add(ms);
        }
        return null;
    }

    private static void Assert(bool ok, string what)
    {
        if (!ok) throw new InvalidOperationException(what);
    }
}
