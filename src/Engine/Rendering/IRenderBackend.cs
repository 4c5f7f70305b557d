namespace Knotwick.Engine;

/// <summary>
/// What the game may ask of whatever draws the scene: draw a camera into its target now, and read pixels
/// back. The window backend does it with the GPU; headless runs use <see cref="HeadlessRenderer"/>.
/// Everything is called on the main thread; asking at the end of a frame (after the draw) is the safe time.
/// </summary>
public interface IRenderBackend
{
    /// <summary>The target <see cref="ReadPixels"/> reads from; null means the screen (the game view).</summary>
    RenderTarget? ActiveTarget { get; set; }

    /// <summary>Draws what the camera sees into its <see cref="Camera.targetTexture"/> at once (no-op without one).</summary>
    void Render(Camera camera);

    /// <summary>Copies a rectangle of the active target into a new image (3 channels unless alpha is asked).</summary>
    PixelImage ReadPixels(PixelRect rect, bool withAlpha = false);
}
