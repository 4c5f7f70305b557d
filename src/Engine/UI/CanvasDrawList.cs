using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The draw pass of a canvas: interface elements (images, labels) in tree order, each under the alpha of the
/// groups above it and clipped by the scroll lists around it; an entity without a rectangle inside a canvas
/// (a level shown in the interface) draws its whole subtree sorted by order at its place in the tree.
/// </summary>
public static class CanvasDrawList
{
    public static DrawPass Pass(Canvas canvas, Color? clear)
    {
        var pass = new DrawPass(canvas.CanvasToSurface, canvas) { Clear = clear };
        Fill(canvas, pass.Items, pass.SpaceToSurface, new Walk());
        return pass;
    }

    /// <summary>
    /// What one walk over a canvas tree works with: the frames worked out so far and the sorting buffer of the
    /// world pieces inside it. Whoever walks every frame keeps one and so allocates nothing.
    /// </summary>
    internal sealed class Walk
    {
        public readonly UILayout Layout = new();
        public readonly List<(int order, int index, DrawItem item)> Found = new();
    }

    /// <summary>Adds the canvas's items to <paramref name="items"/>, in drawing order (cleared first).</summary>
    internal static void Fill(Canvas canvas, List<DrawItem> items, Matrix3x2 toSurface, Walk walk)
    {
        items.Clear();
        walk.Layout.Clear();
        VisitUI(canvas.Entity, items, toSurface, walk, 1f, null);
        walk.Layout.Clear(); // holds no entity past the walk
    }

    private static void VisitUI(Entity e, List<DrawItem> items, Matrix3x2 toSurface, Walk walk, float alpha, PixelRect? clip)
    {
        if (!DrawList.Visible(e)) return;
        alpha *= DrawList.GroupAlpha(e);
        var frame = walk.Layout.Frame(e);
        foreach (var c in e.Components)
            if (c is Image or Label && DrawList.Drawn(c))
                items.Add(new DrawItem(c, frame.ToCanvas, alpha, clip, frame.Rect, ButtonTint(e, c)));
        var list = e.GetComponent<ScrollList>();
        if (list is not null && list.IsActiveAndEnabled && list.clipContent)
            clip = Intersect(clip, SurfaceBounds(frame, toSurface));
        foreach (var ch in e.Children)
        {
            if (ch.GetComponent<RectTransform>() is not null || ch.GetComponent<Canvas>() is not null)
                VisitUI(ch, items, toSurface, walk, alpha, clip);
            else
                Island(ch, items, walk, alpha, clip);
        }
    }

    private static void Island(Entity root, List<DrawItem> items, Walk walk, float alpha, PixelRect? clip)
    {
        var found = walk.Found;
        found.Clear();
        int index = 0;
        WalkIsland(root, walk, alpha, clip, ref index);
        found.Sort(DrawList.ByOrderThenIndex); // (order, index) pairs are all distinct: the same as a stable sort by order
        foreach (var f in found) items.Add(f.item);
        found.Clear();
    }

    private static void WalkIsland(Entity e, Walk walk, float a, PixelRect? clip, ref int index)
    {
        if (!DrawList.Visible(e)) return;
        a *= DrawList.GroupAlpha(e);
        var frame = walk.Layout.Frame(e);
        foreach (var c in e.Components)
        {
            int? order = DrawList.OrderOf(c);
            if (order is null || !DrawList.Drawn(c) || c is TrailRenderer) continue;
            walk.Found.Add((order.Value, index++, new DrawItem(c, frame.ToCanvas, a, clip, frame.Rect)));
        }
        foreach (var ch in e.Children) WalkIsland(ch, walk, a, clip, ref index);
    }

    /// <summary>The tint of the button on the element's own entity when this image is its graphic; null otherwise.</summary>
    private static Color? ButtonTint(Entity e, Component c)
    {
        if (c is not Image img) return null;
        var button = e.GetComponent<Button>();
        if (button is null || !button.Enabled || button.Graphic != img) return null;
        var tint = button.CurrentTint;
        return tint == Color.White ? null : tint;
    }

    /// <summary>The axis-aligned pixel box around an element's rectangle on the surface.</summary>
    public static PixelRect SurfaceBounds(UIFrame frame, Matrix3x2 toSurface)
    {
        var m = frame.ToCanvas * toSurface;
        var a = frame.RectMin; var b = frame.RectMax;
        Span<Vector2> pts = stackalloc Vector2[]
        {
            Vector2.Transform(a, m), Vector2.Transform(new Vector2(b.X, a.Y), m),
            Vector2.Transform(b, m), Vector2.Transform(new Vector2(a.X, b.Y), m),
        };
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y); }
        int ix = (int)MathF.Floor(x0), iy = (int)MathF.Floor(y0);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1) - ix, (int)MathF.Ceiling(y1) - iy);
    }

    private static PixelRect Intersect(PixelRect? a, PixelRect b)
    {
        if (a is not { } r) return b;
        int x0 = Math.Max(r.X, b.X), y0 = Math.Max(r.Y, b.Y);
        int x1 = Math.Min(r.X + r.Width, b.X + b.Width), y1 = Math.Min(r.Y + r.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
