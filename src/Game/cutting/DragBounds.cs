using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Where a dragged piece may go: the main camera's view, so that a piece can never be dragged out of reach.</summary>
public static class DragBounds
{
    /// <summary>The world rectangle the main camera shows (the whole screen), as its lower-left and upper-right corners.</summary>
    public static (Vector2 Min, Vector2 Max) View(Scene scene)
    {
        var a = scene.ScreenToWorld(Vector2.Zero);
        var b = scene.ScreenToWorld(new Vector2(scene.ScreenWidth, scene.ScreenHeight));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The point, moved the least way needed to lie inside the view.</summary>
    public static Vector2 Clamp(Scene scene, Vector2 p)
    {
        var (min, max) = View(scene);
        return Vector2.Clamp(p, min, max);
    }
}
