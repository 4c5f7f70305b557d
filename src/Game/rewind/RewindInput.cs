using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The pointer on its way to the game, through the rewind: each frame as it came is written on the level's tape; while
/// a rewind is replayed the frames are gathered (a press, a swipe, a key made meanwhile is not lost) and handed over
/// together in the first frame after it; and what still touches the game from before the rewind is told apart (see
/// <see cref="ForgetContact"/>).
/// </summary>
internal sealed class RewindInput : IInputSource
{
    private readonly LevelRewind _rewind;
    private readonly Gathering _gathered = new();
    private bool _staleMouse;
    private HashSet<int>? _staleTouches;

    public RewindInput(IInputSource? inner, LevelRewind rewind)
    {
        Inner = inner;
        _rewind = rewind;
    }

    /// <summary>The source underneath: the mouse, a script, a test's scripted input.</summary>
    public IInputSource? Inner { get; }

    /// <summary>The last frame handed to the game.</summary>
    public InputState Last { get; private set; } = InputState.None;

    public InputState Sample(Scene scene)
    {
        var s = Inner?.Sample(scene) ?? InputState.None;
        if (scene.Frozen)
        {
            _gathered.Add(s);
            return s;
        }
        if (_gathered.Any) s = _gathered.Into(s);
        if (_staleMouse || _staleTouches is not null) s = DropStale(s);
        _rewind.Record(scene, s);
        Last = s;
        return s;
    }

    /// <summary>
    /// After a rewind the level is back where nothing touched it: a pointer still held presses again where it is (a
    /// new gesture); the fingers the wheel's pinch had down lift with no end reported, and a finger still down from
    /// before reaches nothing until it lifts.
    /// </summary>
    public void ForgetContact()
    {
        _staleMouse = Last.Held;
        HashSet<int>? down = null;
        foreach (var t in Last.Touches)
            if (t.Phase != TouchPhase.Ended) (down ??= new()).Add(t.Id);
        _staleTouches = down;
        if (Inner is TouchEmulation fingers) fingers.Reset();
    }

    private InputState DropStale(InputState s)
    {
        if (_staleMouse)
        {
            _staleMouse = false;
            var events = new List<PointerEvent>(s.Events);
            int first = events.FindIndex(e => e.Kind != PointerEventKind.Move);
            if (first >= 0 && events[first].Kind == PointerEventKind.Release) events.RemoveRange(0, first + 1);
            else if (s.Held && (first < 0 || events[first].Kind != PointerEventKind.Press || first > 0))
                events.Insert(0, PointerEvent.Press(events.Count > 0 ? events[0].Position : s.Position));
            s = InputState.FromEvents(events, heldBefore: false, s.Position) with { Wheel = s.Wheel, Touches = s.Touches, KeysPressed = s.KeysPressed };
        }
        if (_staleTouches is { } stale)
        {
            var kept = new List<Touch>();
            foreach (var t in s.Touches)
            {
                if (!stale.Contains(t.Id) || t.Phase == TouchPhase.Began) { stale.Remove(t.Id); kept.Add(t); continue; }
                if (t.Phase == TouchPhase.Ended) stale.Remove(t.Id);
            }
            stale.RemoveWhere(id => !s.Touches.Any(t => t.Id == id)); // gone without an end
            if (stale.Count == 0) _staleTouches = null;
            s = s with { Touches = kept };
        }
        return s;
    }

    /// <summary>
    /// The frozen frames' input, gathered in place (a freeze may last many frames of a fast loop): every press and
    /// release in order, the moves where the pointer went (a still pointer's moves once), the wheel summed, the keys,
    /// and which fingers came down or lifted; handed over as one frame with the first frame after the freeze.
    /// </summary>
    private sealed class Gathering
    {
        private const int MaxEvents = 256;
        private readonly List<PointerEvent> _events = new();
        private readonly List<Key> _keys = new();
        private readonly HashSet<int> _began = new(), _ended = new();
        private IReadOnlyList<Touch> _lastTouches = Array.Empty<Touch>();
        private bool _down, _up;
        private float _wheel;

        public bool Any { get; private set; }

        public void Add(InputState s)
        {
            Any = true;
            _down |= s.Down;
            _up |= s.Up;
            _wheel += s.Wheel;
            foreach (var k in s.KeysPressed) if (!_keys.Contains(k)) _keys.Add(k);
            foreach (var e in s.Events) AddEvent(e);
            foreach (var t in s.Touches)
            {
                if (t.Phase == TouchPhase.Began) _began.Add(t.Id);
                if (t.Phase == TouchPhase.Ended) _ended.Add(t.Id);
            }
            _lastTouches = s.Touches;
        }

        private void AddEvent(PointerEvent e)
        {
            if (e.Kind == PointerEventKind.Move && _events.Count > 0 && _events[^1].Kind == PointerEventKind.Move &&
                (_events[^1].Position == e.Position || _events.Count >= MaxEvents))
            {
                _events[^1] = e; // the pointer still, or a very long freeze: the last place is what counts
                return;
            }
            _events.Add(e);
        }

        /// <summary>What was gathered and <paramref name="now"/> as one frame; the gathering starts empty again.</summary>
        public InputState Into(InputState now)
        {
            foreach (var e in now.Events) AddEvent(e);
            foreach (var k in now.KeysPressed) if (!_keys.Contains(k)) _keys.Add(k);
            var touches = new List<Touch>();
            foreach (var t in now.Touches)
            {
                bool began = _began.Contains(t.Id);
                if (began && (t.Phase == TouchPhase.Ended || _ended.Contains(t.Id))) continue; // down and up while frozen
                touches.Add(began ? t with { Phase = TouchPhase.Began } : t);
            }
            foreach (var t in _lastTouches)
                if (t.Phase != TouchPhase.Ended && !_began.Contains(t.Id) && !now.Touches.Any(x => x.Id == t.Id))
                    touches.Add(t with { Phase = TouchPhase.Ended });
            var merged = new InputState
            {
                Down = _down || now.Down,
                Up = _up || now.Up,
                Held = now.Held,
                Position = now.Position,
                Wheel = _wheel + now.Wheel,
                KeysPressed = _keys.ToArray(),
                Events = _events.ToArray(),
                Touches = touches,
            };
            _events.Clear();
            _keys.Clear();
            _began.Clear();
            _ended.Clear();
            _lastTouches = Array.Empty<Touch>();
            _down = _up = false;
            _wheel = 0;
            Any = false;
            return merged;
        }
    }
}
