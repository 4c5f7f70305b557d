using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knotwick.Engine;

/// <summary>
/// A rigid body. Colliders on its entity and on descendants without a body of their own are its shapes.
/// Dynamic bodies drive their entity's transform; static and kinematic bodies follow it when it is moved by hand.
/// The body is in the world while the component is enabled on an active entity.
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

    // ---- live state (never authored, never copied) ----
    internal Body? _body;
    internal int _poseVersion;
    internal int _depth;
    internal Entity? _placedParent;
    internal int _serial;
    internal readonly List<Collider2D> _colliders = new();
    internal readonly List<HingeJoint2D> _joints = new();
    private Vector2 _velocity;
    private float _angularVelocity;
    private BodyType _appliedType;
    private float _appliedMass = float.NaN, _appliedLinDamp, _appliedAngDamp;
    private bool _appliedFixedRotation;
    private float _appliedGravityScale = float.NaN;

    /// <summary>Switchable at run time; making it static freezes it where it is, making it dynamic again wakes it.</summary>
    public BodyType BodyType
    {
        get => bodyType;
        set { bodyType = value; if (_body is not null) SyncSettings(); }
    }

    /// <summary>Multiplies the world's gravity for this body; may change every frame.</summary>
    public float GravityScale { get => gravityScale; set => gravityScale = value; }

    /// <summary>True while the body is in the world.</summary>
    public bool IsSimulated => _body is not null;

    public Vector2 Velocity
    {
        get => _body is null ? _velocity : _body.LinearVelocity.ToNumerics();
        set
        {
            _velocity = value;
            if (_body is null) return;
            _body.LinearVelocity = value.ToAether();
            if (value != Vector2.Zero && bodyType != BodyType.Static) _body.Awake = true;
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => _body is null ? _angularVelocity : _body.AngularVelocity * AetherConvert.RadToDeg;
        set
        {
            _angularVelocity = value;
            if (_body is null) return;
            _body.AngularVelocity = value * AetherConvert.DegToRad;
            if (value != 0 && bodyType != BodyType.Static) _body.Awake = true;
        }
    }

    /// <summary>World position (where the entity is, when it was moved since the last step); setting it places the body and its entity.</summary>
    public new Vector2 Position
    {
        get => _body is null || Entity.TransformVersion != _poseVersion ? Entity.Position2D : _body.Position.ToNumerics();
        set
        {
            Entity.Position = new Vector3(value, Entity.Position.Z);
            Scene.Physics.PlaceFromEntity(this);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => _body is null || Entity.TransformVersion != _poseVersion ? Entity.Rotation : _body.Rotation * AetherConvert.RadToDeg;
        set
        {
            Entity.Rotation = value;
            Scene.Physics.PlaceFromEntity(this);
        }
    }

    /// <summary>The mass the simulation uses (0 when not in the world or not dynamic).</summary>
    public float SimulatedMass => _body is null || bodyType != BodyType.Dynamic ? 0f : _body.Mass;

    public void AddForce(Vector2 force)
    {
        if (_body is null || bodyType != BodyType.Dynamic) return;
        _body.ApplyForce(force.ToAether());
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (_body is null || bodyType != BodyType.Dynamic) return;
        _body.ApplyLinearImpulse(impulse.ToAether());
    }

    protected override void OnEnable() => Scene.Physics.AddBody(this);
    protected override void OnDisable() => Scene.Physics.RemoveBody(this);

    // ---- called by the world ----

    internal void OnCreated(Body body)
    {
        _body = body;
        _appliedMass = float.NaN;
        _appliedGravityScale = float.NaN;
        _appliedType = (BodyType)(-1);
        SyncSettings();
        if (bodyType != BodyType.Static)
        {
            body.LinearVelocity = _velocity.ToAether();
            body.AngularVelocity = _angularVelocity * AetherConvert.DegToRad;
        }
    }

    internal void OnRemoved()
    {
        if (_body is not null && bodyType != BodyType.Static)
        {
            _velocity = _body.LinearVelocity.ToNumerics();
            _angularVelocity = _body.AngularVelocity * AetherConvert.RadToDeg;
        }
        _body = null;
    }

    /// <summary>Whether a setting differs from what the live body was given (checked for every body before every step).</summary>
    internal bool SettingsChanged =>
        _appliedType != bodyType || _appliedLinDamp != linearDamping || _appliedAngDamp != angularDamping ||
        _appliedFixedRotation != fixedRotation || !(_appliedMass == mass) || _appliedGravityScale != gravityScale;

    /// <summary>Applies changed settings to the live body; cheap when nothing changed.</summary>
    internal void SyncSettings()
    {
        var b = _body!;
        if (_appliedType != bodyType)
        {
            b.BodyType = bodyType switch
            {
                BodyType.Static => ABodyType.Static,
                BodyType.Kinematic => ABodyType.Kinematic,
                _ => ABodyType.Dynamic,
            };
            _appliedType = bodyType;
            _appliedMass = float.NaN; // a type change resets the mass data
            if (bodyType != BodyType.Static) b.Awake = true;
            else { b.LinearVelocity = default; b.AngularVelocity = 0; }
        }
        if (_appliedLinDamp != linearDamping) { b.LinearDamping = linearDamping; _appliedLinDamp = linearDamping; }
        if (_appliedAngDamp != angularDamping) { b.AngularDamping = angularDamping; _appliedAngDamp = angularDamping; }
        if (_appliedFixedRotation != fixedRotation) { b.FixedRotation = fixedRotation; _appliedFixedRotation = fixedRotation; _appliedMass = float.NaN; }
        if (!(_appliedMass == mass)) ApplyMass();
        if (_appliedGravityScale != gravityScale)
        {
            // a body resting with no gravity would sleep through the change
            if (bodyType == BodyType.Dynamic) b.Awake = true;
            _appliedGravityScale = gravityScale;
            bool ignore = gravityScale != 1f;
            if (ignore != b.IgnoreGravity) b.IgnoreGravity = ignore;
        }
    }

    /// <summary>Mass from the field (the shapes' own mass when it is 0); rotational inertia scaled to match.</summary>
    internal void ApplyMass()
    {
        var b = _body!;
        _appliedMass = mass;
        if (bodyType != BodyType.Dynamic) return;
        b.ResetMassData();
        if (mass <= 0f) return;
        float m0 = b.Mass;
        var lc = b.LocalCenter;
        float lc2 = lc.X * lc.X + lc.Y * lc.Y;
        float i0 = b.Inertia - m0 * lc2; // about the centre of mass
        bool fromShapes = HasMassShapes();
        b.Mass = mass;
        if (fixedRotation) return;
        float ic = fromShapes && m0 > 0f && i0 > 0f ? i0 * (mass / m0) : mass * 0.01f; // no shapes: a small disc
        b.Inertia = ic + mass * lc2;
    }

    private bool HasMassShapes()
    {
        var list = _body!.FixtureList;
        for (int i = 0; i < list.Count; i++) if (list[i].Shape.Density > 0f && list[i].Shape.MassData.Mass > 0f) return true;
        return false;
    }

    internal void InvalidateMass() => _appliedMass = float.NaN;
}
