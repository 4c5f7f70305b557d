namespace Knotwick.Engine;

// What a game needs to play a stretch of another game again beside it and take the result over: the clock set where
// the other game's was, a frame with a piece of work done inside one of its stages (where the other game did it),
// frames frozen while the replay runs elsewhere, and the replay's world taken in (SceneSwap).
public sealed partial class Scene
{
    // ---- the clock ----

    /// <summary>
    /// Sets the clock: the scene's time, and the number of the frame last run (the next is <paramref name="frame"/> + 1).
    /// What waits on the clock keeps its place on it: a timed sequence waiting a second still waits that second, a
    /// tween made this frame still waits for the next one, the interface pointer still runs once a frame. Between
    /// frames only.
    /// </summary>
    public void SetClock(double time, long frame)
    {
        if (Stage != FrameStage.Idle) throw new InvalidOperationException("the clock is set between frames only");
        double shift = time - Time;
        long frames = frame - Frame;
        Scheduler.Rebase(shift, frames);
        Tweens.Rebase(frames);
        UIPointer.Rebase(this, frames);
        FrameStartTime += shift;
        Time = time;
        Frame = frame;
    }

    // ---- a piece of work inside a frame ----

    private (FrameStage stage, Action action)? _afterStage;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds with <paramref name="action"/> done at the end of stage
    /// <paramref name="after"/>, as a component of that stage would have done it: a level built by a fade's end
    /// (<see cref="FrameStage.Tweens"/>) or by a screen's first run (<see cref="FrameStage.Start"/>). With
    /// <see cref="FrameStage.Idle"/> the action runs before the frame.
    /// </summary>
    public void Step(float dt, FrameStage after, Action action)
    {
        if (after == FrameStage.Idle)
        {
            using (Enter()) action();
            Step(dt);
            return;
        }
        _afterStage = (after, action);
        try { Step(dt); }
        finally { _afterStage = null; }
    }

    private void AfterStage(FrameStage stage)
    {
        if (_afterStage is not { } due || due.stage != stage) return;
        _afterStage = null;
        due.action();
    }

    // ---- frozen frames ----

    private (Task ready, Action then)? _freeze;

    /// <summary>Frames are frozen (see <see cref="FreezeUntil"/>).</summary>
    public bool Frozen => _freeze is not null;

    /// <summary>
    /// Freezes the scene from its next frame until <paramref name="ready"/> is done (a replay running on a worker, say):
    /// a frozen frame reads its input (a source that polls keeps up; what it gives is the source's to keep) and draws
    /// what is there, and nothing at all runs: no clock (not even the frame clock a held game clock leaves running), no
    /// physics, updates, sequences or tweens. The first frame after it runs <paramref name="then"/> before its clock
    /// moves, and then runs in full. One freeze at a time.
    /// </summary>
    public void FreezeUntil(Task ready, Action then)
    {
        if (_freeze is not null) throw new InvalidOperationException("the scene is frozen already");
        _freeze = (ready, then);
    }

    private bool FrozenThisFrame()
    {
        if (_freeze is not { } freeze) return false;
        if (!freeze.ready.IsCompleted)
        {
            Stage = FrameStage.Input;
            InputSource?.Sample(this);
            Stage = FrameStage.Draw;
            Draw?.Invoke(this);
            Stage = FrameStage.Idle;
            return true;
        }
        _freeze = null;
        Guard("the end of a freeze", freeze.then);
        return false;
    }

    // ---- a world taken over ----

    /// <summary>
    /// Takes over what <paramref name="donor"/> has grown (a replay of this scene's level, say): each swap's own entity
    /// goes now (disabled and destroyed at once) and the donor's comes into its place, with everything that runs it
    /// (its components' first runs and timed sequences, its tweens, its sounds), and the donor's physics world and clock
    /// become this scene's. References of what comes in to the donor's other entities, components and scene are turned
    /// to this scene's (an entity found by its path of names, a component by its place among those of its type). Between
    /// frames only; the donor is spent.
    /// </summary>
    /// <exception cref="InvalidOperationException">
    /// When it cannot be done whole: nothing has changed then. A physics world holding a body that no swap moves, an
    /// entity of the wrong scene, a place that has no counterpart here.
    /// </exception>
    public SwapReport TakeOver(Scene donor, IReadOnlyList<EntitySwap> swaps) => SceneSwap.Run(this, donor, swaps);

    internal ColliderPointer ColliderPointer => _colliderPointer;

    internal void SwapPhysicsWith(Scene other)
    {
        (Physics, other.Physics) = (other.Physics, Physics);
        Physics.Rebind(this);
        other.Physics.Rebind(other);
    }

    internal void TakeCountsFrom(Scene other)
    {
        // every cache keyed on the counts of either scene is stale now
        long happenings = Math.Max(Happenings, other.Happenings) + 1, edits = Math.Max(Edits, other.Edits) + 1;
        Happenings = happenings;
        Edits = edits;
        TreeChanged();
        _updateListVersion = -1;
    }

    internal void TakeClockFrom(Scene other)
    {
        SetClock(other.Time, other.Frame);
        FrameStartTime = other.FrameStartTime;
        DeltaTime = other.DeltaTime;
    }

    internal bool DestroyQueued => _destroyQueue.Count > 0 || _destroyComponents.Count > 0;
}
