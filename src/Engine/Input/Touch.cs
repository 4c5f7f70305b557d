using System.Numerics;

namespace Knotwick.Engine;

/// <summary>One finger: its id, screen position (game-view pixels, origin top-left), phase, and movement this frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, TouchPhase Phase)
{
    /// <summary>How far the finger moved since the previous frame, in screen pixels.</summary>
    public Vector2 DeltaPosition { get; init; }
}
