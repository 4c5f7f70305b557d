/*
 * Adds one circle to the body, its radius scaled by the frame's single MaxStretch because a circle
 * shape cannot become an ellipse.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Knotwick.Engine;

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;
    private float _bRadius;

    public float Radius { get => radius; set => radius = value; }

    private protected override bool ShapeFieldsChanged() => _bRadius != radius;
    private protected override void TakeShapeSnapshot() => _bRadius = radius;

    private protected override void BuildShapes(Body body, in ShapeFrame frame)
    {
        float r = radius * frame.MaxStretch;
        // The negated test also catches NaN, so a zero, negative or NaN radius adds no fixture.
        if (!(r > 1e-6f)) return;
        var shape = new CircleShape(r, ShapeDensity) { Position = frame.Apply(offset).ToAether() };
        AddFixture(body, shape);
    }
}
