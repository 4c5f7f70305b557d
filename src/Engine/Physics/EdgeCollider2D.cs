using System.Numerics;

namespace Knotwick.Engine;

/// <summary>An open chain of segments in the entity's local space.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new();

    public List<Vector2> Points { get => points; set => points = value ?? new(); }
}
