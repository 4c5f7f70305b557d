using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A swipe detector with authored events for press, hold, release and the four swipe directions, and a look-up
/// of the object under the pointer. A swipe is a movement of more than <see cref="swipeThreshold"/> screen pixels
/// along one axis between two consecutive frames, within the first <see cref="timeThreshold"/> seconds of a press.
/// "Up" means the finger moved up the screen (screen positions grow downwards).
/// </summary>
public class InputManager : Component
{
    public float swipeThreshold = 10f;
    public float timeThreshold = 0.3f;

    public UIEvent OnSwipeLeft = new();
    public UIEvent OnSwipeRight = new();
    public UIEvent OnSwipeUp = new();
    public UIEvent OnSwipeDown = new();
    public UIEvent OnPress = new();
    public UIEvent OnHold = new();
    public UIEvent OnRelease = new();

    [NotSerialized] public Vector3 fingerDown;
    [NotSerialized] public DateTime fingerDownTime;
    [NotSerialized] public Vector2 fingerUp;
    [NotSerialized] public DateTime fingerUpTime;
    [NotSerialized] public Vector3 initialWorldFingerDown;
    [NotSerialized] public Vector3 runtimeWorldFingerDown;

    /// <summary>The wall clock the press and hold times are read from; tests may give their own.</summary>
    [NotSerialized] public Func<DateTime> clock = () => DateTime.UtcNow;
    /// <summary>Where the look-ups under the pointer go; the physics world when empty.</summary>
    [NotSerialized] public IPointerQueries? queries;

    protected override void Update()
    {
        // each press, move and release of the frame in turn: a tap within one frame is a press and a release
        foreach (var ev in Scene.Input.Events)
        {
            var pos = ev.Position;
            switch (ev.Kind)
            {
                case PointerEventKind.Press:
                    initialWorldFingerDown = WorldPoint(pos);
                    fingerDown = new Vector3(pos, 0);
                    fingerUp = pos;
                    fingerDownTime = clock();
                    OnPress.Invoke();
                    break;
                case PointerEventKind.Move:
                    runtimeWorldFingerDown = WorldPoint(pos);
                    fingerDown = new Vector3(pos, 0);
                    fingerUpTime = clock();
                    OnHold.Invoke();
                    CheckSwipe();
                    break;
                case PointerEventKind.Release:
                    OnRelease.Invoke();
                    break;
            }
        }
    }

    /// <summary>The swipe test of one held frame.</summary>
    public void CheckSwipe()
    {
        if ((fingerUpTime - fingerDownTime).TotalSeconds > timeThreshold) return;
        float dx = fingerDown.X - fingerUp.X;
        if (Math.Abs(dx) > swipeThreshold)
        {
            if (dx > 0) OnSwipeRight.Invoke();
            else OnSwipeLeft.Invoke();
        }
        float dy = fingerUp.Y - fingerDown.Y; // positive when the finger moved up the screen
        if (Math.Abs(dy) > swipeThreshold)
        {
            if (dy > 0) OnSwipeUp.Invoke();
            else OnSwipeDown.Invoke();
        }
        fingerUp = new Vector2(fingerDown.X, fingerDown.Y);
    }

    /// <summary>The pointer's world point at depth 80.</summary>
    public Vector3 MousePosToWorld()
    {
        var w = Scene.ScreenToWorld(Scene.Input.Position);
        return new Vector3(w.X, w.Y, 80f);
    }

    /// <summary>The first T under the pointer: where it is now (<paramref name="runtime"/>) or where it was pressed.</summary>
    public T? GetTouchObject<T>(bool runtime) where T : class =>
        GetTouchObject<T>(runtime ? runtimeWorldFingerDown : initialWorldFingerDown);

    /// <summary>The first T on the entity of a collider at the point, in the order the query reports them.</summary>
    public T? GetTouchObject<T>(Vector3 worldPos) where T : class
    {
        var p = new Vector2(worldPos.X, worldPos.Y);
        var q = queries ?? PhysicsPointerQueries.Instance;
        // a segment of no length reports every collider containing its point
        foreach (var h in q.Line(Scene, p, p))
            if (h.Entity.Exists() && h.Entity.GetComponent<T>() is { } t) return t;
        return null;
    }

    private Vector3 WorldPoint(Vector2 screen) => new(Scene.ScreenToWorld(screen), 0);
}
