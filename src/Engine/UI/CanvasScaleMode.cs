namespace Knotwick.Engine;

/// <summary>How a <see cref="CanvasScaler"/> sizes its canvas.</summary>
public enum CanvasScaleMode
{
    /// <summary>From the reference resolution to the surface (the default).</summary>
    ScaleWithScreenSize = 0,
    /// <summary>A canvas unit is a pixel, whatever the surface.</summary>
    ConstantPixelSize = 1,
}
