/*
 * Builds a rectangle centred on offset as one convex shape, and compares size with a snapshot of
 * it to tell when the shape has changed.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size = new(1, 1);
    private Vector2 _bSize;

    public Vector2 Size { get => size; set => size = value; }

    private protected override bool ShapeFieldsChanged() => _bSize != size;
    private protected override void TakeShapeSnapshot() => _bSize = size;

    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        var h = size * 0.5f;
        Span<Vector2> pts = stackalloc Vector2[4];
        // Corners run counter-clockwise before the frame maps them: size (2, 1) at offset zero
        // starts at (-1, -0.5).
        pts[0] = frame.Apply(offset + new Vector2(-h.X, -h.Y));
        pts[1] = frame.Apply(offset + new Vector2(h.X, -h.Y));
        pts[2] = frame.Apply(offset + new Vector2(h.X, h.Y));
        pts[3] = frame.Apply(offset + new Vector2(-h.X, h.Y));
        AddConvex(body, pts);
    }
}
