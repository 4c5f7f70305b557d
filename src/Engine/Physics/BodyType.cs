namespace Knotwick.Engine;

/// <summary>How a body moves: pushed by forces, never, or only by its velocity.</summary>
public enum BodyType { Dynamic, Static, Kinematic }
