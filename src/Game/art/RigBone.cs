using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>One joint of a rig: where it sits on its parent (world units, y up), the sprite it carries if any, its size at rest.</summary>
internal sealed record RigBone(string Name, string? Parent, Vector2 Joint, string? Sprite, Vector2 Size, int Order, float Scale = 1f);
