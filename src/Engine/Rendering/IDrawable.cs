namespace Knotwick.Engine;

/// <summary>A component that draws something where its entity is: sprites, skeletons, trails, particles, interface elements.</summary>
public interface IDrawable
{
    /// <summary>Sorting order among the drawn components of one pass (lower first; equal ones in tree order).</summary>
    int DrawOrder { get; }
}
