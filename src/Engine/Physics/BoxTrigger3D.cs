using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A box in 3D (scaled and turned by the entity: the game turns things about z only). When two boxes begin to
/// overlap, every active component of both entities gets <see cref="Component.OnTriggerBegin3D"/> with the other
/// entity. The box goes wherever its entity goes; it counts while enabled on an active entity. Touching counts
/// as overlapping.
/// </summary>
public sealed class BoxTrigger3D : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center;

    internal int _serial;
    internal bool _registered;

    protected override void OnEnable() => Scene.Physics.AddTrigger3D(this);
    protected override void OnDisable() => Scene.Physics.RemoveTrigger3D(this);

    /// <summary>The world bounds of the box now: the upright box around it when it is turned.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            var f = WorldFrame;
            var h = new Vector3(MathF.Abs(f.U.X) + MathF.Abs(f.V.X), MathF.Abs(f.U.Y) + MathF.Abs(f.V.Y), f.HalfDepth);
            var c = new Vector3(f.Centre, f.Z);
            return (c - h, c + h);
        }
    }

    /// <summary>Whether the two boxes overlap now, their turns about z taken into account.</summary>
    public bool Overlaps(BoxTrigger3D other) => Overlaps(WorldFrame, other.WorldFrame);

    /// <summary>The box in the world: its centre and half-edges in the xy plane, and its depth.</summary>
    internal readonly record struct Frame(Vector2 Centre, Vector2 U, Vector2 V, float Z, float HalfDepth);

    internal Frame WorldFrame
    {
        get
        {
            var m = Entity.WorldMatrix;
            var c = Vector3.Transform(center, m);
            var u = Vector3.TransformNormal(new Vector3(size.X * 0.5f, 0, 0), m);
            var v = Vector3.TransformNormal(new Vector3(0, size.Y * 0.5f, 0), m);
            float d = MathF.Abs(size.Z * 0.5f * Entity.LossyScale.Z);
            return new Frame(new Vector2(c.X, c.Y), new Vector2(u.X, u.Y), new Vector2(v.X, v.Y), c.Z, d);
        }
    }

    /// <summary>Depth intervals, then the separating-axis test of the two parallelograms in the xy plane.</summary>
    internal static bool Overlaps(in Frame a, in Frame b)
    {
        if (MathF.Abs(a.Z - b.Z) > a.HalfDepth + b.HalfDepth) return false;
        var d = b.Centre - a.Centre;
        return !Separates(Perp(a.U), a, b, d) && !Separates(Perp(a.V), a, b, d) &&
               !Separates(Perp(b.U), a, b, d) && !Separates(Perp(b.V), a, b, d);
    }

    private static Vector2 Perp(Vector2 e) => new(-e.Y, e.X);

    private static bool Separates(Vector2 axis, in Frame a, in Frame b, Vector2 d)
    {
        if (axis.LengthSquared() < 1e-12f) return false; // a box of no extent that way: the other axes decide
        float ra = MathF.Abs(Vector2.Dot(a.U, axis)) + MathF.Abs(Vector2.Dot(a.V, axis));
        float rb = MathF.Abs(Vector2.Dot(b.U, axis)) + MathF.Abs(Vector2.Dot(b.V, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > (ra + rb) * (1 + 1e-6f) + 1e-7f;
    }
}
