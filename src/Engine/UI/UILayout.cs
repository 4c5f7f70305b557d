using System.Numerics;

namespace Knotwick.Engine;

/// <summary>Works out element frames from rect placements, with a cache for one pass over a tree.</summary>
public sealed class UILayout
{
    private readonly Dictionary<Entity, UIFrame> _cache = new(ReferenceEqualityComparer.Instance);

    /// <summary>One element's frame, worked out afresh; the scratch layout is kept per thread so asking each frame allocates nothing.</summary>
    public static UIFrame FrameOf(Entity e)
    {
        var layout = _scratch ??= new UILayout();
        layout.Clear();
        var frame = layout.Frame(e);
        layout.Clear(); // holds no entity past the call
        return frame;
    }

    [ThreadStatic] private static UILayout? _scratch;

    /// <summary>Forgets the frames worked out so far (the tree moved on), keeping the room for the next pass.</summary>
    public void Clear() => _cache.Clear();

    public UIFrame Frame(Entity e)
    {
        if (_cache.TryGetValue(e, out var f)) return f;
        f = Compute(e);
        _cache[e] = f;
        return f;
    }

    private UIFrame Compute(Entity e)
    {
        var canvas = e.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            var full = canvas.Size;
            return new UIFrame(Matrix3x2.CreateTranslation(full * 0.5f), full, new Vector2(0.5f), canvas);
        }
        if (e.Parent is null)
            return new UIFrame(Matrix3x2.Identity, Vector2.Zero, new Vector2(0.5f), null);

        var parent = Frame(e.Parent);
        var rt = e.GetComponent<RectTransform>();
        Vector2 pivotPos, size, pivot;
        if (rt is not null)
        {
            var pmin = parent.RectMin;
            var aMin = pmin + rt.anchorMin * parent.Size;
            var aMax = pmin + rt.anchorMax * parent.Size;
            size = aMax - aMin + rt.sizeDelta;
            pivot = rt.pivot;
            pivotPos = Vector2.Lerp(aMin, aMax, pivot) + rt.anchoredPosition;
        }
        else if (canvas is not null)
        {
            // a nested canvas fills its parent
            size = parent.Size;
            pivot = new Vector2(0.5f);
            pivotPos = parent.RectMin + parent.Size * 0.5f;
        }
        else
        {
            size = Vector2.Zero;
            pivot = new Vector2(0.5f);
            pivotPos = new Vector2(e.LocalPosition.X, e.LocalPosition.Y);
        }

        var s = new Vector2(e.LocalScale.X, e.LocalScale.Y);
        var button = e.GetComponent<Button>();
        if (button is not null && button.IsPressed) s *= button.pressedScale;
        var local = Matrix3x2.CreateScale(s) *
                    Matrix3x2.CreateRotation(e.LocalRotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(pivotPos);
        return new UIFrame(local * parent.ToCanvas, size, pivot, parent.Canvas);
    }
}
