using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

/// <summary>Vector conversions at the edge of the physics library; nothing outside this folder sees its types.</summary>
internal static class AetherConvert
{
    public static AVec ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    public static System.Numerics.Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);

    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;
}
