namespace Knotwick.Engine;

/// <summary>The keyboard keys the game asks about (a phone has none; the desktop feeds them).</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    M,
    R,
    /// <summary>Take back the last move: Ctrl+Z on the desktop.</summary>
    Undo,
}
