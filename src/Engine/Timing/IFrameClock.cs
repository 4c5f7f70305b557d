namespace Knotwick.Engine;

/// <summary>Gives the length of the next frame.</summary>
public interface IFrameClock { float NextDelta(); }
