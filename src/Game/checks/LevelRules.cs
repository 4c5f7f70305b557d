using System.Globalization;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The project's own rules for a level as it loads, on top of what the level format requires: every piece the
/// physics knows is drawn and lies in the portrait view below the top bar, and every goal visitor ("Finish") is on
/// the layer the pointer skips. Each fault is one sentence naming the entity.
/// </summary>
public static class LevelRules
{
    /// <summary>The buttons along the top take this share of the screen's height.</summary>
    public const float TopBarShare = 130f / 1280f;
    private const float Slack = 0.02f;

    /// <summary>The goal visitors of a level: its entities tagged "Finish".</summary>
    public static List<Entity> GoalVisitors(Entity root) => root.SelfAndDescendants().Where(e => e.Tag == "Finish").ToList();

    /// <summary>Every rule's faults.</summary>
    public static List<string> Faults(Entity root)
    {
        var faults = ColliderFaults(root);
        faults.AddRange(HiddenHazardFaults(root));
        foreach (var v in GoalVisitors(root))
            if (v.Layer != PlayCut.NoCutLayer) faults.Add($"{v.PathName} is a goal visitor on layer '{v.Layer}', not '{PlayCut.NoCutLayer}'");
        return faults;
    }

    /// <summary>Colliders with nothing drawn, and colliders reaching outside the view or under the top bar.</summary>
    public static List<string> ColliderFaults(Entity root)
    {
        var faults = new List<string>();
        var cam = root.Scene.Root.SelfAndDescendants().Select(e => e.GetComponent<Camera>()).FirstOrDefault(c => c is not null);
        if (cam is null) { faults.Add("no camera to see the level"); return faults; }
        float halfW = cam.HalfWidth, top = cam.orthographicSize * (1 - 2 * TopBarShare), bottom = -cam.orthographicSize;
        var camAt = cam.Entity.Position2D;
        foreach (var e in root.SelfAndDescendants())
            foreach (var c in e.GetComponents<Collider2D>())
            {
                if (!Drawn(e))
                    faults.Add($"{e.PathName}: a collider with nothing drawn");
                foreach (var p in Corners(c))
                {
                    var q = p - camAt;
                    if (q.X < -halfW - Slack || q.X > halfW + Slack || q.Y < bottom - Slack || q.Y > top + Slack)
                    {
                        faults.Add(string.Create(CultureInfo.InvariantCulture, $"{e.PathName}: reaches ({p.X:0.00}, {p.Y:0.00}), outside the view"));
                        break;
                    }
                }
            }
        return faults;
    }

    /// <summary>The picture that marks where a hazard that grows (a thistle puff) lives while it is small.</summary>
    public const string BudSprite = "puff_bud";

    /// <summary>
    /// Hazards the player cannot see as they stand now: a piece in play that loses the level on the ember's touch,
    /// drawn at under half its size (a puff shrunk or not grown yet) with no bud drawn where it is.
    /// </summary>
    public static List<string> HiddenHazardFaults(Entity root)
    {
        var faults = new List<string>();
        var buds = root.SelfAndDescendants()
            .Where(e => e.ActiveInHierarchy && e.GetComponent<SpriteRenderer>() is { sprite: BudSprite } r && r.color.A > 0.2f)
            .Select(e => e.Position2D).ToList();
        foreach (var e in root.SelfAndDescendants())
        {
            if (!e.ActiveInHierarchy || !Loses(e)) continue;
            var scale = e.LossyScale;
            if (Math.Abs(scale.X) >= 0.5f && Math.Abs(scale.Y) >= 0.5f) continue;
            if (buds.Any(b => Vector2.Distance(b, e.Position2D) < 0.4f)) continue;
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"{e.PathName}: a hazard drawn at {Math.Abs(scale.X):0.00} of its size with no {BudSprite} where it is"));
        }
        return faults;
    }

    /// <summary>A collider in play whose touch by the ember loses the level.</summary>
    private static bool Loses(Entity e) =>
        e.GetComponent<Collider2D>() is { Enabled: true } &&
        e.GetComponents<TargetEffect>().Any(t => t.model is MODEL.FLOORCHECK or MODEL.CONDITIONFLOOR && !t.noFade);

    /// <summary>
    /// A picture on the collider's entity or below it: the thorn wheel spins its picture on a child, and the lamp's
    /// light ledge cross-fades two child pictures.
    /// </summary>
    private static bool Drawn(Entity e) =>
        e.SelfAndDescendants().Any(d => d.GetComponent<SpriteRenderer>() is not null || d.GetComponent<Skeleton>() is not null);

    private static IEnumerable<Vector2> Corners(Collider2D c)
    {
        var m = c.Entity.WorldMatrix;
        Vector2 half = c switch
        {
            BoxCollider2D b => b.size / 2,
            CircleCollider2D r => new Vector2(r.radius),
            _ => Vector2.Zero,
        };
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var local = c.offset + new Vector2(sx * half.X, sy * half.Y);
            var w = Vector3.Transform(new Vector3(local, 0), m);
            yield return new Vector2(w.X, w.Y);
        }
    }
}
