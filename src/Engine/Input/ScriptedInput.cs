using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Scripted input for tests and level checks: press, move and release the pointer at given frames.
/// Positions are screen pixels.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputState> _queue = new();
    private bool _held;
    private Vector2 _pos;

    public int Pending => _queue.Count;

    public InputState Sample(Scene scene)
    {
        if (_queue.Count > 0)
        {
            var s = _queue.Dequeue();
            _held = HeldAfter(s);
            _pos = s.Position;
            return s;
        }
        // the same still frame again and again: one state kept (they are immutable), nothing allocated per frame
        if (_still is null || _still.Held != _held || _still.Position != _pos) _still = new InputState { Held = _held, Position = _pos };
        return _still;
    }

    private InputState? _still;

    public void Enqueue(InputState s) => _queue.Enqueue(s);

    public ScriptedInput Press(Vector2 screen) { Enqueue(new InputState { Down = true, Held = true, Position = screen }); return this; }
    public ScriptedInput Hold(Vector2 screen) { Enqueue(new InputState { Held = true, Position = screen }); return this; }
    public ScriptedInput Release(Vector2 screen) { Enqueue(new InputState { Up = true, Position = screen }); return this; }
    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Enqueue(new InputState { Position = _pos });
        return this;
    }
    /// <summary>One frame in which the pointer does all of these, in order.</summary>
    public ScriptedInput Frame(params PointerEvent[] events)
    {
        bool heldBefore = _queue.Count > 0 ? HeldAfter(Last) : _held;
        Enqueue(InputState.FromEvents(events, heldBefore, _queue.Count > 0 ? Last.Position : _pos));
        return this;
    }

    /// <summary>A press and a release within one frame (a fast click, a tap).</summary>
    public ScriptedInput Tap(Vector2 screen) => Frame(PointerEvent.Press(screen), PointerEvent.Release(screen));

    /// <summary>A press at a, a move to b and a release there, all within one frame.</summary>
    public ScriptedInput Flick(Vector2 a, Vector2 b) => Frame(PointerEvent.Press(a), PointerEvent.Move(b), PointerEvent.Release(b));

    private InputState Last => _queue.Last();

    /// <summary>Whether the pointer is down after this frame (a release then a press leaves it down).</summary>
    private static bool HeldAfter(InputState s) => s.Held && (!s.Up || s.Down);

    public ScriptedInput Wheel(float amount, Vector2 screen) { Enqueue(new InputState { Wheel = amount, Position = screen }); return this; }

    /// <summary>A frame in which <paramref name="keys"/> go down; the pointer stays as it is.</summary>
    public ScriptedInput Keys(params Key[] keys) { Enqueue(new InputState { Position = _pos, KeysPressed = keys }); return this; }

    /// <summary>Press at a, move in a straight line to b over the frames, release at b.</summary>
    public ScriptedInput Swipe(Vector2 a, Vector2 b, int frames)
    {
        frames = Math.Max(1, frames);
        Press(a);
        for (int i = 1; i <= frames; i++) Hold(Vector2.Lerp(a, b, (float)i / frames));
        Release(b);
        return this;
    }
}
