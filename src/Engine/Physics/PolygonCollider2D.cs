/*
 * Builds a convex shape from the authored points, or none when there are fewer than three.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

/// <summary>A closed convex outline in the entity's local space.</summary>
public sealed class PolygonCollider2D : PointListCollider2D
{
    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        if (!HasAtLeast(3)) return;
        var pts = new Vector2[points.Count];
        // Offset is added before the frame, so it is scaled and turned too.
        for (int i = 0; i < pts.Length; i++) pts[i] = frame.Apply(points[i] + offset);
        AddConvex(body, pts);
    }
}
