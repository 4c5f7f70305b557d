using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Two-finger zoom of an object. It sits on an entity with a collider; while the pointer drags over that entity
/// (a press, or two fingers, that came down on it) each frame in which two fingers both move changes the local
/// scale of <see cref="parentObject"/> by a fixed step: spreading grows it, pinching shrinks it when
/// <see cref="isZoomIn"/> allows. Once it reaches 2 on x the enlargement is done for the rest of the level: tags
/// change, entities are shown and hidden, and the gesture changes nothing more. On the desktop, the mouse wheel
/// over the object is the two fingers (the engine's touch emulation spreads them for a wheel turned forward).
/// </summary>
public class ZoomOutT : Component
{
    /// <summary>Scale change per frame of the gesture, on x and on y.</summary>
    public const float scale_factor = 0.07f;
    /// <summary>Largest scale on x and y.</summary>
    public const float MAXSCALE = 6f;
    /// <summary>Smallest scale on x and y that a pinch starts from or goes to.</summary>
    public const float MIN_SCALE = 0.1f;
    /// <summary>The scale on x at which the enlargement is done.</summary>
    public const float DoneScale = 2f;
    /// <summary>A pinch that takes x to this or below leaves the object at this size on both axes.</summary>
    public const float PinchFloor = 0.5f;

    [NotSerialized] public Vector2 prevDist;
    [NotSerialized] public Vector2 curDist;
    public Entity? parentObject;
    /// <summary>The gesture is being read.</summary>
    public bool _bool;
    /// <summary>The enlargement is done.</summary>
    [NotSerialized] public bool _boolItem;
    public bool isZoomIn;
    public bool hasAudio;
    public AudioClip? audioClipZoom;
    /// <summary>The zoom sound has been played in this drag.</summary>
    [NotSerialized] public bool isPlayingAudio;
    public List<Entity?> changeTagWhenDone = new();
    public List<Entity?> shows = new();
    public List<Entity?> hides = new();
    public string? changeTagName;

    protected override void Start() => _boolItem = false;

    protected override void Update()
    {
        if (_bool) checkForMultiTouch();
    }

    protected override void OnPointerDrag() => Drag();

    protected override void OnPointerExit() => Leave();

    /// <summary>The pointer drags over the entity: the gesture is read. (Also for wiring to events of a level file.)</summary>
    public void Drag()
    {
        if (!_bool) Log.Info("Drag"); // once as the reading starts, not every frame of it
        _bool = true;
    }

    /// <summary>The gesture is no longer read; the zoom sound is armed again.</summary>
    public void Exit()
    {
        Leave();
        Log.Info("EndDrag");
    }

    private void Leave()
    {
        _bool = false;
        if (hasAudio) isPlayingAudio = false;
    }

    /// <summary>One frame of the gesture: exactly two fingers, both moving; their separation grew or shrank.</summary>
    public void checkForMultiTouch()
    {
        var touches = Scene.Input.Touches;
        if (touches.Count != 2 || touches[0].Phase != TouchPhase.Moved || touches[1].Phase != TouchPhase.Moved) return;
        var t0 = touches[0];
        var t1 = touches[1];
        curDist = t0.Position - t1.Position;
        prevDist = (t0.Position - t0.DeltaPosition) - (t1.Position - t1.DeltaPosition);
        float grow = curDist.Length() - prevDist.Length();
        if (!parentObject.Exists() || _boolItem) return;

        var s = parentObject.LocalScale;
        if (grow > 0)
        {
            if (s.X >= MAXSCALE || s.Y >= MAXSCALE) return;
            if (hasAudio && !isPlayingAudio)
            {
                if (SoundManager.instance.Exists()) SoundManager.instance.PlayAudioClip(audioClipZoom);
                isPlayingAudio = true;
            }
            float nx = MathF.Min(s.X + scale_factor, MAXSCALE), ny = MathF.Min(s.Y + scale_factor, MAXSCALE);
            parentObject.LocalScale = new Vector3(nx, ny, 1);
            if (nx >= DoneScale) Done();
        }
        else if (grow < 0 && isZoomIn)
        {
            if (s.X <= MIN_SCALE || s.Y <= MIN_SCALE) return;
            float nx = MathF.Max(s.X - scale_factor, MIN_SCALE), ny = MathF.Max(s.Y - scale_factor, MIN_SCALE);
            parentObject.LocalScale = new Vector3(nx, ny, 1);
            if (nx <= PinchFloor) parentObject.LocalScale = new Vector3(PinchFloor, PinchFloor, 1);
        }
    }

    private void Done()
    {
        _boolItem = true;
        foreach (var e in changeTagWhenDone) if (e.Exists() && changeTagName is not null) e.Tag = changeTagName;
        foreach (var e in shows) if (e.Exists()) e.SetActive(true);
        foreach (var e in hides) if (e.Exists()) e.SetActive(false);
    }
}
