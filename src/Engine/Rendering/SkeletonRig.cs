namespace Knotwick.Engine;

/// <summary>A jointed character: computes the pieces to draw for an animation at a time.</summary>
public abstract class SkeletonRig
{
    public abstract IReadOnlyList<string> Animations { get; }
    /// <summary>Length of one run of the animation in seconds (0 for a still pose).</summary>
    public abstract float Duration(string animation);
    /// <summary>The pieces in drawing order for the animation at <paramref name="time"/> seconds (looped or held at its end).</summary>
    public abstract IReadOnlyList<RigPart> Pose(string? animation, float time, bool loop);

    /// <summary>
    /// The same pieces into a list of the caller's (cleared first): for a window that poses every skeleton every
    /// frame and keeps its list. A rig that can pose without making arrays does so here.
    /// </summary>
    public virtual void Pose(string? animation, float time, bool loop, List<RigPart> into)
    {
        into.Clear();
        into.AddRange(Pose(animation, time, loop));
    }
}
