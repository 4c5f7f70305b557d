namespace Knotwick.Game;

/// <summary>What a gesture of the solution search acts on.</summary>
public enum GestureKind
{
    /// <summary>A swipe across one link of a rope.</summary>
    Rope,
    /// <summary>A swipe across a piece that reacts to a cut (a crate that shrinks away, a cog that lays a plank).</summary>
    Object,
    /// <summary>A draggable piece pressed and carried onto a placement spot.</summary>
    Drag,
    /// <summary>Wheel notches over a piece that grows or shrinks under the pinch.</summary>
    Pinch,
    /// <summary>A step written in a level's solution, played as it stands but for its moment.</summary>
    Step,
}
