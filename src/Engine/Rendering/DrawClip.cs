namespace Knotwick.Engine;

/// <summary>
/// Clips what a camera's world draws on this entity and below it to the on-screen rectangle of an interface
/// element (a window in a popup that a piece of the world is shown through). While the component is on, every
/// draw item of the subtree carries that rectangle as its clip, in screen pixels; a clip inside another clip
/// keeps only what both allow. With no element, or one that is not under a canvas, nothing is clipped.
/// </summary>
public sealed class DrawClip : Component
{
    /// <summary>The interface element whose rectangle bounds the drawing.</summary>
    public Entity? element;

    /// <summary>The clip in screen pixels now, or null when there is none.</summary>
    public PixelRect? ScreenRect
    {
        get
        {
            if (!element.Exists()) return null;
            var frame = UILayout.FrameOf(element);
            if (frame.Canvas is null) return null;
            return CanvasDrawList.SurfaceBounds(frame, frame.Canvas.CanvasToSurface);
        }
    }

    /// <summary>The part of two clips that both allow (null stands for no clip).</summary>
    public static PixelRect? Intersect(PixelRect? a, PixelRect? b)
    {
        if (a is not { } r) return b;
        if (b is not { } s) return a;
        int x0 = Math.Max(r.X, s.X), y0 = Math.Max(r.Y, s.Y);
        int x1 = Math.Min(r.X + r.Width, s.X + s.Width), y1 = Math.Min(r.Y + r.Height, s.Y + s.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
