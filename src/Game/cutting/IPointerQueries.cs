using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The point and line queries the pointer components make: the physics world's, unless a test gives its own.</summary>
public interface IPointerQueries
{
    /// <summary>The first collider containing the point that <paramref name="skip"/> does not pass over, or null.</summary>
    Collider2D? Point(Scene scene, Vector2 p, Func<Collider2D, bool>? skip = null);
    /// <summary>Every collider the segment crosses that <paramref name="skip"/> does not pass over, nearest to <paramref name="from"/> first.</summary>
    List<RaycastHit2D> Line(Scene scene, Vector2 from, Vector2 to, Func<Collider2D, bool>? skip = null);
    /// <summary>
    /// Every collider within <paramref name="radius"/> of the point that <paramref name="skip"/> does not pass over,
    /// nearest first (distance 0 for one containing it). Without a nearness query of its own, the point query's answer.
    /// </summary>
    List<RaycastHit2D> Near(Scene scene, Vector2 p, float radius, Func<Collider2D, bool>? skip = null) =>
        Point(scene, p, skip) is { } c ? new List<RaycastHit2D> { new(c, c.Entity, p, 0f) } : new List<RaycastHit2D>();
}
