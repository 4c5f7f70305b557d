using System.Numerics;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The mouse as the primary pointer: the left button's presses, moves and releases, in order, at the pointer's
/// position in game-view pixels; the wheel counts only over the game view. Wrapped in <see cref="TouchEmulation"/>
/// the wheel becomes a two-finger pinch.
/// <para>
/// The window library reports the button's state once a frame. A press and release that both come within one
/// frame (a fast click, a touchpad tap) leave that state as it was, so the presses and releases the X server
/// reports (<see cref="RawButtons"/>) are played first, each one; then whatever the frame's state still says
/// (a press or release the raw listener did not see, or no raw listener at all) is made up from it.
/// </para>
/// </summary>
internal sealed class MouseInput : IInputSource, IDisposable
{
    private readonly Func<GameView> _view;
    private readonly RawButtons? _raw;
    private readonly List<bool> _rawEdges = new();
    private readonly List<PointerEvent> _events = new();
    private bool _down;
    private Vector2 _last;

    public MouseInput(Func<GameView> view, RawButtons? raw = null)
    {
        _view = view;
        _raw = raw;
    }

    private readonly List<bool> _edges = new();
    private InputState? _still;

    public InputState Sample(Scene scene)
    {
        var view = _view();
        var window = Raylib.GetMousePosition();
        var pos = view.FromWindow(window);
        float wheel = view.Contains(window) ? Raylib.GetMouseWheelMove() : 0f;

        _rawEdges.Clear();
        _raw?.Drain(_rawEdges);
        // clicks elsewhere on the screen are not ours (the raw listener hears the whole screen)
        if (!Raylib.IsCursorOnScreen() && !_down) _rawEdges.Clear();

        var edges = _edges;
        Edges(_down, _rawEdges, Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), edges);
        bool before = _down;
        _events.Clear();
        // The edges carry no position of their own. A press within the frame is taken where the pointer was at
        // the frame before, and the pointer then moves to where it is now: a click stays put, and a flick (press,
        // move, release between two frames) keeps its path.
        var at = _last;
        foreach (bool press in edges)
        {
            if (press) { _events.Add(PointerEvent.Press(at)); continue; }
            if (at != pos) _events.Add(PointerEvent.Move(pos));
            _events.Add(PointerEvent.Release(pos));
            at = pos;
        }
        if (edges.Count > 0 && edges[^1] && at != pos) _events.Add(PointerEvent.Move(pos));
        _down = edges.Count > 0 ? edges[^1] : _down;
        // held through the frame with no edge: a move
        if (edges.Count == 0 && _down) _events.Add(PointerEvent.Move(pos));
        _last = pos;
        var keys = KeyboardKeys.Pressed();
        // the mouse at rest, up, where it was, no key: the same state as last frame (states are immutable), nothing allocated
        bool idle = _events.Count == 0 && wheel == 0 && !before && keys.Count == 0;
        if (idle && _still is { } still && still.Position == pos) return still;
        var state = InputState.FromEvents(_events, before, pos) with { Wheel = wheel, KeysPressed = keys };
        _still = idle ? state : null;
        return state;
    }

    /// <summary>
    /// The frame's presses (true) and releases (false), in order, from the button's state before the frame
    /// (<paramref name="wasDown"/>), the raw edges heard, and the window library's flags for the frame: raw edges
    /// that do not change the state are dropped; a press and release that both fall within the frame (both flags
    /// up at once, which some platforms report) are a press then a release; and the frame's final state wins.
    /// </summary>
    internal static List<bool> Edges(bool wasDown, IReadOnlyList<bool> raw, bool pressed, bool released, bool downNow)
    {
        var edges = new List<bool>();
        Edges(wasDown, raw, pressed, released, downNow, edges);
        return edges;
    }

    /// <summary>As the other, into a list kept by the caller (cleared first).</summary>
    internal static void Edges(bool wasDown, IReadOnlyList<bool> raw, bool pressed, bool released, bool downNow, List<bool> edges)
    {
        edges.Clear();
        bool down = wasDown;
        foreach (bool press in raw)
        {
            if (press == down) continue;
            edges.Add(press);
            down = press;
        }
        if (edges.Count == 0)
        {
            if (pressed && released)
            {
                // both within the frame: the order follows from where the button ends up
                if (downNow) { if (down) edges.Add(false); edges.Add(true); }
                else { if (!down) edges.Add(true); edges.Add(false); }
                return;
            }
            if (!down && pressed) edges.Add(true);
            else if (down && released) edges.Add(false);
            else if (!down && released) { edges.Add(true); edges.Add(false); } // a release of a press never seen: a click
            down = edges.Count > 0 ? edges[^1] : down;
        }
        // whatever was heard, the button is where the window library says it is now
        if (down != downNow) edges.Add(downNow);
    }

    public void Dispose() => _raw?.Dispose();
}
