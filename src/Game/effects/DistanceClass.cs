using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A candidate of a distance check: the entity it would reveal and how far its target is.</summary>
public sealed record DistanceClass(Entity? obj, float distance);
