using System.Numerics;

namespace Knotwick.Engine;

/// <summary>A camera's world or one pass source's subtree (a canvas), drawn onto a surface of the given pixel size.</summary>
public sealed class DrawPass
{
    public DrawPass(Matrix3x2 spaceToSurface, Component source)
    {
        SpaceToSurface = spaceToSurface;
        Source = source;
    }

    /// <summary>Makes a kept pass a new one (its items emptied), for a draw list that reuses its passes each frame.</summary>
    internal void Reset(Matrix3x2 spaceToSurface, Component source, Color? clear)
    {
        SpaceToSurface = spaceToSurface;
        Source = source;
        _clear = clear;
        Items.Clear();
    }

    private Color? _clear;

    /// <summary>Pass space to surface pixels (origin top-left, y down).</summary>
    public Matrix3x2 SpaceToSurface { get; private set; }
    /// <summary>What the pass draws: a camera (its world) or a pass source (a canvas).</summary>
    public Component Source { get; private set; }
    /// <summary>The camera of a world pass; null for other passes.</summary>
    public Camera? Camera => Source as Camera;
    /// <summary>Colour to clear the surface with before this pass, if any.</summary>
    public Color? Clear { get => _clear; init => _clear = value; }
    public List<DrawItem> Items { get; } = new();

    /// <summary>Pixels per space unit (for sizes of lines and text).</summary>
    public float PixelScale => new Vector2(SpaceToSurface.M11, SpaceToSurface.M12).Length();
}
