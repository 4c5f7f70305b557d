using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A rectangle of the screen in pixels.</summary>
public readonly record struct CaptureRect(float x, float y, float width, float height);

/// <summary>Takes the win snapshot.</summary>
public class ImageCapturing : Component
{
    public virtual void TakeLevelScreenshot(CaptureRect rect) { }
}
