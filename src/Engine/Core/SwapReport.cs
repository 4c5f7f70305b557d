namespace Knotwick.Engine;

/// <summary>
/// What a <see cref="Scene.TakeOver"/> brought in: entities, timed sequences and tweens, references turned to the
/// scene's own, and the references it could not turn (each named, left as they were).
/// </summary>
public sealed record SwapReport(int Entities, int Sequences, int Tweens, int Rebound, IReadOnlyList<string> Unturned);
