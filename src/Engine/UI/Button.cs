namespace Knotwick.Engine;

/// <summary>
/// A pressable element. The primary pointer pressing on it and released over it again clicks it, if it is
/// <see cref="interactable"/> and no canvas group above it says otherwise; a press that turns into a drag
/// of a scroll list does not click. While held it is drawn tinted and slightly smaller.
/// </summary>
public sealed class Button : Component, ICloneAware
{
    public bool interactable = true;
    public UIEvent onClick = new();
    /// <summary>The graphic tinted by the button's state (default: the image on the same entity).</summary>
    public Image? targetGraphic;
    public Color pressedTint = new(0.82f, 0.78f, 0.74f, 1f);
    public Color disabledTint = new(0.6f, 0.6f, 0.65f, 0.75f);
    public float pressedScale = 0.95f;

    [NotSerialized] public bool IsPressed;
    [NotSerialized] public bool IsHovered;

    /// <summary>Raised after the click actions ran (the game's button sound, say).</summary>
    public event Action<Button>? Clicked;

    /// <summary>Interactable itself and under no canvas group that says otherwise.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            for (var e = Entity; e is not null; e = e.Parent)
                foreach (var c in e.Components) // by the entity's own list: asked every frame, it allocates nothing
                    if (c is CanvasGroup { Enabled: true, interactable: false } && !c.IsRemoved) return false;
            return true;
        }
    }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable ? disabledTint : IsPressed ? pressedTint : Color.White;

    public Image? Graphic => targetGraphic.Exists() ? targetGraphic : GetComponent<Image>();

    /// <summary>Runs the click actions, as a click of the pointer would.</summary>
    public void Click()
    {
        if (!IsInteractable) return;
        onClick.Invoke();
        Clicked?.Invoke(this);
    }

    protected override void OnDisable() { IsPressed = false; IsHovered = false; }

    void ICloneAware.OnCloned(Component original)
    {
        // listeners added by code belong to the original
        onClick.ForgetListeners();
        IsPressed = false;
    }
}
