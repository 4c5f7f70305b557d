using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Turns a <see cref="SearchGesture"/> into the pointer step a player would make at this moment of the live level:
/// a short swipe across the rope's link (or the object) whose first crossing is that piece, started where a press
/// neither cuts nor grabs anything, and never over a "Finish" or "Player" object on its way there; a drag from the
/// piece to the spot; wheel notches over the pinchable piece. Points come out in the reference pixels of the
/// solution format. Null when the piece cannot be reached now (gone, hidden, or nothing clean crosses it).
/// </summary>
public static class GestureAim
{
    /// <summary>Half the length of a cutting swipe, in world units.</summary>
    public const float HalfSwipe = 0.45f;
    /// <summary>Top of the play area in world units: the top bar covers what lies above.</summary>
    public const float PlayTop = 5.0f;

    private static readonly float[] Turns = { 0f, 25f, -25f, 50f, -50f, 75f, -75f };

    public static SolutionStep? Resolve(Scene scene, Entity root, SearchGesture g, double at)
    {
        var cut = root.GetComponentInChildren<PlayCut>(includeInactive: true);
        return g.Kind switch
        {
            GestureKind.Rope => AimRope(scene, root, cut, g, at),
            GestureKind.Object => AimObject(scene, root, cut, g, at),
            GestureKind.Drag => AimDrag(scene, root, g, at),
            GestureKind.Pinch => AimPinch(scene, root, g, at),
            _ => g.Step is { } s ? s with { At = at } : null,
        };
    }

    private static SolutionStep? AimRope(Scene scene, Entity root, PlayCut? cut, SearchGesture g, double at)
    {
        var ropes = LevelTargets.Ropes(root);
        if (g.Index >= ropes.Count) return null;
        var links = RandomPlayer.LinksOf(ropes[g.Index]);
        if (g.Part >= links.Count) return null;
        var link = links[g.Part];
        if (!Live(link)) return null;
        var own = new HashSet<Entity>(links);
        // across the rope where it runs through the link: from the link before to the one after
        var before = g.Part > 0 && Live(links[g.Part - 1]) ? links[g.Part - 1].Position2D : link.Position2D;
        var after = g.Part + 1 < links.Count && Live(links[g.Part + 1]) ? links[g.Part + 1].Position2D : link.Position2D;
        var along = after - before;
        if (along.LengthSquared() < 1e-6f)
        {
            float a = link.Rotation * MathF.PI / 180f;
            along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        }
        along = Vector2.Normalize(along);
        var across = new Vector2(-along.Y, along.X);
        return Across(scene, cut, link, e => own.Contains(e), across, at);
    }

    private static SolutionStep? AimObject(Scene scene, Entity root, PlayCut? cut, SearchGesture g, double at)
    {
        var objects = LevelTargets.Objects(root);
        if (g.Index >= objects.Count) return null;
        var piece = objects[g.Index];
        if (!Live(piece)) return null;
        return Across(scene, cut, piece, e => e == piece, Vector2.UnitX, at);
    }

    /// <summary>A swipe through the piece's centre, turned a little at a time from the given direction until one is clean.</summary>
    private static SolutionStep? Across(Scene scene, PlayCut? cut, Entity piece, Func<Entity, bool> isTarget, Vector2 direction, double at)
    {
        var skip = Skip(cut);
        bool auto = cut?.cutAuto ?? false;
        var centre = piece.Position2D;
        foreach (float half in new[] { HalfSwipe, HalfSwipe * 1.8f, HalfSwipe * 3f })
            foreach (float turn in Turns)
                foreach (int sign in new[] { 1, -1 })
                {
                    var d = Rotate(direction, turn) * sign;
                    var a = centre - d * half;
                    var b = centre + d * half;
                    if (Clean(scene, skip, auto, isTarget, a, b))
                        return new SolutionStep(at, new[] { Pixels(scene, a), Pixels(scene, b) }, SearchGesture.CutFrames / 60.0, 0, "swipe");
                }
        // nothing clean crosses it: a press right on it
        var under = scene.Physics.OverlapPoint(centre, includeTriggers: true, skip);
        if (under is not null && isTarget(under.Entity) && InPlay(centre))
            return new SolutionStep(at, new[] { Pixels(scene, centre) }, 0, 0, "press");
        return null;
    }

    /// <summary>Whether a swipe from a to b starts on nothing and first crosses the target, with no actor crossed on the way.</summary>
    private static bool Clean(Scene scene, Func<Collider2D, bool> skip, bool auto, Func<Entity, bool> isTarget, Vector2 a, Vector2 b)
    {
        if (!InPlay(a) || !InPlay(b)) return false;
        if (scene.Physics.CollidersNear(a, 0.3f, includeTriggers: true, skip).Count > 0) return false;
        var hits = scene.Physics.LineCast(a, b, includeTriggers: true, skip);
        if (hits.Count == 0 || !isTarget(hits[0].Entity)) return false;
        // with every crossing cut, the rest of the way must cross nothing but the target
        if (auto) return hits.All(h => isTarget(h.Entity));
        return true;
    }

    private static SolutionStep? AimDrag(Scene scene, Entity root, SearchGesture g, double at)
    {
        var pieces = LevelTargets.Pieces(root);
        var spots = LevelTargets.Spots(root);
        if (g.Index >= pieces.Count || g.Part >= spots.Count) return null;
        var piece = pieces[g.Index];
        if (!PlayCut.CanDrag(piece)) return null;
        var from = piece.Position2D;
        var to = spots[g.Part].Position2D;
        if (!InView(from)) return null;
        return new SolutionStep(at, new[] { Pixels(scene, from), Pixels(scene, to) },
            SearchGesture.DragMoveFrames / 60.0, SearchGesture.DragHoldFrames / 60.0, "drag");
    }

    private static SolutionStep? AimPinch(Scene scene, Entity root, SearchGesture g, double at)
    {
        var zooms = LevelTargets.Zooms(root);
        if (g.Index >= zooms.Count) return null;
        var z = zooms[g.Index];
        if (!z.IsActiveAndEnabled || z._boolItem) return null;
        var p = z.Entity.Position2D;
        if (!InView(p)) return null;
        return new SolutionStep(at, new[] { Pixels(scene, p) }, 0, 0, "wheel", g.Clicks);
    }

    private static bool Live(Entity e) => e.Exists() && e.ActiveInHierarchy;

    private static Func<Collider2D, bool> Skip(PlayCut? cut)
    {
        var layers = cut?.ignoreLayers ?? new List<string> { PlayCut.NoCutLayer };
        return c => layers.Contains(c.Entity.Layer);
    }

    private static bool InPlay(Vector2 p) => p.Y < PlayTop && InView(p);

    private static bool InView(Vector2 p) => MathF.Abs(p.X) < 3.55f && p.Y > -6.35f && p.Y < 6.35f;

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>A world point in reference pixels, rounded to a tenth of a pixel so that the written step plays back the same.</summary>
    private static Vector2 Pixels(Scene scene, Vector2 world)
    {
        var px = LevelSolution.WorldToReference(world);
        return new Vector2(MathF.Round(px.X * 10) / 10, MathF.Round(px.Y * 10) / 10);
    }
}
