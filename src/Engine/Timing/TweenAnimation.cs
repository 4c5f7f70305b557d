using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A tween authored on an entity in a template file, with an id ("In", "Out", "Display", …) by which it is
/// restarted from the beginning. Vectors use x and y of <see cref="from"/> / <see cref="to"/>; alpha uses x.
/// </summary>
public sealed class TweenAnimation : Component
{
    public string id = "";
    public TweenProperty property = TweenProperty.LocalPosition;
    public Vector3 from;
    public Vector3 to;
    public float duration = 0.3f;
    public float delay;
    public EaseType ease = Ease.Default;
    public bool playOnEnable;

    [NotSerialized] public Tween? current;

    protected override void OnEnable()
    {
        if (playOnEnable) Restart();
    }

    protected override void OnDisable() => current?.Kill();

    /// <summary>Starts again from <see cref="from"/>, dropping a run in progress.</summary>
    public Tween Restart(Action? onComplete = null)
    {
        current?.Kill();
        ApplyAt(0);
        current = Scene.Tweens.Value(0, 1, duration, ApplyAt).SetEase(ease).SetDelay(delay).SetOwner(Entity).SetId(id);
        if (onComplete is not null) current.OnComplete(onComplete);
        return current;
    }

    private void ApplyAt(float k)
    {
        var v = from + (to - from) * k;
        switch (property)
        {
            case TweenProperty.LocalPosition: Entity.LocalPosition = new Vector3(v.X, v.Y, Entity.LocalPosition.Z); break;
            case TweenProperty.Scale: Entity.LocalScale = new Vector3(v.X, v.Y, Entity.LocalScale.Z); break;
            case TweenProperty.Alpha:
                foreach (var c in Entity.Components) if (c is IHasAlpha a) a.Alpha = v.X;
                break;
        }
    }

    /// <summary>Restarts every authored tween with that id on the entity and its descendants; returns how many.</summary>
    public static int Restart(Entity root, string id)
    {
        int n = 0;
        foreach (var t in root.GetComponentsInChildren<TweenAnimation>(includeInactive: false))
            if (t.id == id) { t.Restart(); n++; }
        return n;
    }
}
