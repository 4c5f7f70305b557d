namespace Knotwick.Engine;

/// <summary>
/// Text in its element's rectangle: size in canvas units, colour with alpha, alignment; long lines wrap at
/// spaces to the rectangle's width when <see cref="wrap"/> is on; "\n" breaks a line.
/// </summary>
public sealed class Label : Component, IHasAlpha, IDrawable
{
    public string text = "";
    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool bold;
    public bool wrap = true;
    /// <summary>A soft dark shadow under the letters, for text over busy pictures.</summary>
    public bool shadow;
    public bool raycastTarget;

    public float Alpha { get => color.A; set => color = color with { A = value }; }
    /// <summary>Interface elements draw in tree order; inside a level shown in the interface they sort as order 0.</summary>
    int IDrawable.DrawOrder => 0;
}
