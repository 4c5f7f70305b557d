using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A shape given as a list of points in the entity's local space (an open chain of edges, a closed outline):
/// the points are authored data, and a change to any of them rebuilds the shape before the next step.
/// </summary>
public abstract class PointListCollider2D : Collider2D
{
    public List<Vector2> points = new();
    private Vector2[] _bPoints = Array.Empty<Vector2>();

    public List<Vector2> Points { get => points; set => points = value ?? new(); }

    private protected override bool ShapeFieldsChanged()
    {
        int n = points?.Count ?? 0;
        if (n != _bPoints.Length) return true;
        for (int i = 0; i < n; i++) if (points![i] != _bPoints[i]) return true;
        return false;
    }

    private protected override void TakeShapeSnapshot() => _bPoints = points?.ToArray() ?? Array.Empty<Vector2>();

    /// <summary>Logs and says false when there are fewer points than the shape needs.</summary>
    private protected bool HasAtLeast(int needed)
    {
        if (points is not null && points.Count >= needed) return true;
        Log.Warn($"{GetType().Name} on '{Entity.PathName}': needs at least {needed} points, has {points?.Count ?? 0}; no shape");
        return false;
    }
}
