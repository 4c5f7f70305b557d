using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// One frame's input: the primary pointer (screen pixels of the game view, origin top-left, y down) and the touch list.
/// <para>
/// The flags sum the frame up; <see cref="Events"/> keeps every press, move and release of the frame in the order
/// they came, so that a press and release within one frame (a fast click, a tap, a flick) is a click, and a flick
/// has a path. A source that gives only the flags gets the events made from them.
/// </para>
/// </summary>
public sealed record InputState
{
    public static readonly InputState None = new();

    private readonly IReadOnlyList<PointerEvent>? _events;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool Down { get; init; }
    /// <summary>The primary pointer is down (including the frame it went down).</summary>
    public bool Held { get; init; }
    /// <summary>The primary pointer went up this frame.</summary>
    public bool Up { get; init; }
    /// <summary>Where the pointer is at the end of the frame.</summary>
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

    /// <summary>
    /// The pointer's presses, moves and releases this frame, in order. Made from the flags when the source gave
    /// none: a press (the frame it went down), else a move while it is held; then a release.
    /// </summary>
    public IReadOnlyList<PointerEvent> Events
    {
        get => _events ?? FromFlags();
        init => _events = value;
    }

    private IReadOnlyList<PointerEvent> FromFlags()
    {
        if (!Down && !Held && !Up) return Array.Empty<PointerEvent>();
        var list = new List<PointerEvent>(2);
        if (Down) list.Add(PointerEvent.Press(Position));
        else if (Held) list.Add(PointerEvent.Move(Position));
        if (Up) list.Add(PointerEvent.Release(Position));
        return list;
    }

    /// <summary>
    /// The frame made of these events, the pointer having been down at its start when <paramref name="heldBefore"/>:
    /// <see cref="Down"/> and <see cref="Up"/> say whether any press or release came, <see cref="Held"/> whether the
    /// pointer is down at the end, <see cref="Position"/> is the last event's (or <paramref name="idle"/> with none).
    /// </summary>
    public static InputState FromEvents(IReadOnlyList<PointerEvent> events, bool heldBefore, Vector2 idle = default) =>
        FromEvents(events, heldBefore, idle, 0f, Array.Empty<Key>());

    /// <summary>As the other, with the frame's wheel and keys: one state made, nothing else (a frame of a moving pointer allocates the state alone).</summary>
    public static InputState FromEvents(IReadOnlyList<PointerEvent> events, bool heldBefore, Vector2 idle, float wheel, IReadOnlyList<Key> keysPressed)
    {
        bool down = false, up = false, held = heldBefore;
        var pos = idle;
        for (int i = 0; i < events.Count; i++) // by index: no enumerator made a frame
        {
            var e = events[i];
            pos = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Press: down = true; held = true; break;
                case PointerEventKind.Release: up = true; held = false; break;
            }
        }
        return new InputState
        {
            Down = down, Up = up, Held = held, Position = pos, Wheel = wheel, KeysPressed = keysPressed,
            Events = events.Count == 0 ? Array.Empty<PointerEvent>() : events.ToArray(),
        };
    }
}
