using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The interface raycast: every element (images and labels marked as raycast targets) of the canvases on the
/// screen whose rectangle holds a screen point, topmost first. Elements under a canvas group that does not
/// block raycasts, and parts of a scroll list's content clipped away, are not reported.
/// </summary>
public static class UIRaycast
{
    /// <summary>
    /// The buffers one raycast works in, kept per thread (a scene runs on one): the pointer casts every frame,
    /// and with these it allocates nothing.
    /// </summary>
    private sealed class Buffers
    {
        public readonly List<Canvas> Canvases = new();
        public readonly List<DrawItem> Items = new();
        public readonly CanvasDrawList.Walk Walk = new();
        public bool Busy;
    }

    [ThreadStatic] private static Buffers? _buffers;

    /// <summary>The canvases in the scene's tree (active, not removed), in tree order, found again only when the tree changes.</summary>
    private sealed class TreeCanvases
    {
        public int Version = -1;
        public readonly List<Canvas> Canvases = new();
    }

    private static List<Canvas> CanvasesInTree(Scene scene)
    {
        if (scene.CanvasesFound is not TreeCanvases f) scene.CanvasesFound = f = new TreeCanvases();
        if (f.Version != scene.TreeVersion)
        {
            scene.Root.GetComponentsInChildren(f.Canvases);
            f.Version = scene.TreeVersion;
        }
        return f.Canvases;
    }

    public static List<UIRaycastResult> RaycastAll(Scene scene, Vector2 screen)
    {
        var results = new List<UIRaycastResult>();
        Cast(scene, screen, results, stopAtFirst: false);
        return results;
    }

    /// <summary>The topmost element under the point, if any.</summary>
    public static UIRaycastResult? Raycast(Scene scene, Vector2 screen) => Cast(scene, screen, null, stopAtFirst: true);

    /// <summary>Whether any element under the point sits on the given layer (null: any element at all).</summary>
    public static bool IsPointerOver(Scene scene, Vector2 screen, string? layer = null)
    {
        if (layer is null) return Raycast(scene, screen) is not null;
        foreach (var r in RaycastAll(scene, screen)) if (r.Layer == layer) return true;
        return false;
    }

    /// <summary>Adds the hits to <paramref name="results"/> (when given) topmost first; the first hit, if any.</summary>
    private static UIRaycastResult? Cast(Scene scene, Vector2 screen, List<UIRaycastResult>? results, bool stopAtFirst)
    {
        var b = _buffers is { Busy: false } free ? free : new Buffers(); // a cast inside a cast gets its own
        _buffers ??= b;
        b.Busy = true;
        try
        {
            SortedCanvases(scene, b);
            UIRaycastResult? first = null;
            int depth = 0;
            foreach (var cv in b.Canvases)
            {
                var toSurface = cv.CanvasToSurface;
                CanvasDrawList.Fill(cv, b.Items, toSurface, b.Walk);
                for (int i = b.Items.Count - 1; i >= 0; i--) // drawn last is on top
                {
                    var item = b.Items[i];
                    if (!Hits(item, toSurface, screen)) continue;
                    var hit = new UIRaycastResult(item.Component.Entity, item.Component, cv, depth++);
                    first ??= hit;
                    results?.Add(hit);
                    if (stopAtFirst) return first;
                }
            }
            return first;
        }
        finally
        {
            b.Items.Clear();
            b.Canvases.Clear();
            b.Busy = false;
        }
    }

    /// <summary>The canvases on the screen, topmost first: overlay canvases draw after camera canvases, so on equal sorting order they are on top.</summary>
    private static void SortedCanvases(Scene scene, Buffers b)
    {
        var list = b.Canvases;
        list.Clear();
        foreach (var c in CanvasesInTree(scene)) if (c.IsOnScreen) list.Add(c);
        for (int i = 1; i < list.Count; i++) // stable insertion sort, as the tree order breaks ties
        {
            var c = list[i];
            int k = i - 1;
            while (k >= 0 && Above(c, list[k])) { list[k + 1] = list[k]; k--; }
            list[k + 1] = c;
        }
    }

    private static bool Above(Canvas a, Canvas b)
    {
        int oa = a.renderMode == CanvasRenderMode.Overlay ? 1 : 0, ob = b.renderMode == CanvasRenderMode.Overlay ? 1 : 0;
        return oa != ob ? oa > ob : a.sortingOrder > b.sortingOrder;
    }

    private static bool Hits(in DrawItem item, Matrix3x2 toSurface, Vector2 screen)
    {
        bool target = item.Component switch { Image i => i.raycastTarget, Label l => l.raycastTarget, _ => false };
        if (!target) return false;
        if (item.Clip is { } clip && !(screen.X >= clip.X && screen.X < clip.X + clip.Width && screen.Y >= clip.Y && screen.Y < clip.Y + clip.Height)) return false;
        var m = item.ToSpace * toSurface;
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var local = Vector2.Transform(screen, inv);
        return item.Rect.ContainsLocal(local) && Blocks(item.Component.Entity);
    }

    private static bool Blocks(Entity e)
    {
        for (var p = e; p is not null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is CanvasGroup { Enabled: true, blocksRaycasts: false } && !c.IsRemoved) return false;
        return true;
    }
}
