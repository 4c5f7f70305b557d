using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Where an element sits: the matrix from its local space (origin at its pivot) to canvas space, its size
/// and pivot. Its rectangle in local space runs from -pivot × size to (1 - pivot) × size.
/// </summary>
public readonly record struct UIFrame(Matrix3x2 ToCanvas, Vector2 Size, Vector2 Pivot, Canvas? Canvas)
{
    /// <summary>The element's rectangle in its local space.</summary>
    public ElementRect Rect => new(Size, Pivot);
    public Vector2 RectMin => Rect.Min;
    public Vector2 RectMax => Rect.Max;

    public bool ContainsLocal(Vector2 local) => Rect.ContainsLocal(local);
}
