using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Places an interface element in its parent's rectangle. Anchors and pivot are fractions of a rectangle,
/// (0, 0) bottom-left to (1, 1) top-right. The element's rectangle spans the anchor box grown by
/// <see cref="sizeDelta"/>; its pivot sits at the anchor reference point (the anchor box at the pivot
/// fraction) moved by <see cref="anchoredPosition"/>, which is the entity's local x and y, so position
/// tweens move interface elements too. The entity's rotation and scale turn and scale it about the pivot.
/// Units are canvas units. An entity under a canvas without a rectangle is placed at its local position
/// from its parent's pivot (a level drawn inside the interface, say).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get => new(Entity.LocalPosition.X, Entity.LocalPosition.Y);
        set => Entity.LocalPosition = new Vector3(value, Entity.LocalPosition.Z);
    }

    /// <summary>Fills the parent's rectangle, inset by the given margin on every side.</summary>
    public RectTransform Stretch(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * margin, -2 * margin);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>The element's current size in canvas units.</summary>
    public Vector2 Size => UILayout.FrameOf(Entity).Size;
}
