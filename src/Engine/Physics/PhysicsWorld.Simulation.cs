using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

// The live side of the world: what is in the simulation, keeping it in step with the entities, and the
// contact begins delivered after each step. Bodies, shapes and joints go in when their components are
// enabled on active entities and come out when they are disabled, so deactivating or destroying an entity
// takes them out. The Aether world is only locked inside its own Step; contacts are gathered there and
// handed out after it, so a contact callback may add, remove or destroy anything.
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private Body? _ground;
    private readonly List<Body2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<HingeJoint2D> _joints = new();
    private int _pendingJoints;
    private int _serial;
    private List<ContactBegin> _begins = new();
    private List<ContactBegin> _delivering = new();
    private readonly List<Component> _deliverBuffer = new();
    private readonly List<Collider2D> _colliderBuffer = new();
    private readonly List<HingeJoint2D> _jointBuffer = new();

    private readonly record struct ContactBegin(Collider2D A, Collider2D B, bool Trigger);

    /// <summary>Bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Joints holding in the world now.</summary>
    public int JointCount
    {
        get { int n = 0; foreach (var j in _joints) if (j._joint is not null) n++; return n; }
    }

    private Body Ground => _ground ??= _world.CreateBody(AVec.Zero, 0f, ABodyType.Static);

    // ================= bodies =================

    internal void AddBody(Body2D b)
    {
        if (b._body is not null) return;
        var e = b.Entity;
        var p = e.Position;
        var body = _world.CreateBody(new AVec(p.X, p.Y), e.Rotation * AetherConvert.DegToRad, ABodyType.Dynamic);
        body.Tag = b;
        b._serial = ++_serial;
        b._depth = Depth(e);
        b._placedParent = e.Parent;
        b._poseVersion = e.TransformVersion;
        b.OnCreated(body);

        InsertByDepth(b);

        AdoptColliders(b, e);
        b.SyncSettings();
        if (_pendingJoints > 0) RetryPendingJoints();
    }

    // parents before children, so writing a parent's pose back never undoes a child's
    private void InsertByDepth(Body2D b)
    {
        int at = _bodies.Count;
        while (at > 0 && _bodies[at - 1]._depth > b._depth) at--;
        _bodies.Insert(at, b);
    }

    /// <summary>Moves the colliders of the body's entity and of descendants without a body of their own onto it.</summary>
    private void AdoptColliders(Body2D b, Entity e)
    {
        if (e != b.Entity)
        {
            var own = LiveBodyOn(e);
            if (own is not null) return; // that subtree belongs to its own body
        }
        foreach (var c in e._components)
            if (c is Collider2D col && col._registered && col._host != b)
            {
                Unhost(col);
                Place(col);
            }
        foreach (var ch in e.Children) AdoptColliders(b, ch);
    }

    internal void RemoveBody(Body2D b)
    {
        if (b._body is null) return;
        // joints first: removing the body would drop them silently
        _jointBuffer.Clear();
        _jointBuffer.AddRange(b._joints);
        foreach (var j in _jointBuffer) Disconnect(j, markPending: true);

        _colliderBuffer.Clear();
        _colliderBuffer.AddRange(b._colliders);
        foreach (var c in _colliderBuffer) Unhost(c);

        _world.Remove(b._body);
        b.OnRemoved();
        _bodies.Remove(b);

        // shapes that stay in the world fall back to an ancestor's body or their own static one
        foreach (var c in _colliderBuffer)
            if (c._registered && c.Entity.ActiveInHierarchy && !c.IsRemoved) Place(c);
        _colliderBuffer.Clear();
    }

    /// <summary>Places a body where its entity is now (a hand move or a position set).</summary>
    internal void PlaceFromEntity(Body2D b)
    {
        if (b._body is null) return;
        var e = b.Entity;
        var p = e.Position;
        b._body.SetTransform(new AVec(p.X, p.Y), e.Rotation * AetherConvert.DegToRad);
        b._poseVersion = e.TransformVersion;
        if (b.bodyType == BodyType.Dynamic) b._body.Awake = true;
        else WakeAround(b._body);
    }

    /// <summary>
    /// Wakes the dynamic bodies near a static or kinematic body that was moved by hand: a sleeping body
    /// would not notice the shape arriving (nor a trigger it now sits in).
    /// </summary>
    private void WakeAround(Body moved)
    {
        moved.GetTransform(out var xf);
        var list = moved.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            var shape = list[i].Shape;
            // computed here: the fixture's own cached bounds are not refreshed by a teleport
            for (int child = 0; child < shape.ChildCount; child++)
            {
                shape.ComputeAABB(out var box, ref xf, child);
                _world.QueryAABB(_wakeCallback ??= WakeFixtureBody, ref box);
            }
        }
    }

    private QueryReportFixtureDelegate? _wakeCallback;

    private static bool WakeFixtureBody(Fixture f)
    {
        if (f.Body.BodyType == ABodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    }

    private static Body2D? LiveBodyOn(Entity e)
    {
        foreach (var c in e._components)
            if (c is Body2D b && b._body is not null) return b;
        return null;
    }

    private static Body2D? ResolveHost(Entity e)
    {
        for (var x = e; x is not null; x = x.Parent)
        {
            var b = LiveBodyOn(x);
            if (b is not null) return b;
        }
        return null;
    }

    private static void Wake(Body body)
    {
        if (body.BodyType != ABodyType.Static) body.Awake = true;
    }

    private static int Depth(Entity e)
    {
        int d = 0;
        for (var p = e.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // ================= colliders =================

    internal void AddCollider(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        c._serial = ++_serial;
        _colliders.Add(c);
        Place(c);
    }

    internal void RemoveCollider(Collider2D c)
    {
        if (!c._registered) return;
        Unhost(c);
        c._registered = false;
        _colliders.Remove(c);
    }

    internal void RebuildCollider(Collider2D c)
    {
        Unhost(c);
        Place(c);
    }

    private void Place(Collider2D c)
    {
        var e = c.Entity;
        var host = ResolveHost(e);
        if (host is not null)
        {
            SyncPose(host);
            c._host = host;
            c._hostBody = host._body;
            c._ownStatic = false;
            host._colliders.Add(c);
            c.BuildFixtures(host._body!, ShapeFrame.Between(e, host.Entity));
            host.InvalidateMass();
            host.SyncSettings();
        }
        else
        {
            var p = e.Position;
            var body = _world.CreateBody(new AVec(p.X, p.Y), e.Rotation * AetherConvert.DegToRad, ABodyType.Static);
            body.Tag = c;
            c._host = null;
            c._hostBody = body;
            c._ownStatic = true;
            c.BuildFixtures(body, ShapeFrame.Between(e, e));
        }
        c._seenVersion = e.TransformVersion;
        c._placedParent = e.Parent;
    }

    private void Unhost(Collider2D c)
    {
        var hb = c._hostBody;
        if (hb is not null)
        {
            if (c._ownStatic) _world.Remove(hb);
            else
            {
                foreach (var f in c._fixtures) hb.Remove(f);
                var host = c._host;
                if (host is not null)
                {
                    host._colliders.Remove(c);
                    if (host._body is not null) { host.InvalidateMass(); host.SyncSettings(); Wake(host._body); }
                }
            }
        }
        c._fixtures.Clear();
        c._host = null;
        c._hostBody = null;
        c._ownStatic = false;
    }

    // ================= joints =================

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
            if (TryConnect(j)) { j._pending = false; _pendingJoints--; }
            else if (!j._warnedNoBody && j.Entity.GetComponent<Body2D>() is null)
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
                Log.Warn($"HingeJoint2D on '{j.Entity.PathName}': connected to its own body; not connected");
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

    // ================= the step =================

    private void SyncPose(Body2D b)
    {
        var e = b.Entity;
        if (e.TransformVersion == b._poseVersion) return;
        PlaceFromEntity(b);
    }

    partial void StepWorld(float dt)
    {
        BeforeStep();
        _world.Step(dt);
        AfterStep();
        DeliverBegins();
        StepTriggers3D();
    }

    /// <summary>Our own work around a step, without the step (for the benchmark).</summary>
    internal void OverheadOnly()
    {
        BeforeStep();
        AfterStep();
        DeliverBegins();
        StepTriggers3D();
    }

    private void BeforeStep()
    {
        SyncWithEntities();
        var g = _gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            float s = b.gravityScale;
            if (s == 1f || s == 0f || b.bodyType != BodyType.Dynamic) continue;
            var body = b._body!;
            if (!body.Awake) continue;
            float k = body.Mass * s; // Aether has no per-body scale: such bodies ignore gravity and get this force
            body.ApplyForce(new AVec(g.X * k, g.Y * k));
        }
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
            if (b.Entity.Parent != b._placedParent)
            {
                b._placedParent = b.Entity.Parent;
                b._depth = Depth(b.Entity);
                resort = true;
            }
            if (b.Entity.TransformVersion != b._poseVersion) PlaceFromEntity(b);
            b.SyncSettings();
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

    private readonly List<Collider2D> _current = new();

    private void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.bodyType == BodyType.Static) continue;
            var body = b._body!;
            if (!body.Awake) continue;
            var e = b.Entity;
            var p = body.Position;
            // A shape on the body's own entity only sees that entity's scale, which the write-back leaves alone:
            // one that was up to date stays so, and is not measured again before the next step. (Shapes on child
            // entities are measured again: under a stretched parent, turning the body can skew them.)
            var cols = b._colliders;
            _current.Clear();
            for (int k = 0; k < cols.Count; k++)
                if (cols[k].Entity == e && cols[k]._seenVersion == e.TransformVersion) _current.Add(cols[k]);
            e.SetWorldPoseFromPhysics(new Vector2(p.X, p.Y), body.Rotation * AetherConvert.RadToDeg);
            b._poseVersion = e.TransformVersion;
            for (int k = 0; k < _current.Count; k++) _current[k]._seenVersion = _current[k].Entity.TransformVersion;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b)
        {
            bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
            // a pair of colliders made of several pieces begins once
            for (int i = 0; i < _begins.Count; i++)
            {
                var x = _begins[i];
                if ((x.A == a && x.B == b) || (x.A == b && x.B == a)) return true;
            }
            _begins.Add(new ContactBegin(a, b, trigger));
        }
        return true;
    }

    private void DeliverBegins()
    {
        if (_begins.Count == 0) return;
        (_begins, _delivering) = (_delivering, _begins);
        try
        {
            for (int i = 0; i < _delivering.Count; i++)
            {
                var ev = _delivering[i];
                var ea = ev.A.Entity;
                var eb = ev.B.Entity;
                Deliver(ea, eb, ev.Trigger);
                Deliver(eb, ea, ev.Trigger);
            }
        }
        finally { _delivering.Clear(); }
        PurgeRemoved();
    }

    /// <summary>
    /// After an event loop: whatever its callbacks destroyed leaves the world now, before the next step,
    /// though its components are torn down only at the end of the frame.
    /// </summary>
    internal void PurgeRemoved()
    {
        for (int i = _joints.Count - 1; i >= 0; i--)
            if (i < _joints.Count && _joints[i].IsRemoved) RemoveJoint(_joints[i]);
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (i < _colliders.Count && _colliders[i].IsRemoved) RemoveCollider(_colliders[i]);
        for (int i = _bodies.Count - 1; i >= 0; i--)
            if (i < _bodies.Count && _bodies[i].IsRemoved) RemoveBody(_bodies[i]);
        for (int i = _boxes.Count - 1; i >= 0; i--)
            if (i < _boxes.Count && _boxes[i].IsRemoved) RemoveTrigger3D(_boxes[i]);
    }

    private enum Begin { Trigger, Collision, Trigger3D }

    private void Deliver(Entity to, Entity other, bool trigger) => Deliver(to, other, trigger ? Begin.Trigger : Begin.Collision);

    /// <summary>Tells every active component of <paramref name="to"/> that a contact with <paramref name="other"/> began.</summary>
    private void Deliver(Entity to, Entity other, Begin kind)
    {
        if (!to.ActiveInHierarchy || to.IsRemoved) return;
        int start = _deliverBuffer.Count; // nested deliveries (a callback that steps) keep their own slice
        _deliverBuffer.AddRange(to._components);
        int end = _deliverBuffer.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = _deliverBuffer[i];
                if (!c.IsActiveAndEnabled) continue;
                switch (kind)
                {
                    case Begin.Trigger: _scene.Guard(c, nameof(Component.OnTriggerBegin), (c, other), static s => s.c.OnTriggerBegin(s.other)); break;
                    case Begin.Collision: _scene.Guard(c, nameof(Component.OnCollisionBegin), (c, other), static s => s.c.OnCollisionBegin(s.other)); break;
                    default: _scene.Guard(c, nameof(Component.OnTriggerBegin3D), (c, other), static s => s.c.OnTriggerBegin3D(s.other)); break;
                }
            }
        }
        finally { _deliverBuffer.RemoveRange(start, _deliverBuffer.Count - start); }
    }
}
