namespace Knotwick.Game;

/// <summary>The level's state (<see cref="StateKey"/>, without the moment) at a search moment of a trial, <see cref="Frame"/> frames after its load.</summary>
public readonly record struct TrialNode(int Frame, ulong Key);
