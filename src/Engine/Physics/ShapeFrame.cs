using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The affine map from a collider's entity-local space to the frame of the body that carries it
/// (the body frame is the body entity's world position and rotation, unscaled). Scale, offsets and child
/// placement all end up in it, so shapes are built once from it.
/// </summary>
internal readonly struct ShapeFrame : IEquatable<ShapeFrame>
{
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public ShapeFrame(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    /// <summary>The frame of a collider's entity relative to the body frame of <paramref name="bodyEntity"/>.</summary>
    public static ShapeFrame Between(Entity colliderEntity, Entity bodyEntity)
    {
        if (colliderEntity == bodyEntity)
        {
            // Common case: the body's own shapes only see the entity's scale.
            var s = colliderEntity.LossyScale;
            return new ShapeFrame(s.X, 0, 0, s.Y, 0, 0);
        }
        var p = bodyEntity.Position;
        var inv = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) *
                  Matrix4x4.CreateRotationZ(-bodyEntity.Rotation * AetherConvert.DegToRad);
        var m = colliderEntity.WorldMatrix * inv;
        return new ShapeFrame(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    public Vector2 Apply(Vector2 local) =>
        new(local.X * M11 + local.Y * M21 + Tx, local.X * M12 + local.Y * M22 + Ty);

    /// <summary>How much a length grows: the larger of the two axis stretches.</summary>
    public float MaxStretch => MathF.Max(MathF.Sqrt(M11 * M11 + M12 * M12), MathF.Sqrt(M21 * M21 + M22 * M22));

    public float Determinant => M11 * M22 - M12 * M21;

    /// <summary>Flattened to nothing (an axis scaled to zero): such a frame builds no shape.</summary>
    public bool Collapsed => Determinant == 0;

    /// <summary>
    /// Equal within <paramref name="eps"/>, so float noise does not rebuild shapes; a frame that collapses to nothing
    /// (or comes back from it) never counts as near, or a shape shrunk to a speck would stay in the world.
    /// </summary>
    public bool NearlyEquals(in ShapeFrame o, float eps = 1e-4f) =>
        Collapsed == o.Collapsed &&
        MathF.Abs(M11 - o.M11) < eps && MathF.Abs(M12 - o.M12) < eps &&
        MathF.Abs(M21 - o.M21) < eps && MathF.Abs(M22 - o.M22) < eps &&
        MathF.Abs(Tx - o.Tx) < eps && MathF.Abs(Ty - o.Ty) < eps;

    public bool Equals(ShapeFrame o) =>
        M11 == o.M11 && M12 == o.M12 && M21 == o.M21 && M22 == o.M22 && Tx == o.Tx && Ty == o.Ty;

    public override bool Equals(object? obj) => obj is ShapeFrame f && Equals(f);
    public override int GetHashCode() => HashCode.Combine(M11, M12, M21, M22, Tx, Ty);
}
