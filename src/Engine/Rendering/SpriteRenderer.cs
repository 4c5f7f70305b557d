using System.Numerics;

namespace Knotwick.Engine;

/// <summary>Draws a named sprite at its entity, tinted by a colour with alpha, in sorting order.</summary>
public sealed class SpriteRenderer : Component, IHasAlpha, IDrawable
{
    /// <summary>Sprite name, looked up by the window backend.</summary>
    public string? sprite;
    public Color color = Color.White;
    public int order;
    /// <summary>Size in world units at scale 1 (0 = the sprite's natural size).</summary>
    public Vector2 size;
    public bool flipX;

    public float Alpha { get => color.A; set => color = color with { A = value }; }
    int IDrawable.DrawOrder => order;
}
