using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The tutorial hand, showing where to swipe, pass after pass while it is enabled: it appears at the first point of
/// <see cref="posMove"/> <see cref="AppearDelay"/> seconds after being enabled and plays "in"; <see cref="DrawDelay"/>
/// seconds later the <see cref="slash"/> shows and <see cref="objMove"/> travels through the remaining points at
/// <see cref="speednow"/>; at the last point the slash goes, the hand goes <see cref="HideDelay"/> seconds later and
/// the next pass begins <see cref="RestDelay"/> seconds after that. With fewer than two points the hand shows at
/// its first point and stays.
/// </summary>
public class Tutorial : Component
{
    public const float AppearDelay = 0.3f;
    public const float DrawDelay = 0.33f;
    public const float HideDelay = 0.6f;
    public const float RestDelay = 1f;
    /// <summary>Distance in x and y at which a point counts as reached.</summary>
    public const float ReachDistance = 0.05f;

    [NotSerialized] public int idmove;
    public List<Entity?> posMove = new();
    public float speednow = 3f;
    [NotSerialized] public Entity? target;
    [NotSerialized] public bool move;
    public Skeleton? animMe;
    public Entity? objMove;
    public Entity? slash;

    protected override void OnEnable()
    {
        ShowHand(false);
        if (slash.Exists()) slash.SetActive(false);
        PlaceAtStart();
        idmove = 0;
        move = false;
        TaskUtil.Delay(this, SetTarget, AppearDelay);
    }

    protected override void Update()
    {
        if (!move) return;
        ShowHand(true);
        if (!objMove.Exists() || !target.Exists()) return;
        var here = objMove.Position;
        var to = target.Position2D;
        var step = to - new Vector2(here.X, here.Y);
        float left = step.Length(), reach = speednow * DeltaTime;
        var next = left <= reach || left == 0 ? to : new Vector2(here.X, here.Y) + step / left * reach;
        objMove.Position = new Vector3(next, 0);
        if (Vector2.Distance(next, to) <= ReachDistance) SetTarget();
    }

    /// <summary>The next point of the pass: its start, the next point along, or its end.</summary>
    public void SetTarget()
    {
        if (idmove == 0)
        {
            ShowHand(true);
            PlaceAtStart();
            move = false;
            if (animMe.Exists()) animMe.SetAnimation(0, "in", false);
            if (posMove.Count < 2) { target = null; return; } // nothing to draw: the hand just shows
            target = posMove[1];
            idmove = 1;
            TaskUtil.Delay(this, () =>
            {
                if (slash.Exists()) slash.SetActive(true);
                move = true;
            }, DrawDelay);
        }
        else if (idmove < posMove.Count)
        {
            target = posMove[idmove];
            idmove++;
        }
        else
        {
            move = false;
            idmove = 0;
            if (slash.Exists()) slash.SetActive(false);
            TaskUtil.Delay(this, () =>
            {
                ShowHand(false);
                TaskUtil.Delay(this, SetTarget, RestDelay);
            }, HideDelay);
        }
    }

    private void PlaceAtStart()
    {
        var first = posMove.Count > 0 ? posMove[0] : null;
        if (objMove.Exists() && first.Exists()) objMove.Position = first.Position;
    }

    private void ShowHand(bool value)
    {
        if (animMe.Exists() && animMe.Entity.ActiveSelf != value) animMe.Entity.SetActive(value);
    }
}
