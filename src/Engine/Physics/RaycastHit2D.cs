using System.Numerics;

namespace Knotwick.Engine;

/// <summary>One collider crossed by a line query: where it was first met and how far from the start.</summary>
public readonly record struct RaycastHit2D(Collider2D Collider, Entity Entity, Vector2 Point, float Distance);
