using System.Numerics;

namespace Knotwick.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything the cameras drew, on the screen.</summary>
    Overlay,
    /// <summary>Drawn by <see cref="Canvas.worldCamera"/> after its world, into whatever that camera draws on.</summary>
    Camera,
}

/// <summary>
/// The root of a tree of interface elements. Canvas space: units of the scaled reference resolution,
/// origin at the bottom-left corner, y up; the canvas rectangle covers the whole surface it is drawn on.
/// A <see cref="CanvasScaler"/> on the same entity sets the scale; without one a unit is a pixel.
/// A canvas inside another canvas is an ordinary full-size element of it.
/// The first active canvas to update in a frame also runs the pointer over the interface (buttons,
/// scroll lists) for all canvases; see <see cref="UIPointer"/>.
/// </summary>
public sealed class Canvas : Component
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
                return new Vector2(worldCamera!.PixelWidth, worldCamera.PixelHeight);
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
            return worldCamera.Exists() && worldCamera!.IsActiveAndEnabled && worldCamera.targetTexture is null;
        }
    }

    protected internal override void Update() => UIPointer.Process(Scene);
}

/// <summary>
/// Scales a canvas from its reference resolution to the surface: the scale is a blend, in log space,
/// between fitting the width (<see cref="matchWidthOrHeight"/> 0) and fitting the height (1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(720, 1280);
    public float matchWidthOrHeight = 0.5f;

    public float ScaleFor(float width, float height)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float lw = MathF.Log2(width / referenceResolution.X);
        float lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
