using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Knotwick.Engine;

/// <summary>
/// Pins this entity's body to another body (or to the world) at a shared point about which both may turn.
/// Disabling it lets go; adding it at run time connects it at once. A connected body that is destroyed lets go
/// for good; one that is only switched off is joined again when it comes back.
/// </summary>
public sealed class HingeJoint2D : Component
{
    /// <summary>Null pins to the world.</summary>
    public Body2D? connectedBody;
    /// <summary>In this entity's local space.</summary>
    public Vector2 anchor;
    /// <summary>In the connected body's local space, or a world point when there is no connected body.</summary>
    public Vector2 connectedAnchor;
    /// <summary>Take the connected anchor from where the anchor is in the world when the joint connects.</summary>
    public bool autoConfigureConnectedAnchor = true;
    public bool useLimits;
    /// <summary>Degrees.</summary>
    public float lowerAngle, upperAngle;

    // ---- live state ----
    internal RevoluteJoint? _joint;
    internal bool _registered;
    internal bool _pending;
    internal bool _warnedNoBody;
    /// <summary>When it last failed to connect (the scene's happenings, the world's bodies version) and to which body.</summary>
    internal (long happenings, int bodies) _failedAt = (-1, -1);
    internal Body2D? _failedWith;
    /// <summary>The body it was last told it cannot be connected to, being its own.</summary>
    internal Body2D? _warnedOwnBody;
    internal Body2D? _ownBody;
    internal Body2D? _builtConnected;
    private Vector2 _bAnchor, _bConnectedAnchor;
    private bool _bUseLimits;
    private float _bLower, _bUpper;

    /// <summary>True while the joint holds its bodies together in the world.</summary>
    public bool IsConnected => _joint is not null;

    /// <summary>The connected anchor as a world point (where the other side of the hinge is now).</summary>
    public Vector2 ConnectedAnchorWorld =>
        connectedBody.Exists() ? connectedBody.Entity.TransformPoint(connectedAnchor) : connectedAnchor;

    protected override void OnEnable() => Scene.Physics.AddJoint(this);
    protected override void OnDisable() => Scene.Physics.RemoveJoint(this);

    internal void TakeSnapshot(RevoluteJoint j)
    {
        _joint = j;
        _builtConnected = connectedBody;
        _bAnchor = anchor; _bConnectedAnchor = connectedAnchor;
        _bUseLimits = useLimits; _bLower = lowerAngle; _bUpper = upperAngle;
    }

    internal bool AnchorsChanged => _bAnchor != anchor || _bConnectedAnchor != connectedAnchor;

    internal bool LimitsChanged => _bUseLimits != useLimits || _bLower != lowerAngle || _bUpper != upperAngle;

    internal bool ConnectionChanged => !ReferenceEquals(_builtConnected, connectedBody);

    internal void ApplyLimits(RevoluteJoint j)
    {
        _bUseLimits = useLimits; _bLower = lowerAngle; _bUpper = upperAngle;
        float lo = MathF.Min(lowerAngle, upperAngle) * AetherConvert.DegToRad;
        float hi = MathF.Max(lowerAngle, upperAngle) * AetherConvert.DegToRad;
        j.SetLimits(lo, hi);
        j.LimitEnabled = useLimits;
    }
}
