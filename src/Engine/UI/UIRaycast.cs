using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// The interface raycast: every element (images and labels marked as raycast targets) of the canvases on the
/// screen whose rectangle holds a screen point, topmost first. Elements under a canvas group that does not
/// block raycasts, and parts of a scroll list's content clipped away, are not reported.
/// </summary>
public static class UIRaycast
{
    public static List<UIRaycastResult> RaycastAll(Scene scene, Vector2 screen)
    {
        var results = new List<UIRaycastResult>();
        // overlay canvases draw after camera canvases: on equal sorting order they are on top
        var canvases = scene.FindAll<Canvas>().Where(c => c.IsOnScreen)
            .OrderByDescending(c => c.renderMode == CanvasRenderMode.Overlay ? 1 : 0)
            .ThenByDescending(c => c.sortingOrder).ToList();
        int depth = 0;
        foreach (var cv in canvases)
        {
            var pass = CanvasDrawList.Pass(cv, null);
            var hits = new List<UIRaycastResult>();
            foreach (var item in pass.Items)
            {
                bool target = item.Component switch { Image i => i.raycastTarget, Label l => l.raycastTarget, _ => false };
                if (!target) continue;
                if (item.Clip is { } clip && !(screen.X >= clip.X && screen.X < clip.X + clip.Width && screen.Y >= clip.Y && screen.Y < clip.Y + clip.Height)) continue;
                var m = item.ToSpace * pass.SpaceToSurface;
                if (!Matrix3x2.Invert(m, out var inv)) continue;
                var local = Vector2.Transform(screen, inv);
                if (!item.Rect.ContainsLocal(local) || !Blocks(item.Component.Entity)) continue;
                hits.Add(new UIRaycastResult(item.Component.Entity, item.Component, cv, 0));
            }
            for (int i = hits.Count - 1; i >= 0; i--) results.Add(hits[i] with { Depth = depth++ });
        }
        return results;
    }

    /// <summary>The topmost element under the point, if any.</summary>
    public static UIRaycastResult? Raycast(Scene scene, Vector2 screen)
    {
        var all = RaycastAll(scene, screen);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Whether any element under the point sits on the given layer (null: any element at all).</summary>
    public static bool IsPointerOver(Scene scene, Vector2 screen, string? layer = null) =>
        RaycastAll(scene, screen).Any(r => layer is null || r.Layer == layer);

    private static bool Blocks(Entity e)
    {
        for (var p = e; p is not null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is CanvasGroup { Enabled: true, blocksRaycasts: false } && !c.IsRemoved) return false;
        return true;
    }
}
