namespace Knotwick.Engine;

/// <summary>
/// What the pointer does to the 2D colliders under it, handed to the components of their entities once per frame,
/// right after the frame's input is read (before first runs):
/// <list type="bullet">
/// <item><see cref="Component.OnPointerDrag"/>: every frame of a contact (the pointer held, or fingers down) that
/// began with the pointer over the entity's collider, wherever the pointer has moved since, up to the frame before
/// the release;</item>
/// <item><see cref="Component.OnPointerExit"/>: the frame the pointer stops being over the collider, because it
/// moved off it or because the contact ended there (a finger that lifts leaves what it touched); and the frame a
/// drag ends, to the collider it began on, wherever the pointer is then.</item>
/// </list>
/// "Over" means: in contact, and the collider is the one <see cref="PhysicsWorld.OverlapPoint"/> finds at the
/// pointer's world point (triggers included). Contact is the primary pointer held, or any touch not ended: the
/// fingers of a pinch count, so a pinch that starts on an object drags it.
/// </summary>
internal sealed class ColliderPointer
{
    private readonly Scene _scene;
    private bool _contact;
    private Collider2D? _pressed;
    private Collider2D? _over;

    public ColliderPointer(Scene scene) => _scene = scene;

    /// <summary>What the pointer was doing to the colliders of another scene's world, now this scene's (see <see cref="Scene.TakeOver"/>).</summary>
    public void TakeFrom(ColliderPointer other)
    {
        _contact = other._contact;
        _pressed = other._pressed;
        _over = other._over;
    }

    public void Step(InputState input)
    {
        bool contact = input.Held || input.Down || AnyTouchDown(input);
        bool began = contact && !_contact;
        _contact = contact;

        Collider2D? over = null;
        if (contact) over = _scene.Physics.OverlapPoint(_scene.ScreenToWorld(input.Position));
        var dragged = _pressed;
        if (began) _pressed = over;
        if (!contact || (_pressed is not null && !Live(_pressed))) _pressed = null;

        var left = _over;
        _over = over;
        if (left is not null && left != over && !left.IsRemoved) Deliver(left.Entity, exit: true);
        // the drag is over: the collider it began on is left too, if it was not just now
        if (dragged is not null && _pressed is null && dragged != left && !dragged.IsRemoved) Deliver(dragged.Entity, exit: true);
        if (_pressed is not null) Deliver(_pressed.Entity, exit: false);
    }

    private static bool AnyTouchDown(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase != TouchPhase.Ended) return true;
        return false;
    }

    private static bool Live(Collider2D c) => !c.IsRemoved && c.IsActiveAndEnabled;

    private void Deliver(Entity to, bool exit)
    {
        if (!to.ActiveInHierarchy || to.IsRemoved) return;
        foreach (var c in to.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (exit) _scene.Guard(c, "OnPointerExit", c, static x => x.RunPointerExit());
            else _scene.Guard(c, "OnPointerDrag", c, static x => x.RunPointerDrag());
        }
    }
}
