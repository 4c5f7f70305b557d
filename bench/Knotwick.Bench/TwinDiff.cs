/*
 * Benchmark and diagnosis runs that print to the console, built around LevelTwin, which holds a
 * level's run in our engine next to a bare physics world. Each Run turns off the console log,
 * attaches the shared sound bank to a new loader and only then builds a twin, which it advances
 * with Time. TwinDiff and TwinHappenings look at the state after single frames, so they step one
 * at a time. TwinProfile and TwinSync measure speed, so they first play several throwaway twins to
 * get the code compiled and hot.
 */
using Knotwick.Engine;
using Knotwick.Game;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Bench;

/// <summary>
/// A level's world and its bare twin side by side, frame by frame: awake and enabled bodies, touching contacts,
/// drift; then every body of each. For seeing why the two would not step alike.
/// </summary>
public static class TwinDiff
{
    public static void Run(int level, int frames)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var twin = new LevelTwin(loader, level);
        var ours = twin.Run.Scene.Physics.AetherWorld;
        // Stops early once the run has an outcome, so fewer lines than the requested frames may be
        // printed.
        for (int i = 0; i < frames && !twin.Run.HasOutcome; i++)
        {
            // The frame is stepped before anything is printed, so line f0 shows both worlds after
            // their first step, not as they were built.
            twin.Time(1);
            if (i == 0) Console.WriteLine($"contacts copied {twin.Contacts}, afresh {twin.ContactsAfresh}");
            // The contact figure packs two counts into one: 12 touching out of 30 prints as 12030.
            // The two stay readable apart only while a world has fewer than 1000 contacts.
            Console.WriteLine($"f{i}: ours awake {NAwake(ours)} enabled {NEnabled(ours)} bodies {ours.BodyList.Count} contacts {Touching(ours)} | bare awake {NAwake(twin.Bare)} enabled {NEnabled(twin.Bare)} bodies {twin.Bare.BodyList.Count} contacts {Touching(twin.Bare)} drift {twin.Drift():0.000}");
        }
        foreach (var b in ours.BodyList)
            Console.WriteLine($"  ours {(b.Tag as Body2D)?.Entity.PathName} {b.BodyType} awake {b.Awake} en {b.Enabled} sleepOk {b.SleepingAllowed} fix {b.FixtureList.Count} v {b.LinearVelocity.Length():0.000}");
        foreach (var b in twin.Bare.BodyList)
            Console.WriteLine($"  bare {b.BodyType} awake {b.Awake} en {b.Enabled} sleepOk {b.SleepingAllowed} fix {b.FixtureList.Count} v {b.LinearVelocity.Length():0.000}");
    }
    /// <summary>
    /// Static bodies are left out here but counted by NEnabled, so awake can be lower than enabled
    /// even when nothing has gone to sleep.
    /// </summary>
    private static int NAwake(World w) { int n = 0; foreach (var b in w.BodyList) if (b.Awake && b.Enabled && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) n++; return n; }
    private static int NEnabled(World w) { int n = 0; foreach (var b in w.BodyList) if (b.Enabled) n++; return n; }
    /// <summary>Touching contacts times 1000, plus all contacts.</summary>
    private static int Touching(World w) { int n = 0; int all = 0; foreach (var c in w.ContactList) { all++; if (c.IsTouching) n++; } return n * 1000 + all; }
}

/// <summary>Plays one level's frames through our layer for a while, warmed first: a steady load for a sampling profiler.</summary>
public static class TwinProfile
{
    public static void Run(int level, int seconds)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        // Six full plays with pauses between them give the runtime's background compiler time to
        // swap in optimised code before the measured part begins.
        for (int i = 0; i < 6; i++) { var w = new LevelTwin(loader, level); w.Time(300); w.Run.Dispose(); Thread.Sleep(150); }
        Console.WriteLine("warm; profiling now");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0; double ours = 0, bare = 0;
        // The clock is checked only between twins, so the last one plays to its end and the run
        // can last somewhat longer than asked.
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var twin = new LevelTwin(loader, level);
            var (o, b, n) = twin.Time(300);
            // Time returns averages per frame, so each is weighted by its frame count before
            // summing. 300 frames at 20 µs and 100 at 40 µs give 10000 / 400 = 25 µs, not 30.
            ours += o * n; bare += b * n; frames += n;
            twin.Run.Dispose();
        }
        Console.WriteLine($"{frames} frames: ours {ours / frames:0.0} µs, bare {bare / frames:0.0} µs");
    }
}

/// <summary>In how many frames after the first gesture something happened (see Scene.Happenings), and a tween ran.</summary>
public static class TwinHappenings
{
    public static void Run(int level)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        var twin = new LevelTwin(loader, level);
        var s = twin.Run.Scene;
        int changed = 0, tweens = 0, n = 0;
        // The counter is declared outside the loop because the report needs the number of frames
        // really played, which is below 300 when the level ends sooner.
        for (; n < 300 && !twin.Run.HasOutcome; n++)
        {
            long h = s.Happenings;
            twin.Time(1);
            // Counts frames in which the counter moved, not by how much: five happenings within
            // one frame add one.
            if (s.Happenings != h) changed++;
            if (s.Tweens.Any) tweens++;
        }
        Console.WriteLine($"lv{level}: {n} frames, happenings changed in {changed}, tweens running in {tweens}");
    }
}

/// <summary>How long the world's bringing in line with the entities takes on its own, hot, against a whole frame.</summary>
public static class TwinSync
{
    public static void Run(int level)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        for (int i = 0; i < 6; i++) { var w = new LevelTwin(loader, level); w.Time(300); w.Run.Dispose(); Thread.Sleep(100); }
        var twin = new LevelTwin(loader, level);
        twin.Time(100);
        var physics = twin.Run.Scene.Physics;
        // Groups hold one collider type each, so testing the first member decides whether the
        // points of the whole group can be summed.
        foreach (var g in twin.Run.Scene.FindAll<Collider2D>().GroupBy(c => c.GetType().Name))
            Console.WriteLine($"  {g.Key}: {g.Count()}{(g.First() is PointListCollider2D ? $" ({g.Sum(c => ((PointListCollider2D)c).points.Count)} points)" : "")}");
        var hinges = twin.Run.Scene.FindAll<HingeJoint2D>();
        int waiting = hinges.Count(j => !j.IsConnected);
        Console.WriteLine($"  joints {hinges.Count()}, waiting {waiting}");
        for (int round = 0; round < 3; round++)
        {
            const int n = 100000;
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // No frame is stepped between these calls, so this is the cost of repeated syncing
            // with the scene at rest, without gameplay or solver time.
            for (int i = 0; i < n; i++) physics.SyncWithEntities();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Ticks become nanoseconds per call: 5,000,000 ticks at 10,000,000 per second are 0.5
            // s, and over 100,000 calls that is 5000 ns.
            Console.WriteLine($"lv{level}: sync {(t1 - t0) * 1e9 / System.Diagnostics.Stopwatch.Frequency / n:0} ns hot ({physics.BodyCount} bodies)");
        }
    }
}
