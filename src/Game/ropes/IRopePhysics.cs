namespace Knotwick.Game;

/// <summary>
/// A rope piece the level root can freeze when the level ends. Rope pieces implement it; the level root reaches
/// them through its <c>ropePhysics</c> list (or through the piece found on a listed entry's entity).
/// </summary>
public interface IRopePhysics
{
    /// <summary>True lets the piece's body move under physics; false turns it static where it is.</summary>
    void RopeOnPhySics(bool data);
}
