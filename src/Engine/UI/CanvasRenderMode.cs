namespace Knotwick.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything the cameras drew, on the screen.</summary>
    Overlay,
    /// <summary>Drawn by <see cref="Canvas.worldCamera"/> after its world, into whatever that camera draws on.</summary>
    Camera,
}
