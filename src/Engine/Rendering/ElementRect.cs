using System.Numerics;

namespace Knotwick.Engine;

/// <summary>A rectangle in an element's local space (origin at its pivot): from -pivot × size to (1 - pivot) × size.</summary>
public readonly record struct ElementRect(Vector2 Size, Vector2 Pivot)
{
    public Vector2 Min => -Pivot * Size;
    public Vector2 Max => (Vector2.One - Pivot) * Size;

    public bool ContainsLocal(Vector2 local)
    {
        var a = Min; var b = Max;
        return local.X >= a.X && local.X <= b.X && local.Y >= a.Y && local.Y <= b.Y;
    }
}
