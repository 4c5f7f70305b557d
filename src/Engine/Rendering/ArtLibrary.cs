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

/// <summary>One drawn piece of a skeleton in a pose: which sprite, where relative to the skeleton's entity.</summary>
public readonly record struct RigPart(string Sprite, Matrix3x2 Local, Vector2 Size, int Order);

/// <summary>A jointed character: computes the pieces to draw for an animation at a time.</summary>
public abstract class SkeletonRig
{
    public abstract IReadOnlyList<string> Animations { get; }
    /// <summary>Length of one run of the animation in seconds (0 for a still pose).</summary>
    public abstract float Duration(string animation);
    /// <summary>The pieces in drawing order for the animation at <paramref name="time"/> seconds (looped or held at its end).</summary>
    public abstract IReadOnlyList<RigPart> Pose(string? animation, float time, bool loop);
}

/// <summary>Everything drawable by name: sprites and skeleton rigs. The game registers its art at start.</summary>
public static class ArtLibrary
{
    private static readonly Dictionary<string, SpriteArt> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SkeletonRig> Rigs = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void AddSprite(SpriteArt art) { lock (Gate) Sprites[art.Name] = art; }
    public static void AddRig(string name, SkeletonRig rig) { lock (Gate) Rigs[name] = rig; }

    public static bool TryGetSprite(string? name, out SpriteArt art)
    {
        lock (Gate)
        {
            if (name is not null && Sprites.TryGetValue(name, out var a)) { art = a; return true; }
        }
        art = null!;
        return false;
    }

    public static bool TryGetRig(string? name, out SkeletonRig rig)
    {
        lock (Gate)
        {
            if (name is not null && Rigs.TryGetValue(name, out var r)) { rig = r; return true; }
        }
        rig = null!;
        return false;
    }

    public static IReadOnlyList<string> SpriteNames { get { lock (Gate) return Sprites.Keys.ToList(); } }
    public static IReadOnlyList<string> RigNames { get { lock (Gate) return Rigs.Keys.ToList(); } }
}
