using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Gives a pointer-only source (the mouse, a script) a touch list, the way a phone would report fingers:
/// while the primary pointer is held it is touch 0; the wheel stands in for two fingers spreading
/// (wheel forward) or pinching (wheel back) around the pointer, for a short gesture after each notch.
/// During a wheel gesture the list holds exactly the two fingers (ids 0 and 1), both Moved on frames in
/// which they move, Stationary while the gesture lingers, then Ended.
/// </summary>
public sealed class TouchEmulation : IInputSource
{
    private readonly IInputSource _inner;

    // the pinch gesture
    private bool _pinching;
    private float _separation;
    private float _pending;     // pixels of separation change still to play out
    private int _lingerFrames;  // frames the gesture stays after its last movement
    private Vector2 _centre;

    // the pointer finger
    private bool _pointerDown;
    private Vector2 _pointerLast;

    public TouchEmulation(IInputSource inner) => _inner = inner;

    /// <summary>Separation change in pixels for one wheel notch, and how many frames it is spread over.</summary>
    public float PixelsPerNotch { get; set; } = 96f;
    public int FramesPerNotch { get; set; } = 6;
    /// <summary>Separation of the two fingers when a gesture begins.</summary>
    public float StartSeparation { get; set; } = 160f;
    public float MinSeparation { get; set; } = 24f;
    /// <summary>Frames the two fingers stay put after the wheel stops before they lift.</summary>
    public int LingerFrames { get; set; } = 8;

    public bool Pinching => _pinching;

    /// <summary>
    /// Forgets the fingers: a pinch under way and the pointer's finger end here, with no end reported (what they touched
    /// is gone: a rewound level). The next wheel notch starts a new pinch, a pointer still held a new finger.
    /// </summary>
    public void Reset()
    {
        _pinching = false;
        _pending = 0;
        _lingerFrames = 0;
        _pointerDown = false;
    }

    public InputState Sample(Scene scene)
    {
        var s = _inner.Sample(scene);
        if (s.Touches.Count > 0) return s; // the inner source has real touches

        if (s.Wheel != 0)
        {
            _pending += s.Wheel * PixelsPerNotch;
            _lingerFrames = LingerFrames;
        }

        if (_pinching || _pending != 0)
            return s with { Touches = PinchTouches(s) };

        var touches = PointerTouches(s);
        return touches.Length == 0 ? s : s with { Touches = touches }; // no finger: the frame as it came (no copy)
    }

    private Touch[] PinchTouches(InputState s)
    {
        var list = new Touch[2];
        if (!_pinching)
        {
            // two new fingers; the pointer finger (if any) is replaced by them
            _pinching = true;
            _pointerDown = false;
            _centre = s.Position;
            _separation = StartSeparation;
            var (a, b) = Fingers();
            list[0] = new Touch(0, a, TouchPhase.Began);
            list[1] = new Touch(1, b, TouchPhase.Began);
            return list;
        }

        if (_pending != 0)
        {
            float step = PixelsPerNotch / Math.Max(1, FramesPerNotch);
            float d = Math.Abs(_pending) <= step ? _pending : Math.Sign(_pending) * step;
            _pending -= d;
            var (a0, b0) = Fingers();
            _separation = Math.Max(MinSeparation, _separation + d);
            var (a, b) = Fingers();
            _lingerFrames = LingerFrames;
            list[0] = new Touch(0, a, TouchPhase.Moved) { DeltaPosition = a - a0 };
            list[1] = new Touch(1, b, TouchPhase.Moved) { DeltaPosition = b - b0 };
            return list;
        }

        var (sa, sb) = Fingers();
        if (--_lingerFrames > 0)
        {
            list[0] = new Touch(0, sa, TouchPhase.Stationary);
            list[1] = new Touch(1, sb, TouchPhase.Stationary);
            return list;
        }
        _pinching = false;
        list[0] = new Touch(0, sa, TouchPhase.Ended);
        list[1] = new Touch(1, sb, TouchPhase.Ended);
        return list;
    }

    private (Vector2, Vector2) Fingers()
    {
        var half = new Vector2(_separation * 0.5f, 0);
        return (_centre - half, _centre + half);
    }

    private Touch[] PointerTouches(InputState s)
    {
        if (s.Down || (s.Held && !_pointerDown))
        {
            _pointerDown = true;
            _pointerLast = s.Position;
            return new[] { new Touch(0, s.Position, TouchPhase.Began) };
        }
        if (_pointerDown && (s.Up || !s.Held))
        {
            _pointerDown = false;
            var d = s.Position - _pointerLast;
            return new[] { new Touch(0, s.Position, TouchPhase.Ended) { DeltaPosition = d } };
        }
        if (_pointerDown)
        {
            var d = s.Position - _pointerLast;
            _pointerLast = s.Position;
            var phase = d.LengthSquared() > 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            return new[] { new Touch(0, s.Position, phase) { DeltaPosition = d } };
        }
        return Array.Empty<Touch>();
    }
}
