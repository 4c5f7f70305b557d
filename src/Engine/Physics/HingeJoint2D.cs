using System.Numerics;

namespace Knotwick.Engine;

/// <summary>
/// Pins this entity's body to another body (or to the world) at a shared point about which both may turn.
/// Disabling it lets go; adding it at run time connects it at once.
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
}
