using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// One thing to draw: a renderer component (sprite, skeleton, trail, particles) or an interface element
/// (image, label), with the matrix from its entity's local space to the pass's space (world units for a
/// camera's world, canvas units for a canvas), the alpha of the canvas groups above it, and a clip
/// rectangle in surface pixels (scroll lists clip their content).
/// </summary>
public readonly record struct DrawItem(Component Component, Matrix3x2 ToSpace, float Alpha, PixelRect? Clip, UIFrame Frame);

/// <summary>A camera's world or one canvas, drawn onto a surface of the given pixel size.</summary>
public sealed class DrawPass
{
    public DrawPass(Matrix3x2 spaceToSurface, Camera? camera, Canvas? canvas)
    {
        SpaceToSurface = spaceToSurface;
        Camera = camera;
        Canvas = canvas;
    }

    /// <summary>Pass space to surface pixels (origin top-left, y down).</summary>
    public Matrix3x2 SpaceToSurface { get; }
    public Camera? Camera { get; }
    public Canvas? Canvas { get; }
    /// <summary>Colour to clear the surface with before this pass, if any.</summary>
    public Color? Clear { get; init; }
    public List<DrawItem> Items { get; } = new();

    /// <summary>Pixels per space unit (for sizes of lines and text).</summary>
    public float PixelScale => new Vector2(SpaceToSurface.M11, SpaceToSurface.M12).Length();
}

/// <summary>
/// Turns the scene tree into draw passes, the order the backend draws them in:
/// for the screen, each active camera without a target in depth order (its world renderers, sorted by
/// order and then tree order, then the canvases bound to it), then the overlay canvases by sorting order.
/// Interface elements draw in tree order; an entity without a rectangle inside a canvas (a level shown in
/// the interface) draws its whole subtree sorted by order at its place in the tree.
/// </summary>
public static class DrawList
{
    /// <summary>The layer whose interface elements count as the pointer being over the interface; drawn as any other.</summary>
    public const string DontDrawLayer = "DontDraw";

    [ThreadStatic] private static Entity? _revealed;

    /// <summary>
    /// Draws a switched-off subtree as if its root were on, until the returned scope is disposed: how a dormant
    /// copy (never created, never simulated) is drawn for a snapshot. Below the root, each entity's own active
    /// flag and each component's enabled flag still decide. One subtree at a time.
    /// </summary>
    public static IDisposable RevealDormant(Entity root)
    {
        var before = _revealed;
        _revealed = root;
        return new RevealScope(before);
    }

    private sealed class RevealScope(Entity? before) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _revealed = before;
        }
    }

    /// <summary>Whether an entity is drawn: active in the tree, or inside the revealed dormant subtree and on there.</summary>
    public static bool Visible(Entity e)
    {
        if (e.IsRemoved) return false;
        if (e.ActiveInHierarchy) return true;
        var r = _revealed;
        if (r is null || r.IsRemoved) return false;
        for (var x = e; x is not null; x = x.Parent)
        {
            if (x == r) return r.Parent is null || r.Parent.ActiveInHierarchy;
            if (!x.ActiveSelf) return false;
        }
        return false;
    }

    private static bool Drawn(Component c) =>
        c.IsActiveAndEnabled || (_revealed is not null && c.Enabled && !c.IsRemoved && !c.Entity.ActiveInHierarchy && Visible(c.Entity));

    public static List<DrawPass> ForScreen(Scene scene)
    {
        var passes = new List<DrawPass>();
        var cameras = scene.FindAll<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.targetTexture is null)
            .OrderBy(c => c.depth).ToList();
        var canvases = RootCanvases(scene);
        foreach (var cam in cameras) AddCamera(passes, cam, canvases);
        foreach (var cv in canvases.Where(c => c.renderMode == CanvasRenderMode.Overlay || !c.worldCamera.Exists()))
            passes.Add(CanvasPass(cv, clear: null));
        return passes;
    }

    /// <summary>What a camera draws into its target when asked: its world and the canvases bound to it.</summary>
    public static List<DrawPass> ForCamera(Camera cam)
    {
        var passes = new List<DrawPass>();
        AddCamera(passes, cam, RootCanvases(cam.Scene));
        return passes;
    }

    private static List<Canvas> RootCanvases(Scene scene) =>
        scene.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled && c.IsRootCanvas)
            .OrderBy(c => c.sortingOrder).ToList();

    private static void AddCamera(List<DrawPass> passes, Camera cam, List<Canvas> canvases)
    {
        passes.Add(WorldPass(cam));
        foreach (var cv in canvases.Where(c => c.renderMode == CanvasRenderMode.Camera && c.worldCamera == cam))
            passes.Add(CanvasPass(cv, clear: null));
    }

    public static Matrix3x2 WorldToSurface(Camera cam)
    {
        var c = cam.Entity.Position;
        float ppu = cam.PixelsPerUnit;
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(ppu, -ppu) *
               Matrix3x2.CreateTranslation(cam.PixelWidth * 0.5f, cam.PixelHeight * 0.5f);
    }

    public static Matrix3x2 Affine(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    private static DrawPass WorldPass(Camera cam)
    {
        var pass = new DrawPass(WorldToSurface(cam), cam, null)
        {
            Clear = cam.clearFlags == CameraClear.SolidColor ? cam.background : null
        };
        var found = new List<(int order, int index, DrawItem item)>();
        int index = 0;
        CollectWorld(cam.Scene.Root, cam, 1f, found, ref index);
        foreach (var f in found.OrderBy(f => f.order).ThenBy(f => f.index)) pass.Items.Add(f.item);
        return pass;
    }

    private static void CollectWorld(Entity e, Camera cam, float alpha, List<(int, int, DrawItem)> found, ref int index)
    {
        if (!Visible(e)) return;
        if (e.GetComponent<Canvas>() is not null) return; // interface trees draw in their own passes
        alpha *= GroupAlpha(e);
        if (cam.Sees(e))
        {
            foreach (var c in e.Components)
            {
                int? order = OrderOf(c);
                if (order is null || !Drawn(c)) continue;
                found.Add((order.Value, index++, new DrawItem(c, Affine(e.WorldMatrix), alpha, null, default)));
            }
        }
        foreach (var ch in e.Children) CollectWorld(ch, cam, alpha, found, ref index);
    }

    /// <summary>Sorting order of a drawable component, or null for components that draw nothing.</summary>
    public static int? OrderOf(Component c) => c switch
    {
        SpriteRenderer s => s.order,
        Skeleton k => k.order,
        TrailRenderer t => t.order,
        ParticleEffect p => p.order,
        Image or Label => 0,
        _ => null,
    };

    private static float GroupAlpha(Entity e)
    {
        float a = 1f;
        foreach (var c in e.Components)
            if (c is CanvasGroup g && g.Enabled) a *= Math.Clamp(g.alpha, 0f, 1f);
        return a;
    }

    public static DrawPass CanvasPass(Canvas canvas, Color? clear)
    {
        var pass = new DrawPass(canvas.CanvasToSurface, null, canvas) { Clear = clear };
        var layout = new UILayout();
        VisitUI(canvas.Entity, pass, layout, 1f, null);
        return pass;
    }

    private static void VisitUI(Entity e, DrawPass pass, UILayout layout, float alpha, PixelRect? clip)
    {
        if (!Visible(e)) return;
        alpha *= GroupAlpha(e);
        var frame = layout.Frame(e);
        foreach (var c in e.Components)
            if (c is Image or Label && Drawn(c))
                pass.Items.Add(new DrawItem(c, frame.ToCanvas, alpha, clip, frame));
        var list = e.GetComponent<ScrollList>();
        if (list is not null && list.IsActiveAndEnabled && list.clipContent)
            clip = Intersect(clip, SurfaceBounds(frame, pass.SpaceToSurface));
        foreach (var ch in e.Children)
        {
            if (ch.GetComponent<RectTransform>() is not null || ch.GetComponent<Canvas>() is not null)
                VisitUI(ch, pass, layout, alpha, clip);
            else
                Island(ch, pass, layout, alpha, clip);
        }
    }

    private static void Island(Entity root, DrawPass pass, UILayout layout, float alpha, PixelRect? clip)
    {
        var found = new List<(int order, int index, DrawItem item)>();
        int index = 0;
        void Walk(Entity e, float a)
        {
            if (!Visible(e)) return;
            a *= GroupAlpha(e);
            var frame = layout.Frame(e);
            foreach (var c in e.Components)
            {
                int? order = OrderOf(c);
                if (order is null || !Drawn(c) || c is TrailRenderer) continue;
                found.Add((order.Value, index++, new DrawItem(c, frame.ToCanvas, a, clip, frame)));
            }
            foreach (var ch in e.Children) Walk(ch, a);
        }
        Walk(root, alpha);
        foreach (var f in found.OrderBy(f => f.order).ThenBy(f => f.index)) pass.Items.Add(f.item);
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
