namespace Knotwick.Engine;

/// <summary>
/// Draws a named sprite over its element's rectangle, tinted by a colour with alpha. A sprite with
/// borders (panels, buttons) keeps its corners and stretches its middle when <see cref="sliced"/>.
/// With no sprite it fills the rectangle with the colour.
/// </summary>
public sealed class Image : Component, IHasAlpha, IDrawable
{
    public string? sprite;
    public Color color = Color.White;
    public bool sliced = true;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool preserveAspect;
    /// <summary>Seen by the interface raycast.</summary>
    public bool raycastTarget = true;
    /// <summary>When set and filled by the backend (a video played into it), shown instead of the sprite; until then the sprite shows.</summary>
    [NotSerialized] public RenderTarget? texture;

    public float Alpha { get => color.A; set => color = color with { A = value }; }
    /// <summary>Interface elements draw in tree order; inside a level shown in the interface they sort as order 0.</summary>
    int IDrawable.DrawOrder => 0;
}
