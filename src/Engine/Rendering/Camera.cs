using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// An orthographic camera looking down -z at its entity's position. Screen positions are pixels of the
/// game view (origin top-left, y down); the view is the scene's screen size.
/// Cameras drawing to the screen draw in <see cref="depth"/> order, each one its world renderers and then
/// the canvases bound to it; overlay canvases come after all cameras. A camera with a
/// <see cref="targetTexture"/> draws only when asked (<see cref="IRenderBackend.Render"/>).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units (reference 1280 px at 100 px per unit).</summary>
    public float orthographicSize = 6.4f;
    public Color background = new(0.12f, 0.11f, 0.24f, 1f);
    public CameraClear clearFlags = CameraClear.SolidColor;
    public bool isMain = true;
    /// <summary>Drawing order among the cameras that draw to the screen (lower first).</summary>
    public float depth;
    /// <summary>Entity layers this camera sees; null or empty means every layer.</summary>
    public List<string>? cullingMask;
    /// <summary>When set, the camera draws into this target instead of the screen.</summary>
    [NotSerialized] public RenderTarget? targetTexture;

    public bool Sees(Entity e) => cullingMask is not { Count: > 0 } || cullingMask.Contains(e.Layer);

    /// <summary>Size in pixels of what this camera draws on: its target, else the screen.</summary>
    public int PixelWidth => targetTexture?.Width ?? Scene.ScreenWidth;
    public int PixelHeight => targetTexture?.Height ?? Scene.ScreenHeight;

    protected override void Awake()
    {
        if (isMain && Scene.MainCamera is null) Scene.MainCamera = this;
    }

    protected override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    public float Aspect => (float)PixelWidth / PixelHeight;
    public float HalfWidth => orthographicSize * Aspect;
    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Entity.Position;
        float x = c.X + (screen.X / PixelWidth - 0.5f) * 2f * HalfWidth;
        float y = c.Y + (0.5f - screen.Y / PixelHeight) * 2f * orthographicSize;
        return new Vector2(x, y);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Entity.Position;
        float sx = ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * PixelWidth;
        float sy = (0.5f - (world.Y - c.Y) / (2f * orthographicSize)) * PixelHeight;
        return new Vector2(sx, sy);
    }
}
