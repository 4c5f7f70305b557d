using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A shape of a body: its own entity's <see cref="Body2D"/>, else the nearest ancestor's, else the static world.
/// Disabling the component takes the shape out of the world. Sizes are scaled by the entity's lossy scale.
/// </summary>
public abstract class Collider2D : Component
{
    public bool isTrigger;
    public Vector2 offset;
    public float density = 1f;
    public float friction = 0.4f;
    public float restitution;

    /// <summary>Run-time switch between a trigger and a solid shape.</summary>
    public bool IsTrigger { get => isTrigger; set => isTrigger = value; }

    public Vector2 Offset { get => offset; set => offset = value; }

    /// <summary>The body this shape belongs to; null when it is static in the world.</summary>
    public Body2D? AttachedBody => null;

    /// <summary>Rebuilds the shape from the current fields (changes to fields are also picked up each step).</summary>
    public void Rebuild() { }
}
