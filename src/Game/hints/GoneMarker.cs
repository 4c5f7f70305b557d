using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Shows <see cref="show"/> once the piece <see cref="watch"/> is out of play (its collider switched off, or the
/// collider gone), or once <see cref="rope"/> is cut anywhere: a crate a swipe shrinks away, or a generated rope,
/// reveals nothing itself, so this is how their hint moves on (a <see cref="ChangeIDHint"/> marker among
/// <see cref="show"/>). Give one of the two.
/// </summary>
public class GoneMarker : Component
{
    public Collider2D? watch;
    public Rope? rope;
    public List<Entity?> show = new();

    private bool _done;

    protected override void Update()
    {
        if (_done) return;
        if (rope is not null ? Whole(rope) : watch.Exists() && watch.Enabled && watch.Entity.ActiveInHierarchy) return;
        _done = true;
        foreach (var e in show) if (e.Exists()) e.SetActive(true);
    }

    /// <summary>Every link of the rope is there and joined to the one above (a removed or absent rope is not whole).</summary>
    public static bool Whole(Rope? rope)
    {
        if (!rope.Exists()) return false;
        foreach (var link in rope.generated)
        {
            if (!link.Exists()) return false;
            var joint = link.GetComponent<HingeJoint2D>();
            if (joint is null || !joint.Enabled) return false;
        }
        foreach (var listed in rope.ropePhysics)
        {
            if (!listed.Exists()) return false;
            var joint = listed.Entity.GetComponent<HingeJoint2D>();
            if (joint is null || !joint.Enabled) return false;
        }
        return true;
    }
}
