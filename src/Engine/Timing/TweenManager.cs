using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Runs the tweens of a scene at frame step 7. While the scene's clock is held only the tweens of entities that run
/// while it is held go on (a tween owned by nothing waits for the hold to end).
/// </summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(Scene scene) => _scene = scene;

    public int Count => _tweens.Count(t => t.IsRunning);

    /// <summary>Whether any tween is kept (running, or finished this frame and not yet let go): cheap, for a quick "nothing moves".</summary>
    public bool Any => _tweens.Count > 0;
    public IEnumerable<Tween> Running => _tweens.Where(t => t.IsRunning);

    /// <summary>A tween of a plain number from one value to another.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var tw = new Tween(duration) { Apply = k => setter(from + (to - from) * k), CreatedFrame = _scene.Frame };
        _tweens.Add(tw);
        _scene.Happened();
        return tw;
    }

    public Tween LocalPosition(Entity e, Vector3 to, float duration)
    {
        var from = e.LocalPosition;
        return Value(0, 1, duration, k => { if (!e.IsRemoved) e.LocalPosition = Vector3.Lerp(from, to, k); }).SetOwner(e);
    }

    public Tween Position(Entity e, Vector3 to, float duration)
    {
        var from = e.Position;
        return Value(0, 1, duration, k => { if (!e.IsRemoved) e.Position = Vector3.Lerp(from, to, k); }).SetOwner(e);
    }

    public Tween Scale(Entity e, Vector3 to, float duration)
    {
        var from = e.LocalScale;
        return Value(0, 1, duration, k => { if (!e.IsRemoved) e.LocalScale = Vector3.Lerp(from, to, k); }).SetOwner(e);
    }

    public Tween Alpha(IHasAlpha target, float to, float duration)
    {
        float from = target.Alpha;
        var tw = Value(from, to, duration, a => target.Alpha = a);
        if (target is Component c) tw.SetOwner(c.Entity);
        return tw;
    }

    /// <summary>Kills the running tweens with that id (optionally only those owned by an entity).</summary>
    public void Kill(string id, Entity? owner = null)
    {
        foreach (var t in _tweens)
            if (t.Id == id && (owner is null || t.Owner == owner)) t.Kill();
    }

    public void KillAll(Entity owner)
    {
        foreach (var t in _tweens) if (t.Owner == owner) t.Kill();
    }

    private readonly List<Tween> _stepping = new();

    internal void Advance(float dt)
    {
        if (_tweens.Count == 0) return;
        bool held = _scene.ClockHeldThisFrame;
        // a copy of the list, kept between frames (a slice of it, should a tween's step advance another frame)
        int start = _stepping.Count;
        _stepping.AddRange(_tweens);
        try
        {
            for (int i = start, end = _stepping.Count; i < end; i++)
            {
                var t = _stepping[i];
                if (!t.IsRunning) continue;
                if (t.Owner is { IsRemoved: true }) { t.Kill(); continue; }
                if (t.CreatedFrame == _scene.Frame) continue;
                if (held && t.Owner is not { RunsWhileHeldInTree: true }) continue;
                _scene.Guard(null, "tween", (t, dt), static s => s.t.Step(s.dt));
            }
        }
        finally { _stepping.RemoveRange(start, _stepping.Count - start); }
        _tweens.RemoveAll(t => !t.IsRunning);
    }

    /// <summary>The clock was set: a tween made in the frame just run still waits for the next one.</summary>
    internal void Rebase(long frames)
    {
        foreach (var t in _tweens) t.CreatedFrame += frames;
    }

    /// <summary>The running tweens owned by entities that <paramref name="moves"/> says go to <paramref name="into"/>, in their order.</summary>
    internal void MoveTo(TweenManager into, Func<Entity, bool> moves, List<Tween> moved)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Owner is not { } owner || !moves(owner)) { _tweens[n++] = t; continue; }
            if (t.IsRunning) { into._tweens.Add(t); moved.Add(t); }
        }
        _tweens.RemoveRange(n, _tweens.Count - n);
    }

    internal void DropRemovedOwners()
    {
        foreach (var t in _tweens) if (t.Owner is { IsRemoved: true }) t.Kill();
    }
}
