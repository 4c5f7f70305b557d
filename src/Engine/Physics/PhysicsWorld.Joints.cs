using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

// Hinges connected between live bodies (or to the ground); a hinge waits, pending, while a body it needs is out of the world.
public sealed partial class PhysicsWorld
{
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<HingeJoint2D> _jointBuffer = new();
    private int _pendingJoints;
    /// <summary>Bumped whenever a body enters or leaves the world: a waiting hinge may connect now.</summary>
    private int _bodiesVersion;
    private Body? _ground;

    /// <summary>Joints holding in the world now.</summary>
    public int JointCount
    {
        get { int n = 0; foreach (var j in _joints) if (j._joint is not null) n++; return n; }
    }

    private Body Ground => _ground ??= _world.CreateBody(AVec.Zero, 0f, ABodyType.Static);

    internal void AddJoint(HingeJoint2D j)
    {
        if (j._registered) return;
        j._registered = true;
        _joints.Add(j);
        if (!TryConnect(j)) { j._pending = true; _pendingJoints++; }
    }

    internal void RemoveJoint(HingeJoint2D j)
    {
        if (!j._registered) return;
        Disconnect(j, markPending: false);
        if (j._pending) { j._pending = false; _pendingJoints--; }
        j._registered = false;
        _joints.Remove(j);
    }

    private void RetryPendingJoints()
    {
        for (int i = 0; i < _joints.Count && _pendingJoints > 0; i++)
        {
            var j = _joints[i];
            if (!j._pending) continue;
            // Destroyed with its entity (or on its own): it goes at the end of the frame, holding nothing till then.
            if (j.IsRemoved) continue;
            // it failed before, and since then no body came or went, nothing was made, destroyed or switched, and it
            // was given no other body: it would fail again
            if (j._failedAt == (_scene.Happenings, _bodiesVersion) && ReferenceEquals(j._failedWith, j.connectedBody)) continue;
            if (TryConnect(j)) { j._pending = false; _pendingJoints--; continue; }
            j._failedAt = (_scene.Happenings, _bodiesVersion);
            j._failedWith = j.connectedBody;
            if (!j._warnedNoBody && j.Entity.GetComponent<Body2D>() is null)
            {
                j._warnedNoBody = true;
                Log.Warn($"HingeJoint2D on '{j.Entity.PathName}': its entity has no Body2D; the joint holds nothing");
            }
        }
    }

    private bool TryConnect(HingeJoint2D j)
    {
        var own = LiveBodyOn(j.Entity);
        if (own is null) return false;
        var conn = j.connectedBody;
        Body bodyA;
        if (conn is null) bodyA = Ground;
        else
        {
            if (conn.IsRemoved || conn._body is null) return false; // gone, or out of the world for now
            if (conn == own)
            {
                if (!ReferenceEquals(j._warnedOwnBody, own)) // once, not at every try
                    Log.Warn($"HingeJoint2D on '{j.Entity.PathName}': connected to its own body; not connected");
                j._warnedOwnBody = own;
                return false;
            }
            bodyA = conn._body;
            SyncPose(conn);
        }
        SyncPose(own);

        var worldAnchor = j.Entity.TransformPoint(j.anchor);
        Vector2 worldA;
        if (j.autoConfigureConnectedAnchor)
        {
            j.connectedAnchor = conn is null ? worldAnchor : conn.Entity.InverseTransformPoint(worldAnchor);
            worldA = worldAnchor;
        }
        else worldA = conn is null ? j.connectedAnchor : conn.Entity.TransformPoint(j.connectedAnchor);

        var bodyB = own._body!;
        var localA = bodyA.GetLocalPoint(worldA.ToAether());
        var localB = bodyB.GetLocalPoint(worldAnchor.ToAether());
        var rj = new RevoluteJoint(bodyA, bodyB, localA, localB, false);
        rj.ReferenceAngle = bodyB.Rotation - bodyA.Rotation;
        j.ApplyLimits(rj);
        _world.Add(rj);
        Wake(bodyB);
        Wake(bodyA);

        j._ownBody = own;
        own._joints.Add(j);
        if (conn is not null) conn._joints.Add(j);
        j.TakeSnapshot(rj);
        return true;
    }

    private void Disconnect(HingeJoint2D j, bool markPending)
    {
        var rj = j._joint;
        if (rj is not null)
        {
            _world.Remove(rj);
            Wake(rj.BodyA);
            Wake(rj.BodyB);
            j._ownBody?._joints.Remove(j);
            j._builtConnected?._joints.Remove(j);
            j._joint = null;
            j._ownBody = null;
        }
        if (markPending && j._registered && !j._pending) { j._pending = true; _pendingJoints++; }
    }
}
