using System.Numerics;

namespace Knotwick.Engine;

/// <summary>A named picture: drawn on first use and kept; its default size and pivot in world units.</summary>
public sealed class SpriteArt
{
    private readonly Func<PixelImage> _draw;
    private PixelImage? _image;

    public SpriteArt(string name, Func<PixelImage> draw, Vector2 worldSize, Vector2? pivot = null, int sliceBorder = 0)
    {
        Name = name;
        _draw = draw;
        WorldSize = worldSize;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        SliceBorder = sliceBorder;
    }

    public string Name { get; }
    /// <summary>Size drawn when the renderer gives none (world units for sprites, canvas pixels for UI images).</summary>
    public Vector2 WorldSize { get; }
    /// <summary>0..1 from the picture's bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Pixels kept unstretched at each edge when a sliced UI image is drawn larger (0: plain stretch).</summary>
    public int SliceBorder { get; }
    /// <summary>RGBA, top row first.</summary>
    public PixelImage Image => _image ??= _draw();
}
