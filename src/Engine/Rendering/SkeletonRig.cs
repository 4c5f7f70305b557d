namespace Knotwick.Engine;

/// <summary>A jointed character: computes the pieces to draw for an animation at a time.</summary>
public abstract class SkeletonRig
{
    public abstract IReadOnlyList<string> Animations { get; }
    /// <summary>Length of one run of the animation in seconds (0 for a still pose).</summary>
    public abstract float Duration(string animation);
    /// <summary>The pieces in drawing order for the animation at <paramref name="time"/> seconds (looped or held at its end).</summary>
    public abstract IReadOnlyList<RigPart> Pose(string? animation, float time, bool loop);
}
