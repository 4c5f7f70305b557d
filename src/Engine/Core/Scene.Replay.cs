namespace Knotwick.Engine;

// What a game needs to play a stretch of another game again beside it and take the result over: the clock set where
// the other game's was, a frame with a piece of work done inside one of its stages (where the other game did it),
// frames held while the replay runs elsewhere, and the replay's world taken in (SceneSwap).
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

    // ---- held frames ----

    private (Task ready, Action then)? _hold;

    /// <summary>Frames are held (see <see cref="HoldUntil"/>).</summary>
    public bool Holding => _hold is not null;

    /// <summary>
    /// Holds the scene from its next frame until <paramref name="ready"/> is done (a replay running on a worker, say):
    /// a held frame reads its input (a source that polls keeps up; what it gives is the source's to keep) and draws
    /// what is there, and nothing moves: no clock, no physics, no updates, sequences or tweens. The first frame after it
    /// runs <paramref name="then"/> before its clock moves, and then runs in full. One hold at a time.
    /// </summary>
    public void HoldUntil(Task ready, Action then)
    {
        if (_hold is not null) throw new InvalidOperationException("the scene is held already");
        _hold = (ready, then);
    }

    private bool HoldsThisFrame()
    {
        if (_hold is not { } hold) return false;
        if (!hold.ready.IsCompleted)
        {
            Stage = FrameStage.Input;
            InputSource?.Sample(this);
            Stage = FrameStage.Draw;
            Draw?.Invoke(this);
            Stage = FrameStage.Idle;
            return true;
        }
        _hold = null;
        Guard("the end of a hold", hold.then);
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
