using System.Numerics;

namespace Knotwick.Engine;

/// <summary>One drawn piece of a skeleton in a pose: which sprite, where relative to the skeleton's entity.</summary>
public readonly record struct RigPart(string Sprite, Matrix3x2 Local, Vector2 Size, int Order);
