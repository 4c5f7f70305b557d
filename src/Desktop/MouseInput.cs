using System.Numerics;
using Knotwick.Engine;
using Raylib_cs;
using Heard = Knotwick.Desktop.WindowPointerEvents.Heard;
using HeardKind = Knotwick.Desktop.WindowPointerEvents.HeardKind;

namespace Knotwick.Desktop;

/// <summary>What the mouse heard between two frames, as the window's callbacks heard it (<see cref="WindowPointerEvents"/>).</summary>
internal interface IHeardPointer
{
    /// <summary>Where the last move heard put the pointer (window pixels).</summary>
    Vector2 Position { get; }
    /// <summary>What was heard since the last call, oldest first.</summary>
    void Drain(List<Heard> into);
}

/// <summary>The window's own state of the mouse and keys once a frame (the window library's, or a test's).</summary>
internal interface IWindowInput
{
    Vector2 MousePosition { get; }
    float Wheel { get; }
    bool CursorOnScreen { get; }
    bool ButtonPressed { get; }
    bool ButtonReleased { get; }
    bool ButtonDown { get; }
    IReadOnlyList<Key> KeysPressed { get; }
}

/// <summary>The window library's state of the mouse and keys.</summary>
internal sealed class RaylibWindowInput : IWindowInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool CursorOnScreen => Raylib.IsCursorOnScreen();
    public bool ButtonPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool ButtonReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool ButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public IReadOnlyList<Key> KeysPressed => KeyboardKeys.Pressed();
}

/// <summary>
/// The mouse as the primary pointer: the left button's presses, moves and releases, in order, at the pointer's
/// position in game-view pixels; the wheel counts only over the game view. Wrapped in <see cref="TouchEmulation"/>
/// the wheel becomes a two-finger pinch.
/// <para>
/// Each press and release is taken where the pointer was when it happened: the window's callbacks hear every move
/// and button edge in order (<see cref="IHeardPointer"/>), so a press straight after a jump lands where the pointer
/// jumped to, and a flick (press, move, release between two frames) keeps its path. Where the callbacks cannot be
/// had, the window library reports the button's state once a frame: the presses and releases the X server reports
/// (<see cref="RawButtons"/>) are played first, each one, then whatever the frame's state still says, and a press
/// within the frame is taken where the pointer was at the frame before.
/// </para>
/// </summary>
internal sealed class MouseInput : IInputSource, IDisposable
{
    private readonly Func<GameView> _view;
    private readonly IHeardPointer? _heard;
    private readonly RawButtons? _raw;
    private readonly IWindowInput _window;
    private readonly List<Heard> _heardNow = new();
    private readonly List<bool> _rawEdges = new();
    private readonly List<PointerEvent> _events = new();
    private readonly List<bool> _edges = new();
    private bool _down;
    private Vector2 _last;
    private InputState? _still;

    public MouseInput(Func<GameView> view, IHeardPointer? heard = null, RawButtons? raw = null, IWindowInput? window = null)
    {
        _view = view;
        _heard = heard;
        _raw = raw;
        _window = window ?? new RaylibWindowInput();
    }

    /// <summary>Whether presses are taken where they happened (the window's callbacks are heard).</summary>
    public bool HearsEachEvent => _heard is not null;

    public InputState Sample(Scene scene)
    {
        var view = _view();
        bool before = _down;
        _events.Clear();
        Vector2 window;
        if (_heard is not null)
        {
            window = _heard.Position;
            _heardNow.Clear();
            _heard.Drain(_heardNow);
            _down = FromHeard(_heardNow, _down, _window.ButtonDown, window, view, _events);
        }
        else
        {
            window = _window.MousePosition;
            FromFrameState(view.FromWindow(window));
        }
        var pos = view.FromWindow(window);
        float wheel = view.Contains(window) ? _window.Wheel : 0f;
        _last = pos;
        var keys = _window.KeysPressed;
        // the mouse at rest, up, where it was, no key: the same state as last frame (states are immutable), nothing allocated
        bool idle = _events.Count == 0 && wheel == 0 && !before && keys.Count == 0;
        if (idle && _still is { } still && still.Position == pos) return still;
        var state = InputState.FromEvents(_events, before, pos, wheel, keys);
        _still = idle ? state : null;
        return state;
    }

    /// <summary>
    /// The frame's pointer events from what the window heard, in order, each at its own place in the game view:
    /// moves while the button is down, presses and releases (an edge that does not change the button is dropped).
    /// The button ends where the window library says it is now (an edge it never told a callback is made up at the
    /// pointer's place now), and a button held through a frame with nothing heard is a move where it is. Returns
    /// whether the button is down at the end.
    /// </summary>
    internal static bool FromHeard(IReadOnlyList<Heard> heard, bool wasDown, bool downNow, Vector2 windowNow, GameView view, List<PointerEvent> into)
    {
        bool down = wasDown;
        int start = into.Count;
        for (int i = 0; i < heard.Count; i++) // by index: no enumerator made a frame
        {
            var h = heard[i];
            var at = view.FromWindow(h.At);
            switch (h.Kind)
            {
                case HeardKind.Move:
                    if (down) into.Add(PointerEvent.Move(at));
                    break;
                case HeardKind.Press:
                    if (down) break;
                    into.Add(PointerEvent.Press(at));
                    down = true;
                    break;
                case HeardKind.Release:
                    if (!down) break;
                    into.Add(PointerEvent.Release(at));
                    down = false;
                    break;
            }
        }
        var now = view.FromWindow(windowNow);
        if (down != downNow)
        {
            into.Add(downNow ? PointerEvent.Press(now) : PointerEvent.Release(now));
            down = downNow;
        }
        if (down && into.Count == start) into.Add(PointerEvent.Move(now));
        return down;
    }

    /// <summary>The frame's events from the window library's state once a frame, with the X server's raw edges.</summary>
    private void FromFrameState(Vector2 pos)
    {
        _rawEdges.Clear();
        _raw?.Drain(_rawEdges);
        // clicks elsewhere on the screen are not ours (the raw listener hears the whole screen)
        if (!_window.CursorOnScreen && !_down) _rawEdges.Clear();

        var edges = _edges;
        Edges(_down, _rawEdges, _window.ButtonPressed, _window.ButtonReleased, _window.ButtonDown, edges);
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

    public void Dispose()
    {
        _raw?.Dispose();
        (_heard as IDisposable)?.Dispose();
    }
}
