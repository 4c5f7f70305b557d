namespace Knotwick.Game;

/// <summary>A gesture of the search and the frame after the level's load at which it begins.</summary>
public readonly record struct PlannedGesture(SearchGesture Gesture, int Frame);
