namespace Knotwick.Engine;

/// <summary>A rectangle of whole pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
