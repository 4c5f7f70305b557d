using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Takes the win snapshot.</summary>
public class ImageCapturing : Component
{
    public virtual void TakeLevelScreenshot(CaptureRect rect) { }
}
