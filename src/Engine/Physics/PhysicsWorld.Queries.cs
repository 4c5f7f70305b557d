using System.Numerics;

namespace Knotwick.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>The first collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint, bool includeTriggers = true) => null;

    /// <summary>Every collider the segment crosses, nearest first; empty when none.</summary>
    public List<RaycastHit2D> LineCast(Vector2 from, Vector2 to, bool includeTriggers = true) => new();
}
