using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

/// <summary>A closed convex outline in the entity's local space.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public List<Vector2> points = new();
    private Vector2[] _bPoints = Array.Empty<Vector2>();

    public List<Vector2> Points { get => points; set => points = value ?? new(); }

    private protected override bool ShapeFieldsChanged() => PointSnapshot.Differs(points, _bPoints);
    private protected override void TakeShapeSnapshot() => _bPoints = points?.ToArray() ?? Array.Empty<Vector2>();

    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        if (points is null || points.Count < 3)
        {
            Log.Warn($"PolygonCollider2D on '{Entity.PathName}': needs at least 3 points, has {points?.Count ?? 0}; no shape");
            return;
        }
        var pts = new Vector2[points.Count];
        for (int i = 0; i < pts.Length; i++) pts[i] = frame.Apply(points[i] + offset);
        AddConvex(body, pts);
    }
}

internal static class PointSnapshot
{
    public static bool Differs(List<Vector2>? now, Vector2[] built)
    {
        int n = now?.Count ?? 0;
        if (n != built.Length) return true;
        for (int i = 0; i < n; i++) if (now![i] != built[i]) return true;
        return false;
    }
}
