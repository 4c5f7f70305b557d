using System.Collections;

namespace Knotwick.Engine;

/// <summary>
/// Runs the timed sequences of a scene. Sequences belong to a component and stop with it. A sequence waits on the
/// clock its owner lives on (<see cref="Component.Time"/>); while the scene's clock is held only those whose owner
/// runs while it is held go on (a sequence owned by nothing waits for the hold to end).
/// </summary>
public sealed class Scheduler
{
    private readonly Scene _scene;
    private readonly List<Coroutine> _running = new();
    private const double Epsilon = 1e-6;

    internal Scheduler(Scene scene) => _scene = scene;

    public int Count => _running.Count(c => c.IsRunning);

    /// <summary>Starts a sequence; its first step runs inside this call.</summary>
    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Log.Warn($"timed sequence not started: {owner.GetType().Name} on '{owner.Entity.PathName}' is inactive");
            co.State = CoroutineState.Stopped;
            return co;
        }
        _running.Add(co);
        Resume(co);
        return co;
    }

    public void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Stop();
    }

    /// <summary>The clock was set: every wait keeps its place on it (see <see cref="Scene.SetClock"/>).</summary>
    internal void Rebase(double seconds, long frames)
    {
        foreach (var co in _running)
        {
            co.ResumeFrame += frames;
            if (co.ResumeAt != 0) co.ResumeAt += seconds;
        }
    }

    /// <summary>The sequences owned by components that <paramref name="moves"/> says go to <paramref name="into"/>, in their order.</summary>
    internal int MoveTo(Scheduler into, Func<Component, bool> moves, List<Coroutine> moved)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Owner is not { } owner || !moves(owner)) { _running[n++] = co; continue; }
            if (co.IsRunning) { into._running.Add(co); moved.Add(co); }
        }
        _running.RemoveRange(n, _running.Count - n);
        return moved.Count;
    }

    private bool OwnerGone(Coroutine co) => co.Owner is { } o && (o.IsRemoved || !o.IsActiveAndEnabled);

    /// <summary>Held in this frame: the clock is held and the owner does not run through holds.</summary>
    private bool Held(Coroutine co) => _scene.ClockHeldThisFrame && co.Owner is not { RunsWhileHeld: true };

    /// <summary>The time on the owner's clock (game time for a sequence owned by nothing).</summary>
    private double TimeOf(Coroutine co) => co.Owner is { } o ? o.Time : _scene.Time;

    /// <summary>Frame step 6.</summary>
    internal void RunDue()
    {
        if (_running.Count == 0) return;
        int start = _resuming.Count;
        _resuming.AddRange(_running);
        try
        {
            for (int i = start, end = _resuming.Count; i < end; i++) RunIfDue(_resuming[i]);
        }
        finally { _resuming.RemoveRange(start, _resuming.Count - start); }
        _running.RemoveAll(c => !c.IsRunning);
    }

    /// <summary>
    /// The copy of the running list that a pass walks, kept between frames so a frame allocates nothing; a pass
    /// inside another (a sequence that steps the scene) takes its own slice at the end.
    /// </summary>
    private readonly List<Coroutine> _resuming = new();

    private void RunIfDue(Coroutine co)
    {
        if (!co.IsRunning) return;
        if (OwnerGone(co)) { co.Stop(); return; }
        if (co.EndOfFrame) return;
        if (_scene.Frame <= co.ResumeFrame) return;
        if (Held(co)) return;
        if (co.WaitingOn is { } w) { if (w.IsRunning) return; co.WaitingOn = null; }
        if (co.ResumeAt > 0 && TimeOf(co) + Epsilon < co.ResumeAt) return;
        if (co.Until is { } u) { if (!u()) return; co.Until = null; }
        Resume(co);
    }

    /// <summary>Frame step 9 (before removals).</summary>
    internal void RunEndOfFrame()
    {
        if (_running.Count == 0) return;
        int start = _resuming.Count;
        _resuming.AddRange(_running);
        try
        {
            for (int i = start, end = _resuming.Count; i < end; i++)
            {
                var co = _resuming[i];
                if (!co.IsRunning || !co.EndOfFrame) continue;
                if (_scene.Frame <= co.ResumeFrame - 1) continue;
                if (OwnerGone(co)) { co.Stop(); continue; }
                if (Held(co)) continue;
                co.EndOfFrame = false;
                Resume(co);
            }
        }
        finally { _resuming.RemoveRange(start, _resuming.Count - start); }
        _running.RemoveAll(c => !c.IsRunning);
    }

    private void Resume(Coroutine co)
    {
        _scene.Happened();
        while (true)
        {
            if (!co.IsRunning) return;
            var top = co.Stack.Peek();
            bool more = co.Owner is null
                ? top.MoveNext()
                : _scene.Guard(co.Owner, "timed sequence", top, static t => t.MoveNext(), failed: false);
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.State = co.State == CoroutineState.Running ? CoroutineState.Finished : co.State; return; }
                continue; // resume the enclosing sequence at once
            }
            var y = top.Current;
            co.ResumeFrame = _scene.Frame;
            co.ResumeAt = 0;
            switch (y)
            {
                case null:
                case WaitForFrame:
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = TimeOf(co) + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.EndOfFrame = true;
                    // yielded during the end-of-frame stage itself: wait for the next frame's end
                    co.ResumeFrame = _scene.Stage == FrameStage.EndOfFrame ? _scene.Frame + 1 : _scene.Frame;
                    return;
                case WaitUntil u:
                    co.Until = u.Condition;
                    return;
                case Coroutine other:
                    co.WaitingOn = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
