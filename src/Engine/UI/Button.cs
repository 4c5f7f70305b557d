using System.Globalization;
using System.Reflection;

namespace Knotwick.Engine;

/// <summary>One authored action: a method of a component, called with no argument or with one.</summary>
[Serializable]
public sealed class UICall
{
    public Component? target;
    public string method = "";
    /// <summary>Optional argument, converted to the method's one parameter (string, int, float or bool).</summary>
    public string? argument;
}

/// <summary>Actions of an interface event (a button's click, a list's drag start): the authored calls, then the listeners added by code.</summary>
[Serializable]
public sealed class UIEvent
{
    public List<UICall> calls = new();
    private List<Action>? _listeners;

    public void AddListener(Action a) => (_listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => _listeners?.Remove(a);
    public void RemoveAllListeners() => _listeners?.Clear();
    public int ListenerCount => _listeners?.Count ?? 0;

    internal void ForgetListeners() => _listeners = null;

    public void Invoke()
    {
        foreach (var c in calls.ToArray()) Call(c);
        if (_listeners is null) return;
        foreach (var a in _listeners.ToArray()) a();
    }

    private static void Call(UICall c)
    {
        if (!c.target.Exists() || string.IsNullOrEmpty(c.method)) return;
        var t = c.target!.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var methods = t.GetMethods(flags).Where(m => m.Name == c.method).ToArray();
        var m0 = methods.FirstOrDefault(m => m.GetParameters().Length == (c.argument is null ? 0 : 1));
        if (m0 is null)
        {
            Log.Warn($"interface action: {t.Name} has no method '{c.method}' taking {(c.argument is null ? "no argument" : "one argument")}");
            return;
        }
        object?[] args = Array.Empty<object?>();
        if (c.argument is not null)
        {
            var pt = m0.GetParameters()[0].ParameterType;
            try
            {
                args = new object?[] { pt == typeof(string) ? c.argument : System.Convert.ChangeType(c.argument, pt, CultureInfo.InvariantCulture) };
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
            {
                Log.Warn($"interface action: '{c.argument}' does not fit {t.Name}.{c.method}({pt.Name})");
                return;
            }
        }
        try { m0.Invoke(c.target, args); }
        catch (TargetInvocationException ex) { throw ex.InnerException ?? ex; }
    }
}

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
                foreach (var g in e.GetComponents<CanvasGroup>())
                    if (g.Enabled && !g.interactable) return false;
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

    protected internal override void OnDisable() { IsPressed = false; IsHovered = false; }

    void ICloneAware.OnCloned(Component original)
    {
        // listeners added by code belong to the original
        onClick.ForgetListeners();
        IsPressed = false;
    }
}
