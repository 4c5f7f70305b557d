/*
 * Plays one level headless with a pointer that moves each frame, fed through TouchEmulation, and
 * prints how many of 300 measured frames allocated and how much.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Bench;

/// <summary>What a frame allocates while the pointer moves, up, over a level (as the window's mouse gives it).</summary>
public static class MoveProbe
{
    private sealed class Moving : IInputSource
    {
        public int frame;
        public InputState Sample(Scene scene)
        {
            frame++;
            // The remainders keep x in 20..699 and y in 20..1259: frame 1 gives (27, 33), and at
            // frame 98 x wraps to 26.
            var pos = new Vector2(20 + (frame * 7) % 680, 20 + (frame * 13) % 1240);
            return InputState.FromEvents(Array.Empty<PointerEvent>(), false, pos, 0f, Array.Empty<Key>());
        }
    }

    public static void Run(int level)
    {
        Log.Console = false;
        var loader = new ContentLoader();
        SoundBank.Shared.AttachTo(loader);
        using var run = new LevelRun(loader, level);
        var moving = new Moving();
        run.Scene.InputSource = new TouchEmulation(moving);
        for (int i = 0; i < 400; i++) run.Step(1);
        long total = 0; int allocating = 0;
        for (int i = 0; i < 300; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread(), l0 = run.Scene.Physics.LibraryBytes;
            run.Step(1);
            // Counts this thread only, less the growth of LibraryBytes over the same step: 500 B
            // with 200 B of growth counts as 300.
            long b = GC.GetAllocatedBytesForCurrentThread() - b0 - (run.Scene.Physics.LibraryBytes - l0);
            total += b; if (b > 0) allocating++;
        }
        Console.WriteLine($"lv{level}: {allocating} of 300 frames allocated, {total} B in all (the state itself: {total / 300.0:0} B a frame)");
    }
}
