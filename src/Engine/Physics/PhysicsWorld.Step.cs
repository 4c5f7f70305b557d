using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

// The fixed step: the world brought in line with the entities, Aether's step, and the poses written back.
public sealed partial class PhysicsWorld
{
    private void SyncPose(Body2D b)
    {
        var e = b.Entity;
        if (e.TransformVersion == b._poseVersion) return;
        PlaceFromEntity(b);
    }

    /// <summary>One fixed step: the world brought in line with the entities, stepped, written back, contacts delivered.</summary>
    private void StepWorld(float dt)
    {
        BeforeStep();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Step(dt);
        LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        AfterStep();
        DeliverBegins();
        StepTriggers3D();
    }

    /// <summary>
    /// Bytes the physics library itself allocated inside its steps so far, on this thread. It makes a small scratch
    /// array for each pair of shapes near each other in every step (its overlap test of a trigger, its time-of-impact
    /// test of a moving body against a fixed one): the part of a frame's allocation that is not ours to remove.
    /// </summary>
    public long LibraryBytes { get; private set; }

    private void BeforeStep()
    {
        SyncWithEntities();
        for (int i = 0; i < _bodies.Count; i++) ApplyScaledGravity(_bodies[i]);
    }

    private void ApplyScaledGravity(Body2D b)
    {
        float s = b.gravityScale;
        if (s == 1f || s == 0f || b.bodyType != BodyType.Dynamic) return;
        var body = b._body!;
        if (!body.Awake || !body.Enabled) return;
        float k = body.Mass * s; // Aether has no per-body scale: such bodies ignore gravity and get this force
        body.ApplyForce(new AVec(_gravity.X * k, _gravity.Y * k));
    }

    /// <summary>
    /// Brings the world in line with the entities: hand moves, changed settings and shapes, changed joints.
    /// Runs before each step and before each query.
    /// </summary>
    internal void SyncWithEntities()
    {
        if (_pendingJoints > 0) RetryPendingJoints();

        bool resort = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var e = b.Entity;
            if (e.Parent != b._placedParent)
            {
                b._placedParent = e.Parent;
                b._depth = Depth(e);
                resort = true;
            }
            if (e.TransformVersion != b._poseVersion) PlaceFromEntity(b);
            if (b.SettingsChanged) b.SyncSettings();
        }
        if (resort) SortByDepth();

        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._hostBody is null) continue;
            var e = c.Entity;
            bool rebuild = c.FieldsChanged() || e.Parent != c._placedParent; // a new parent may mean a new body
            if (!rebuild && e.TransformVersion != c._seenVersion)
            {
                c._seenVersion = e.TransformVersion;
                if (c._ownStatic)
                {
                    var p = e.Position;
                    var rot = e.Rotation * AetherConvert.DegToRad;
                    var hb = c._hostBody;
                    if (hb.Position.X != p.X || hb.Position.Y != p.Y || hb.Rotation != rot)
                    {
                        hb.SetTransform(new AVec(p.X, p.Y), rot);
                        WakeAround(hb);
                    }
                    rebuild = !ShapeFrame.Between(e, e).NearlyEquals(c._frame);
                }
                else
                {
                    var host = c._host!;
                    var frame = ShapeFrame.Between(e, host.Entity);
                    rebuild = !frame.NearlyEquals(c._frame);
                }
            }
            if (rebuild) RebuildCollider(c);
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            var rj = j._joint;
            if (rj is null) continue;
            if (j.ConnectionChanged || j.AnchorsChanged)
            {
                Disconnect(j, markPending: false);
                if (!TryConnect(j)) { j._pending = true; _pendingJoints++; }
            }
            else if (j.LimitsChanged) j.ApplyLimits(rj);
        }
    }

    /// <summary>Stable insertion sort by depth (the order of entering the world is kept among equals).</summary>
    private void SortByDepth()
    {
        for (int i = 1; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            int k = i - 1;
            while (k >= 0 && _bodies[k]._depth > b._depth) { _bodies[k + 1] = _bodies[k]; k--; }
            _bodies[k + 1] = b;
        }
    }

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.bodyType == BodyType.Static) continue;
            if (!b._body!.Awake) continue;
            WritePoseBack(b);
        }
    }

    /// <summary>Puts the entity of a moving body where its body is.</summary>
    private void WritePoseBack(Body2D b)
    {
        var body = b._body!;
        var e = b.Entity;
        var p = body.Position;
        // A shape on the body's own entity only sees that entity's scale, which the write-back leaves alone:
        // one that was up to date stays so, and is not measured again before the next step. (Shapes on child
        // entities are measured again: under a stretched parent, turning the body can skew them.)
        int before = e.TransformVersion;
        e.SetWorldPoseFromPhysics(new Vector2(p.X, p.Y), body.Rotation * AetherConvert.RadToDeg);
        int after = e.TransformVersion;
        b._poseVersion = after;
        var cols = b._colliders;
        for (int k = 0; k < cols.Count; k++)
            if (cols[k]._seenVersion == before && cols[k].Entity == e) cols[k]._seenVersion = after;
    }
}
