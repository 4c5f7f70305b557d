using System.Numerics;

namespace Knotwick.Engine;

/// <summary>A closed convex outline in the entity's local space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new();

    public List<Vector2> Points { get => points; set => points = value ?? new(); }
}
