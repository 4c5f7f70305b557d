using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The pointer on its way to the game, through the rewind: each frame as it came is written on the level's tape; while
/// a rewind is replayed the frames are gathered (a press, a swipe, a key made meanwhile is not lost) and handed over
/// together in the first frame after it; and a touch still down from before the rewind begins anew in it.
/// </summary>
internal sealed class RewindInput : IInputSource
{
    private readonly LevelRewind _rewind;
    private InputState? _gathered;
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
            _gathered = _gathered is null ? s : Merge(_gathered, s);
            return s;
        }
        if (_gathered is not null)
        {
            s = Merge(_gathered, s);
            _gathered = null;
        }
        if (_staleMouse || _staleTouches is not null) s = DropStale(s);
        _rewind.Record(scene, s);
        Last = s;
        return s;
    }

    /// <summary>
    /// After a rewind: what touched the game in the last frame before it begins anew in the next frame (the level is back
    /// where nothing touched it): a pointer still held presses again where it is, a finger still down comes down again;
    /// one lifted meanwhile never reaches the game.
    /// </summary>
    public void ForgetContact()
    {
        _staleMouse = Last.Held;
        HashSet<int>? down = null;
        foreach (var t in Last.Touches)
            if (t.Phase != TouchPhase.Ended) (down ??= new()).Add(t.Id);
        _staleTouches = down;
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
            _staleTouches = null;
            var kept = new List<Touch>();
            foreach (var t in s.Touches)
            {
                if (!stale.Contains(t.Id) || t.Phase == TouchPhase.Began) kept.Add(t);
                else if (t.Phase != TouchPhase.Ended) kept.Add(t with { Phase = TouchPhase.Began, DeltaPosition = default });
            }
            s = s with { Touches = kept };
        }
        return s;
    }

    /// <summary>Two frames' input as one: every event of both in order, the wheel summed, the keys of both, the fingers as the second has them.</summary>
    internal static InputState Merge(InputState a, InputState b)
    {
        var events = new List<PointerEvent>(a.Events.Count + b.Events.Count);
        events.AddRange(a.Events);
        events.AddRange(b.Events);
        var keys = new List<Key>(a.KeysPressed);
        foreach (var k in b.KeysPressed) if (!keys.Contains(k)) keys.Add(k);
        return new InputState
        {
            Down = a.Down || b.Down,
            Up = a.Up || b.Up,
            Held = b.Held,
            Position = b.Position,
            Wheel = a.Wheel + b.Wheel,
            KeysPressed = keys,
            Events = events,
            Touches = MergeTouches(a.Touches, b.Touches),
        };
    }

    private static IReadOnlyList<Touch> MergeTouches(IReadOnlyList<Touch> a, IReadOnlyList<Touch> b)
    {
        if (a.Count == 0) return b;
        var list = new List<Touch>();
        foreach (var t in b)
        {
            var before = a.FirstOrDefault(x => x.Id == t.Id);
            bool began = a.Any(x => x.Id == t.Id) && before.Phase == TouchPhase.Began;
            if (began && t.Phase == TouchPhase.Ended) continue; // down and up while held: it never reached the game
            list.Add(began ? t with { Phase = TouchPhase.Began } : t);
        }
        foreach (var t in a)
            if (!b.Any(x => x.Id == t.Id) && t.Phase != TouchPhase.Began)
                list.Add(t with { Phase = TouchPhase.Ended });
        return list;
    }
}
