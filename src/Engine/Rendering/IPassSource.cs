namespace Knotwick.Engine;

/// <summary>
/// A component whose subtree is drawn in a pass of its own instead of in a camera's world (an interface canvas):
/// right after the world of the camera it is bound to, into whatever that camera draws on, or, bound to none
/// (or to one that is gone), over the screen after every camera. Passes on one surface go by <see cref="SortingOrder"/>.
/// </summary>
public interface IPassSource
{
    /// <summary>Drawn now in a pass of its own: on, and not inside another such subtree.</summary>
    bool DrawsOwnPass { get; }
    /// <summary>Order among the passes drawn on the same surface (higher on top).</summary>
    int SortingOrder { get; }
    /// <summary>The camera whose world it is drawn after; null: over the screen.</summary>
    Camera? BoundCamera { get; }
    /// <summary>Its pass, made now.</summary>
    DrawPass MakePass();
}
