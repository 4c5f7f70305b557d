using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Whether the pointer is over an interface element.</summary>
public static class InputUtil
{
    /// <summary>The layer of interface elements that hold back play input.</summary>
    public const string DontDrawLayer = DrawList.DontDrawLayer;

    /// <summary>True when any interface element is under the pointer.</summary>
    public static bool CheckTouchUI(Scene scene) => UIRaycast.IsPointerOver(scene, scene.Input.Position);

    /// <summary>Interface elements under the one finger down; with no finger or several, those at (0, 0).</summary>
    public static List<UIRaycastResult> GetEventSystemRaycastResults(Scene scene)
    {
        var touches = scene.Input.Touches;
        var at = touches.Count == 1 ? touches[0].Position : Vector2.Zero;
        return UIRaycast.RaycastAll(scene, at);
    }

    public static bool IsPointerOverUIElement(List<UIRaycastResult> eventSystemRaysastResults)
    {
        foreach (var r in eventSystemRaysastResults) if (r.Layer == DontDrawLayer) return true;
        return false;
    }

    public static bool IsPointerOverUIElement(Scene scene) => IsPointerOverUIElement(GetEventSystemRaycastResults(scene));
}
