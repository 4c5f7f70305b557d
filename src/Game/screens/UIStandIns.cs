using Knotwick.Engine;

namespace Knotwick.Game;

// Minimal stand-ins for the interface widgets the level flow touches, until the engine's interface model is
// merged; their members carry the names the engine's widgets use, so switching over is a change of type.

/// <summary>A text label: only its text.</summary>
public class UILabel : Component
{
    public string text = "";
}

/// <summary>A button: only whether it responds.</summary>
public class UIButton : Component
{
    public bool interactable = true;
}

/// <summary>The screen canvas scaler: only its match factor (0 = fit width, 1 = fit height).</summary>
public class UICanvasScaler : Component
{
    public float matchWidthOrHeight = 0.5f;
}

/// <summary>A canvas group: only its alpha.</summary>
public class UICanvasGroup : Component, IHasAlpha
{
    public float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = value; }
}
