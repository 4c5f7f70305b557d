using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Scales a canvas from its reference resolution to the surface: the scale is a blend, in log space,
/// between fitting the width (<see cref="matchWidthOrHeight"/> 0) and fitting the height (1). In
/// <see cref="CanvasScaleMode.ConstantPixelSize"/> the scale is 1.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(720, 1280);
    public float matchWidthOrHeight = 0.5f;

    public float ScaleFor(float width, float height)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float lw = MathF.Log2(width / referenceResolution.X);
        float lh = MathF.Log2(height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }
}
