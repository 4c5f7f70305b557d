/*
 * Answers pointer queries by plain geometry, standing in for the physics world in the cut and
 * input tests. Point and Line both draw their candidates from Live, which drops inactive colliders
 * and those the caller skips. Contains decides whether a point is inside a shape, and Enter builds
 * on it to find where a segment first touches one. Colliders other than boxes and circles are
 * never hit.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Cutting;

/// <summary>
/// Point and line queries worked out from the colliders' shapes alone (boxes unrotated, circles), so the cut rules
/// can be tested without a physics step. Counts the line queries it is asked for.
/// </summary>
internal sealed class GeometryQueries : IPointerQueries
{
    public int LineQueries;

    /// <summary>
    /// Where shapes overlap, the first in the scene's search order wins, not the nearest centre.
    /// </summary>
    public Collider2D? Point(Scene scene, Vector2 p, Func<Collider2D, bool>? skip = null)
    {
        foreach (var c in Live(scene, skip))
            if (Contains(c, p)) return c;
        return null;
    }

    public List<RaycastHit2D> Line(Scene scene, Vector2 from, Vector2 to, Func<Collider2D, bool>? skip = null)
    {
        LineQueries++;
        var hits = new List<RaycastHit2D>();
        foreach (var c in Live(scene, skip))
            if (Enter(c, from, to) is float t) hits.Add(new RaycastHit2D(c, c.Entity, Vector2.Lerp(from, to, t), t * Vector2.Distance(from, to)));
        // Callers rely on nearest first; hits at equal distance have no fixed order, as List.Sort
        // is not stable.
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits;
    }

    private static IEnumerable<Collider2D> Live(Scene scene, Func<Collider2D, bool>? skip) =>
        scene.FindAll<Collider2D>().Where(c => c.IsActiveAndEnabled && !(skip?.Invoke(c) ?? false));

    private static Vector2 Centre(Collider2D c) => c.Entity.Position2D + c.offset;

    private static bool Contains(Collider2D c, Vector2 p) => c switch
    {
        BoxCollider2D b => Math.Abs(p.X - Centre(b).X) <= b.size.X / 2 && Math.Abs(p.Y - Centre(b).Y) <= b.size.Y / 2,
        CircleCollider2D r => Vector2.Distance(p, Centre(r)) <= r.radius,
        _ => false,
    };

    /// <summary>The fraction along the segment where it first meets the shape (0 when it starts inside), or null.</summary>
    private static float? Enter(Collider2D c, Vector2 a, Vector2 b)
    {
        if (Contains(c, a)) return 0f;
        var d = b - a;
        if (c is BoxCollider2D box)
        {
            var min = Centre(box) - box.size / 2; var max = Centre(box) + box.size / 2;
            // Keeps the part of the segment that lies between both pairs of box sides. From x = -2
            // to 2 against a box at 1 of width 0.2, t0 is 2.9 / 4 = 0.725, a distance of 2.9.
            float t0 = 0, t1 = 1;
            for (int axis = 0; axis < 2; axis++)
            {
                float o = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y;
                float lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
                // A segment parallel to these sides never crosses them, so it either misses or is
                // left unlimited on this axis; this also avoids dividing by zero.
                if (Math.Abs(v) < 1e-9f) { if (o < lo || o > hi) return null; continue; }
                float ta = (lo - o) / v, tb = (hi - o) / v;
                if (ta > tb) (ta, tb) = (tb, ta);
                t0 = Math.Max(t0, ta); t1 = Math.Min(t1, tb);
                if (t0 > t1) return null;
            }
            return t0;
        }
        if (c is CircleCollider2D circle)
        {
            var f = a - Centre(circle);
            float A = Vector2.Dot(d, d), B = 2 * Vector2.Dot(f, d), C = Vector2.Dot(f, f) - circle.radius * circle.radius;
            if (A < 1e-12f) return null;
            float disc = B * B - 4 * A * C;
            if (disc < 0) return null;
            // The smaller root is the entry. The start is outside here, so both roots have the
            // same sign, and a negative one means the circle lies behind.
            float t = (-B - MathF.Sqrt(disc)) / (2 * A);
            return t is >= 0 and <= 1 ? t : null;
        }
        return null;
    }
}
