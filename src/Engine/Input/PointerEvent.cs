using System.Numerics;

namespace Knotwick.Engine;

/// <summary>One press, move or release of the primary pointer, at its screen position (game-view pixels, origin top-left, y down).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position)
{
    public static PointerEvent Press(Vector2 at) => new(PointerEventKind.Press, at);
    public static PointerEvent Move(Vector2 to) => new(PointerEventKind.Move, to);
    public static PointerEvent Release(Vector2 at) => new(PointerEventKind.Release, at);
}
