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

    /// <summary>
    /// Each level's headless frame (logic and physics) against its bare twin in steady play, and the heaviest
    /// level's row. The process is warmed first, both sides alike: every level's twin is played to its outcome,
    /// pass after pass, until a pass compiles hardly any more methods (the runtime's tiering has promoted what play runs).
    /// Then each round plays every level once from a fresh copy, the same stretch of play each round: up to
    /// <paramref name="frames"/> frames after the first gesture, or to the outcome.
    /// </summary>
    public static void Twin(int rounds, int frames)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var levels = Levels(loader);
        int passes = WarmUp(loader, levels);
        Console.WriteLine($"  warmed in {passes} passes of every level ({System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled)");
        var ours = levels.ToDictionary(l => l, _ => new List<double>());
        var bare = levels.ToDictionary(l => l, _ => new List<double>());
        var played = new Dictionary<int, LevelTwin>();
        for (int r = 0; r < rounds; r++)
            foreach (int id in levels)
            {
                var twin = new LevelTwin(loader, id);
                var (o, b, _) = twin.Time(frames);
                ours[id].Add(o); bare[id].Add(b);
                played[id] = twin;
                twin.Run.Dispose();
            }
        Report(levels.Select(id => (id, ours[id], bare[id], played[id])).ToList(), $"rounds of up to {frames} frames from a fresh copy, warmed");
    }

    /// <summary>
    /// The earlier measure, for comparison: no warming beyond one throwaway play of the level itself, rounds of
    /// <paramref name="frames"/> frames one after the other from the first gesture, up to the outcome.
    /// </summary>
    public static void TwinCold(int rounds, int frames)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var runs = new List<(int, List<double>, List<double>, LevelTwin)>();
        foreach (int id in Levels(loader))
        {
            using (var warm = new LevelTwin(loader, id).Run) warm.Step(600); // the JIT warms on a throwaway copy
            new LevelTwin(loader, id).Time(600);
            var twin = new LevelTwin(loader, id);
            var ours = new List<double>(); var bare = new List<double>();
            for (int r = 0; r < rounds && !twin.Run.HasOutcome; r++)
            {
                var (o, b, _) = twin.Time(frames);
                ours.Add(o); bare.Add(b);
            }
            runs.Add((id, ours, bare, twin));
            twin.Run.Dispose();
        }
        Report(runs, $"consecutive rounds of {frames} frames, cold");
    }

    private const int WarmFrames = 600;
    /// <summary>A pass that compiles fewer methods than this has warmed what play runs.</summary>
    private const int SettledCompiles = 64;

    /// <summary>Plays every level's twin to its outcome (or for ten seconds), pass after pass, until a pass compiles hardly anything new; the passes made.</summary>
    private static int WarmUp(ContentLoader loader, List<int> levels)
    {
        long compiled = -1;
        int passes = 0;
        while (passes < 8)
        {
            foreach (int id in levels)
            {
                var twin = new LevelTwin(loader, id);
                twin.Time(WarmFrames);
                twin.Run.Dispose();
            }
            passes++;
            Thread.Sleep(250); // the runtime's tiering promotes what was called often, on its own thread
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (Environment.GetEnvironmentVariable("KNOTWICK_BENCH_VERBOSE") is not null) Console.WriteLine($"  pass {passes}: {now} methods compiled");
            if (compiled >= 0 && now - compiled < SettledCompiles) break; // what is left is level loading's, not play's
            compiled = now;
        }
        return passes;
    }

    private static void Report(List<(int id, List<double> ours, List<double> bare, LevelTwin twin)> runs, string how)
    {
        Console.WriteLine($"  ({how})");
        var results = new List<(int id, (double, double, double) ours, (double, double, double) bare, (double, double, double) ratio, string rounds)>();
        foreach (var (id, ours, bare, twin) in runs)
        {
            if (ours.Count == 0) continue;
            var ratio = ours.Zip(bare, (o, b) => o / b).ToList();
            var each = string.Join(" ", ratio.Select(x => F(x)));
            var changed = twin.BodiesAdded + twin.BodiesRemoved + twin.ShapesRebuilt + twin.JointsAdded + twin.JointsRemoved > 0
                ? $"; followed: {twin.BodiesAdded} bodies added, {twin.BodiesRemoved} removed, {twin.ShapesRebuilt} reshaped, {twin.JointsAdded} joints added, {twin.JointsRemoved} removed"
                : "";
            Console.WriteLine($"  lv{id}: {twin.Bodies} bodies, {twin.Joints} joints, {twin.Contacts} contacts{(twin.Skipped > 0 ? $" ({twin.Skipped} joints not copied)" : "")}{(twin.ContactsAfresh > 0 ? $" ({twin.ContactsAfresh} contacts afresh)" : "")}{changed}; " +
                              $"ours {Show(Spread(ours), "0.0")} µs, bare {Show(Spread(bare), "0.0")} µs, ratio {Show(Spread(ratio))}; rounds {each}; drift {F(twin.Drift(), "0.000")}");
            results.Add((id, Spread(ours), Spread(bare), Spread(ratio), each));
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
