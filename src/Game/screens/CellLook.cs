namespace Knotwick.Game;

/// <summary>How a level cell looks against the saved progress.</summary>
public enum CellLook { Passed, Current, Locked }
