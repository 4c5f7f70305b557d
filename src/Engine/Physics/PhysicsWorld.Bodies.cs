using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

// Bodies entering and leaving the world, placed where their entities are; parents before children.
public sealed partial class PhysicsWorld
{
    private readonly List<Body2D> _bodies = new();
    private readonly List<Collider2D> _colliderBuffer = new();

    /// <summary>Bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;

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
        _bodiesVersion++;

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
        _bodiesVersion++;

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
}
