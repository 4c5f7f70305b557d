using System.Numerics;

namespace Knotwick.Game;

/// <summary>
/// One gesture of a level's solution: a path in screen pixels of the 720 × 1280 view, pressed at its first point;
/// for a wheel step, the pointer's point and the wheel's notches (<see cref="Clicks"/>: more than 0 spreads, less pinches).
/// </summary>
public sealed record SolutionStep(double At, IReadOnlyList<Vector2> Path, double Seconds, double Hold, string Kind, int Clicks = 0);
