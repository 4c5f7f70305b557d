namespace Knotwick.Game;

/// <summary>A rectangle of the screen in pixels.</summary>
public readonly record struct CaptureRect(float x, float y, float width, float height);
