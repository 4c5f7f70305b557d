using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// Every shipped level, played with its solution and left alone: its steady frames (nothing made, destroyed,
/// switched, started or begun, no tween moving anything, the pointer up) allocate no memory of ours. Bytes are counted, not timed, so the
/// check is the same on any machine. The level is played once first, so that what a process does only once
/// (code run for the first time, buffers kept for the next frame) is not counted.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public class SteadyFrameAllocationTests
{
    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void SteadyFramesAllocateNothing(int id)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SteadyFrames.Measure(loader, id); // the warm-up round
        var report = SteadyFrames.Measure(loader, id);

        Assert.True(report.Steady >= 60, $"lv{id}: only {report.Steady} steady frames: the measure says little");
        var ours = report.Ours.ToList();
        Assert.True(ours.Count == 0, $"lv{id}: {ours.Count} of {report.Steady} steady frames allocated, {report.OurBytes} B in all; first: " +
            string.Join(", ", ours.Take(8).Select(a => $"{a.Play} frame {a.Frame}: {a.OurBytes} B")));
    }

    [Fact]
    public void TheWindowsKeptDrawListIsTheFreshOneAndAllocatesNothing()
    {
        Log.Console = false;
        using var run = new LevelRun(new ContentLoader(), 4);
        run.Run(Array.Empty<InputState>(), 1);
        var fresh = DrawList.ForScreen(run.Scene);
        DrawList.ForScreenReused(run.Scene); // the first call makes the passes it keeps
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var kept = DrawList.ForScreenReused(run.Scene);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;

        Assert.Equal(fresh.Select(p => (p.Source, p.Clear, p.SpaceToSurface)), kept.Select(p => (p.Source, p.Clear, p.SpaceToSurface)));
        for (int i = 0; i < fresh.Count; i++) Assert.Equal(fresh[i].Items, kept[i].Items);
        Assert.True(fresh.Sum(p => p.Items.Count) > 20, "a level draws a good deal");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AFrameThatAllocatesIsCaught()
    {
        // the measure itself: a component that makes garbage every frame shows in every steady frame
        Log.Console = false;
        var scene = new Scene();
        scene.CreateEntity("litter").AddComponent<Litter>();
        scene.Run(0.1);
        long seen = scene.Happenings;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(1f / 60f);
        Assert.Equal(seen, scene.Happenings); // nothing happened: a steady frame
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - b0 >= 100);
    }

    private sealed class Litter : Component
    {
        public static object? Last;
        protected override void Update() => Last = new byte[100];
    }
}
