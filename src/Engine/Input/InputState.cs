using System.Numerics;

namespace Knotwick.Engine;

/// <summary>One frame's input: the primary pointer (screen pixels of the game view, origin top-left, y down) and the touch list.</summary>
public sealed record InputState
{
    public static readonly InputState None = new();

    /// <summary>The primary pointer went down this frame.</summary>
    public bool Down { get; init; }
    /// <summary>The primary pointer is down (including the frame it went down).</summary>
    public bool Held { get; init; }
    /// <summary>The primary pointer went up this frame.</summary>
    public bool Up { get; init; }
    public Vector2 Position { get; init; }
    public IReadOnlyList<Touch> Touches { get; init; } = Array.Empty<Touch>();
    /// <summary>Mouse wheel movement this frame (the desktop's stand-in for a pinch).</summary>
    public float Wheel { get; init; }
    /// <summary>The keys that went down this frame, in the order they were pressed.</summary>
    public IReadOnlyList<Key> KeysPressed { get; init; } = Array.Empty<Key>();

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool KeyPressed(Key key)
    {
        foreach (var k in KeysPressed) if (k == key) return true;
        return false;
    }
}
