using System.Numerics;

namespace Knotwick.Engine;

public enum TweenState { Running, Completed, Killed }

/// <summary>
/// A value animated from 0 to 1 over a duration, eased, applied through a setter each frame.
/// Tweens belong to no entity unless given an owner; an owned tween dies with its owner.
/// </summary>
public sealed class Tween
{
    internal Action<float>? Apply;
    internal long CreatedFrame;
    private readonly List<Action> _onComplete = new();

    internal Tween(float duration) => Duration = Math.Max(0f, duration);

    public float Duration { get; }
    public float Delay { get; private set; }
    public float Elapsed { get; internal set; }
    public EaseType Easing { get; private set; } = Ease.Default;
    public IReadOnlyList<Vector2>? Curve { get; private set; }
    public Entity? Owner { get; private set; }
    public string? Id { get; set; }
    public TweenState State { get; internal set; } = TweenState.Running;
    public bool IsRunning => State == TweenState.Running;

    public Tween SetEase(EaseType ease) { Easing = ease; return this; }
    public Tween SetCurve(IReadOnlyList<Vector2> points) { Easing = EaseType.Curve; Curve = points; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    /// <summary>Ties the tween to an entity: it is killed when the entity is removed.</summary>
    public Tween SetOwner(Entity? owner) { Owner = owner; return this; }
    public Tween SetId(string id) { Id = id; return this; }
    public Tween OnComplete(Action action) { _onComplete.Add(action); return this; }

    /// <summary>Stops the tween where it is; completion actions do not run unless asked.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsRunning) return;
        if (complete) Finish();
        else State = TweenState.Killed;
    }

    internal void Step(float dt)
    {
        Elapsed += dt;
        float t = Elapsed - Delay;
        if (t < 0) return;
        if (Duration <= 0 || t >= Duration - 1e-6f) { Finish(); return; }
        Apply?.Invoke(Ease.Apply(Easing, t / Duration, Curve));
    }

    private void Finish()
    {
        Apply?.Invoke(Ease.Apply(Easing, 1f, Curve));
        State = TweenState.Completed;
        foreach (var a in _onComplete) a();
    }
}

/// <summary>Something with an alpha that tweens can fade: sprites, images, canvas groups, skeletons.</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}

/// <summary>Runs the tweens of a scene at frame step 7.</summary>
public sealed class TweenManager
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(Scene scene) => _scene = scene;

    public int Count => _tweens.Count(t => t.IsRunning);
    public IEnumerable<Tween> Running => _tweens.Where(t => t.IsRunning);

    /// <summary>A tween of a plain number from one value to another.</summary>
    public Tween Value(float from, float to, float duration, Action<float> setter)
    {
        var tw = new Tween(duration) { Apply = k => setter(from + (to - from) * k), CreatedFrame = _scene.Frame };
        _tweens.Add(tw);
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

    internal void Advance(float dt)
    {
        if (_tweens.Count == 0) return;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsRunning) continue;
            if (t.Owner is { IsRemoved: true }) { t.Kill(); continue; }
            if (t.CreatedFrame == _scene.Frame) continue;
            _scene.Guard(null, "tween", (t, dt), static s => s.t.Step(s.dt));
        }
        _tweens.RemoveAll(t => !t.IsRunning);
    }

    internal void DropRemovedOwners()
    {
        foreach (var t in _tweens) if (t.Owner is { IsRemoved: true }) t.Kill();
    }
}
