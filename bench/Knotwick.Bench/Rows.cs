using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Bench;

/// <summary>
/// The rows of the performance table that run in this process (bench/run runs the others as whole processes):
/// what steady frames allocate in every shipped level, and each level's frame against its bare twin world.
/// </summary>
public static class Rows
{
    private static string F(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    public static (double min, double median, double max) Spread(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToList();
        return (s[0], s[s.Count / 2], s[^1]);
    }

    public static string Show((double min, double median, double max) x, string format = "0.00") =>
        $"{F(x.median, format)} ({F(x.min, format)}–{F(x.max, format)})";

    private static List<int> Levels(ContentLoader loader) =>
        LevelChecks.LevelFiles(LevelChecks.LevelFolder(loader)).Where(l => l.id is not null).Select(l => l.id!.Value).ToList();

    /// <summary>Bytes our code allocated in the steady frames of every shipped level (counted, so one round says it all).</summary>
    public static void Steady()
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        long ours = 0, library = 0; int steady = 0, allocating = 0;
        foreach (int id in Levels(loader))
        {
            SteadyFrames.Measure(loader, id); // warm-up
            var r = SteadyFrames.Measure(loader, id);
            ours += r.OurBytes; library += r.LibraryBytes; steady += r.Steady; allocating += r.Ours.Count();
            Console.WriteLine($"  lv{id}: {r.Steady} steady frames, ours {r.OurBytes} B in {r.Ours.Count()}, the physics library's {r.LibraryBytes} B");
        }
        Console.WriteLine($"ROW allocation per steady frame, headless, every shipped level | ours {(steady > 0 ? ours / (double)steady : 0):0.0} B ({allocating} of {steady} frames allocating) | floor 0 B | library {(steady > 0 ? library / (double)steady : 0):0.0} B/frame");
    }

    /// <summary>Each level's headless frame (logic and physics) against its bare twin, in rounds; the heaviest level's row.</summary>
    public static void Twin(int rounds, int frames)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var results = new List<(int id, (double, double, double) ours, (double, double, double) bare, (double, double, double) ratio, string rounds)>();
        foreach (int id in Levels(loader))
        {
            using (var warm = new LevelTwin(loader, id).Run) warm.Step(600); // the JIT warms on a throwaway copy
            new LevelTwin(loader, id).Time(600);
            var twin = new LevelTwin(loader, id);
            var ours = new List<double>(); var bare = new List<double>(); var ratio = new List<double>();
            // rounds of play after the first gesture, up to the outcome (after it the level is a still picture)
            for (int r = 0; r < rounds && !twin.Run.HasOutcome; r++)
            {
                var (o, b) = twin.Time(frames);
                ours.Add(o); bare.Add(b); ratio.Add(o / b);
            }
            var each = string.Join(" ", ratio.Select(x => F(x)));
            Console.WriteLine($"  lv{id}: {twin.Bodies} bodies, {twin.Joints} joints{(twin.Skipped > 0 ? $" ({twin.Skipped} not copied)" : "")}; " +
                              $"ours {Show(Spread(ours), "0.0")} µs, bare {Show(Spread(bare), "0.0")} µs, ratio {Show(Spread(ratio))}; rounds {each}; drift {F(twin.Drift(), "0.000")}");
            results.Add((id, Spread(ours), Spread(bare), Spread(ratio), each));
            twin.Run.Dispose();
        }
        var heavy = results.OrderByDescending(r => r.bare.Item2).First();
        Console.WriteLine($"ROW logic + physics of the heaviest level (lv{heavy.id}) against its bare twin | ours {Show(heavy.ours, "0.0")} µs | floor {Show(heavy.bare, "0.0")} µs | ratio {Show(heavy.ratio)} (rounds {heavy.rounds})");
    }

    /// <summary>The first LoadLevel of this process, then a warm one.</summary>
    public static void FirstLoad(int level)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        double first, warm;
        using (var run = new LevelRun(loader, level)) first = run.LoadMilliseconds;
        using (var run = new LevelRun(loader, level)) warm = run.LoadMilliseconds;
        Console.WriteLine($"FIRSTLOAD {F(first, "0.00")} {F(warm, "0.00")}");
    }
}
