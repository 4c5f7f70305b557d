using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// A rigid body. Colliders on its entity and on descendants without a body of their own are its shapes.
/// Dynamic bodies drive their entity's transform; static and kinematic bodies follow it when it is moved by hand.
/// </summary>
public sealed class Body2D : Component
{
    public BodyType bodyType = BodyType.Dynamic;
    public float gravityScale = 1f;
    /// <summary>Mass in kg; 0 takes it from the colliders' density.</summary>
    public float mass = 1f;
    public float linearDamping;
    public float angularDamping;
    public bool fixedRotation;

    /// <summary>Switchable at run time; making it static freezes it where it is.</summary>
    public BodyType BodyType { get => bodyType; set => bodyType = value; }

    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    public Vector2 Velocity { get; set; }
    public float AngularVelocity { get; set; }

    /// <summary>World position; setting it places the body and its entity.</summary>
    public Vector2 Position { get => Entity.Position2D; set => Entity.Position = new Vector3(value, Entity.Position.Z); }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation { get => Entity.Rotation; set => Entity.Rotation = value; }

    public void AddForce(Vector2 force) { }
    public void AddImpulse(Vector2 impulse) { }
}
