using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>What hangs at the end of a generated rope: it joins itself to the last link.</summary>
public class Weight : Component
{
    /// <summary>How far below the end link's origin the weight hangs, in the end link's local units.</summary>
    public float distanceFromChainEnd = 0.6f;

    /// <summary>The joint made by the last <see cref="ConnectRopeEnd"/>.</summary>
    [NotSerialized] public HingeJoint2D? joint;

    public void ConnectRopeEnd(Body2D? endRB)
    {
        if (!endRB.Exists())
        {
            Log.Warn($"Weight on '{Entity.PathName}': no end link to hang from");
            return;
        }
        // Set the joint up before it wakes, so it connects with these settings from its first step.
        Scene.Batch(() =>
        {
            joint = Entity.AddComponent<HingeJoint2D>();
            joint.autoConfigureConnectedAnchor = false;
            joint.connectedBody = endRB;
            joint.anchor = Vector2.Zero;
            joint.connectedAnchor = new Vector2(0, -distanceFromChainEnd);
        });
    }
}
