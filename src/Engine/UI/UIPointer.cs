using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The primary pointer over the interface, run once a frame by the first canvas to update: a press on a
/// button holds it, a release over the same button clicks it; a press on a scroll list that moves further
/// than <see cref="DragThreshold"/> pixels drags the list instead (and the button is let go); the wheel over
/// a scroll list scrolls it.
/// </summary>
public static class UIPointer
{
    /// <summary>Pixels the pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private sealed class State
    {
        public long Frame = -1;
        public Button? Pressed;
        public ScrollList? List;
        public Vector2 Start, Last;
        public bool Dragging;
        public Button? Hovered;
        /// <summary>What the last cast of the frame's end saw: the pointer there, the scene's count of edits then.</summary>
        public Vector2 CastAt = new(float.NaN);
        public long CastEdits = -1;
        public UIRaycastResult? CastTop;
        public long Clicks;
    }

    /// <summary>How many buttons the pointer has clicked in <paramref name="scene"/> so far.</summary>
    public static long Clicks(Scene scene) => (scene.UIPointerState as State)?.Clicks ?? 0;

    /// <summary>The button held by the pointer now, if any.</summary>
    public static Button? PressedButton(Scene scene) => (scene.UIPointerState as State)?.Pressed;

    /// <summary>The scene's clock was set: the frame the pointer last ran in keeps its place.</summary>
    internal static void Rebase(Scene scene, long frames)
    {
        if (scene.UIPointerState is State st && st.Frame >= 0) st.Frame += frames;
    }

    public static void Process(Scene scene)
    {
        // every canvas asks, every frame: the scene keeps the state at hand
        if (scene.UIPointerState is not State st) scene.UIPointerState = st = new State();
        if (st.Frame == scene.Frame) return;
        st.Frame = scene.Frame;
        if (scene.Options.InterfaceIgnoresPointer) return;
        var input = scene.Input;
        var pos = input.Position;

        // every press, move and release of the frame, in order: a click within one frame still clicks
        foreach (var ev in input.Events) Handle(scene, st, ev);

        // the pointer still, no event, nothing made, switched or moved by a tween since the last cast: the same answer
        // (an element moved by a component's own code under a still pointer, in its update or on a contact, is seen
        // when the pointer next moves; a contact or a sound alone changes nothing on the screen)
        bool still = input.Events.Count == 0 && input.Wheel == 0 && pos == st.CastAt &&
                     scene.Edits == st.CastEdits && !scene.Tweens.Any;
        bool same = still && (st.CastTop is not { } last || !last.Entity.IsRemoved);
        var top = same ? st.CastTop : UIRaycast.Raycast(scene, pos);
        st.CastAt = pos;
        st.CastEdits = scene.Edits;
        st.CastTop = top;
        var topButton = top?.Entity.GetComponentInParent<Button>();

        // hover (desktop only: a phone has no hover), where the pointer is at the end of the frame
        var hover = topButton is { } hb && hb.IsInteractable ? hb : null;
        if (st.Hovered != hover)
        {
            if (st.Hovered.Exists()) st.Hovered.IsHovered = false;
            if (hover is not null) hover.IsHovered = true;
            st.Hovered = hover;
        }

        if (input.Wheel != 0)
        {
            var wheelList = top?.Entity.GetComponentInParent<ScrollList>();
            if (wheelList is not null && wheelList.IsActiveAndEnabled) wheelList.ScrollBy(-input.Wheel * wheelList.wheelStep);
        }
    }

    private static void Handle(Scene scene, State st, PointerEvent ev)
    {
        var pos = ev.Position;
        var top = UIRaycast.Raycast(scene, pos);
        var topButton = top?.Entity.GetComponentInParent<Button>();
        switch (ev.Kind)
        {
            case PointerEventKind.Press:
                Release(st);
                st.Start = st.Last = pos;
                st.Dragging = false;
                if (topButton is not null && topButton.IsInteractable)
                {
                    st.Pressed = topButton;
                    topButton.IsPressed = true;
                }
                st.List = top?.Entity.GetComponentInParent<ScrollList>();
                if (st.List is not null && !st.List.IsActiveAndEnabled) st.List = null;
                break;
            case PointerEventKind.Move:
                if (st.List.Exists() && !st.Dragging && Vector2.Distance(pos, st.Start) > DragThreshold)
                {
                    st.Dragging = true;
                    if (st.Pressed.Exists()) st.Pressed.IsPressed = false;
                    st.Pressed = null;
                    st.List.BeginDrag();
                }
                if (st.Dragging && st.List.Exists()) st.List.DragBy(pos - st.Last);
                if (st.Pressed.Exists()) st.Pressed.IsPressed = topButton == st.Pressed;
                break;
            case PointerEventKind.Release:
                if (st.Dragging && st.List.Exists()) st.List.EndDrag();
                else if (st.Pressed.Exists() && topButton == st.Pressed && st.Pressed.IsInteractable)
                {
                    var b = st.Pressed;
                    Release(st);
                    st.Clicks++;
                    b.Click();
                }
                Release(st);
                break;
        }
        st.Last = pos;
    }

    private static void Release(State st)
    {
        if (st.Pressed.Exists()) st.Pressed.IsPressed = false;
        st.Pressed = null;
        st.List = null;
        st.Dragging = false;
    }
}
