using System.Numerics;

namespace Knotwick.Game;

/// <summary>One gesture of a level's solution: a path in screen pixels of the 720 × 1280 view, pressed at its first point.</summary>
public sealed record SolutionStep(double At, IReadOnlyList<Vector2> Path, double Seconds, double Hold, string Kind);
