using System.Diagnostics;

namespace Knotwick.Bench;

/// <summary>A plain stopwatch run of the rope frame, for a fast look without the full harness.</summary>
public static class QuickTiming
{
    public static void Run()
    {
        var bench = new RopeFrameBench();
        bench.Setup();
        Console.WriteLine($"  drift between the two after settling: {bench.Drift()}; awake bodies {bench.AwakeBodies()}");
        for (int i = 0; i < 5000; i++) { bench.BareAetherStep(); bench.SceneFrameThroughOurLayer(); } // warm the JIT
        const int n = 5000;
        for (int round = 0; round < 3; round++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) bench.BareAetherStep();
            double bare = sw.Elapsed.TotalMilliseconds * 1000 / n;
            long bareBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / n;
            long p0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < n; i++) bench.PhysicsOnly();
            double phys = sw.Elapsed.TotalMilliseconds * 1000 / n;
            long physBytes = (GC.GetAllocatedBytesForCurrentThread() - p0) / n;
            // the two worlds step the very same bodies: what the physics stage takes beyond the bare step is ours
            Console.WriteLine($"  our work around the step alone: {phys - bare:F1} µs");
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int i = 0; i < n; i++) bench.SceneFrameThroughOurLayer();
            double ours = sw.Elapsed.TotalMilliseconds * 1000 / n;
            long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / n;
            Console.WriteLine($"bare {bare:F1} µs, ours {ours:F1} µs, ratio {ours / bare:F2}, {bytes} B/frame allocated by ours (its physics stage alone {phys:F1} µs, {physBytes} B), {bareBytes} B by the bare step");
        }
    }
}
