using System.Numerics;

namespace Knotwick.Engine;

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
