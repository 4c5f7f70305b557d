using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The root of a tree of interface elements. Canvas space: units of the scaled reference resolution,
/// origin at the bottom-left corner, y up; the canvas rectangle covers the whole surface it is drawn on.
/// A <see cref="CanvasScaler"/> on the same entity sets the scale; without one a unit is a pixel.
/// A canvas inside another canvas is an ordinary full-size element of it.
/// The first active canvas to update in a frame also runs the pointer over the interface (buttons,
/// scroll lists) for all canvases; see <see cref="UIPointer"/>.
/// </summary>
public sealed class Canvas : Component, IPassSource
{
    public CanvasRenderMode renderMode = CanvasRenderMode.Overlay;
    public Camera? worldCamera;
    /// <summary>Order among canvases drawn on the same surface (higher on top).</summary>
    public int sortingOrder;

    /// <summary>No canvas above it in the tree.</summary>
    public bool IsRootCanvas => Entity.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>Pixel size of the surface the canvas is drawn on.</summary>
    public Vector2 SurfaceSize
    {
        get
        {
            if (renderMode == CanvasRenderMode.Camera && worldCamera.Exists())
                return new Vector2(worldCamera.PixelWidth, worldCamera.PixelHeight);
            return new Vector2(Scene.ScreenWidth, Scene.ScreenHeight);
        }
    }

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var s = GetComponent<CanvasScaler>();
            var surf = SurfaceSize;
            return s is null || !s.Enabled ? 1f : s.ScaleFor(surf.X, surf.Y);
        }
    }

    /// <summary>The canvas rectangle in canvas units.</summary>
    public Vector2 Size => SurfaceSize / ScaleFactor;

    /// <summary>Canvas space (units, y up) to surface pixels (origin top-left, y down).</summary>
    public Matrix3x2 CanvasToSurface
    {
        get
        {
            float k = ScaleFactor;
            return Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(0, SurfaceSize.Y);
        }
    }

    /// <summary>Whether the canvas is drawn on the screen now (and so can be pointed at).</summary>
    public bool IsOnScreen
    {
        get
        {
            if (!IsActiveAndEnabled || !IsRootCanvas) return false;
            if (renderMode == CanvasRenderMode.Overlay || !worldCamera.Exists()) return true;
            return worldCamera.Exists() && worldCamera.IsActiveAndEnabled && worldCamera.targetTexture is null;
        }
    }

    protected override void Update() => UIPointer.Process(Scene);

    /// <summary>The interface pointer is the player's hand, not the game's time: it goes on while the clock is held.</summary>
    protected override bool KeepsRunningWhileHeld => true;

    bool IPassSource.DrawsOwnPass => IsActiveAndEnabled && IsRootCanvas;
    int IPassSource.SortingOrder => sortingOrder;
    Camera? IPassSource.BoundCamera => renderMode == CanvasRenderMode.Camera ? worldCamera : null;
    DrawPass IPassSource.MakePass() => CanvasDrawList.Pass(this, clear: null);
}
