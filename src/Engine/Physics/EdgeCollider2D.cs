using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

/// <summary>An open chain of segments in the entity's local space.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public List<Vector2> points = new();
    private Vector2[] _bPoints = Array.Empty<Vector2>();

    public List<Vector2> Points { get => points; set => points = value ?? new(); }

    private protected override bool ShapeFieldsChanged() => PointSnapshot.Differs(points, _bPoints);
    private protected override void TakeShapeSnapshot() => _bPoints = points?.ToArray() ?? Array.Empty<Vector2>();

    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        if (points is null || points.Count < 2)
        {
            Log.Warn($"EdgeCollider2D on '{Entity.PathName}': needs at least 2 points, has {points?.Count ?? 0}; no shape");
            return;
        }
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = frame.Apply(points[i] + offset);
            var b = frame.Apply(points[i + 1] + offset);
            if (Vector2.DistanceSquared(a, b) < 1e-10f) continue;
            AddFixture(body, new EdgeShape(a.ToAether(), b.ToAether()));
        }
    }
}
