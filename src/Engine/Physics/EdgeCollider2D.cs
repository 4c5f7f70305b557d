/*
 * Links neighbouring points into separate edge fixtures, so 4 points give at most 3 and the chain
 * is never closed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

/// <summary>An open chain of segments in the entity's local space.</summary>
public sealed class EdgeCollider2D : PointListCollider2D
{
    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        if (!HasAtLeast(2)) return;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = frame.Apply(points[i] + offset);
            var b = frame.Apply(points[i + 1] + offset);
            // Measured after mapping, so segments shrunk by the frame below about 1e-5 long are
            // skipped too.
            if (Vector2.DistanceSquared(a, b) < 1e-10f) continue;
            AddFixture(body, new EdgeShape(a.ToAether(), b.ToAether()));
        }
    }
}
