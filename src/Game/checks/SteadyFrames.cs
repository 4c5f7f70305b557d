using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// What the steady frames of a level allocate, counted in bytes (not timed). A frame is steady when nothing
/// happened in it or in the frame before (no entity or component made, switched or destroyed, no timed sequence
/// resumed, no tween started, no contact begun, no sound asked for; see <see cref="Scene.Happenings"/>), no tween
/// is moving anything (a tween that scales a shape has it made again each frame), the pointer is up and still
/// (no finger down, the two of the wheel's pinch included),
/// and the level has been in play for a second: the same work as the frame before,
/// which should need no new memory. The level is played with its solution (and two seconds past its outcome, the
/// popup up), then left alone for its time. The physics library's own scratch arrays are counted apart.
/// </summary>
public static class SteadyFrames
{
    /// <summary>A steady frame that allocated: when (seconds after loading), in which play, and how much.</summary>
    public readonly record struct Allocating(string Play, int Frame, long OurBytes, long LibraryBytes);

    public sealed record Report(int Level, int Steady, IReadOnlyList<Allocating> Allocations)
    {
        /// <summary>The steady frames in which our own code allocated.</summary>
        public IEnumerable<Allocating> Ours => Allocations.Where(a => a.OurBytes > 0);
        public long OurBytes => Allocations.Sum(a => a.OurBytes);
        public long LibraryBytes => Allocations.Sum(a => a.LibraryBytes);
    }

    public const int SettleFrames = 60;
    public const int AfterOutcomeFrames = 120;

    /// <summary>Plays level <paramref name="id"/> both ways and reports its steady frames.</summary>
    public static Report Measure(ContentLoader loader, int id)
    {
        var check = LevelChecks.ReadCheck(loader, id);
        var found = new List<Allocating>();
        int steady = 0;
        int frames = (int)Math.Ceiling(check.Within * 60);
        using (var run = new LevelRun(loader, id))
        {
            run.Feed(check.Frames());
            steady += Play(run, "solution", frames, AfterOutcomeFrames, found);
        }
        using (var idle = new LevelRun(loader, id))
            steady += Play(idle, "left alone", frames, 0, found);
        return new Report(id, steady, found);
    }

    private static int Play(LevelRun run, string play, int frames, int afterOutcome, List<Allocating> found)
    {
        var scene = run.Scene;
        long seenBefore = long.MinValue; // the count at the start of the frame before
        int steady = 0, left = -1;
        bool tweensLastFrame = true;
        for (int i = 0; i < frames + afterOutcome && left != 0; i++)
        {
            long seen = scene.Happenings;
            // a tween's last change (made in the frame it ends, and lets go of it) is brought in line at the next step
            bool tweensBefore = scene.Tweens.Any, tweensLately = tweensBefore || tweensLastFrame;
            tweensLastFrame = tweensBefore;
            long lib0 = scene.Physics.LibraryBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            run.Step(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            long lib = scene.Physics.LibraryBytes - lib0;
            var input = scene.Input;
            bool quiet = scene.Happenings == seen && seen == seenBefore && !tweensLately && !scene.Tweens.Any &&
                         !input.Held && !input.Up && !input.Down && input.Wheel == 0 &&
                         input.Touches.Count == 0; // no finger down either: the wheel's pinch holds two for a while

            seenBefore = seen;
            if (quiet && i >= SettleFrames)
            {
                steady++;
                if (bytes > 0) found.Add(new Allocating(play, i, bytes - lib, lib));
            }
            if (left > 0) left--;
            else if (left < 0 && run.HasOutcome) left = afterOutcome;
        }
        return steady;
    }
}
