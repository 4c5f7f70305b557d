using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// An orthographic camera looking down -z at its entity's position. Screen positions are pixels of the
/// game view (origin top-left, y down); the view is the scene's screen size.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units (reference 1280 px at 100 px per unit).</summary>
    public float orthographicSize = 6.4f;
    public Color background = new(0.12f, 0.11f, 0.24f, 1f);
    public bool isMain = true;

    protected internal override void Awake()
    {
        if (isMain && Scene.MainCamera is null) Scene.MainCamera = this;
    }

    protected internal override void OnDestroy()
    {
        if (Scene.MainCamera == this) Scene.MainCamera = null;
    }

    public float Aspect => Scene.ScreenAspect;
    public float HalfWidth => orthographicSize * Aspect;
    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => Scene.ScreenHeight / (2f * orthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Entity.Position;
        float x = c.X + (screen.X / Scene.ScreenWidth - 0.5f) * 2f * HalfWidth;
        float y = c.Y + (0.5f - screen.Y / Scene.ScreenHeight) * 2f * orthographicSize;
        return new Vector2(x, y);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Entity.Position;
        float sx = ((world.X - c.X) / (2f * HalfWidth) + 0.5f) * Scene.ScreenWidth;
        float sy = (0.5f - (world.Y - c.Y) / (2f * orthographicSize)) * Scene.ScreenHeight;
        return new Vector2(sx, sy);
    }
}
