namespace Knotwick.Engine;

/// <summary>A component that fades everything drawn on its entity and below it (a canvas group), while enabled.</summary>
public interface IDrawGroup
{
    /// <summary>Multiplies the alpha of what is drawn below (clamped to 0..1).</summary>
    float GroupAlpha { get; }
}
