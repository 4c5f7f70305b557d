/*
 * Puts a collider's fixtures on the nearest live body at or above its entity, or on a static body
 * made for it alone. Place only adds, so a collider that is already placed must go through Unhost
 * first, as a rebuild does. Bodies entering or leaving the world use the same two steps to move
 * shapes between hosts.
 */
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Knotwick.Engine;

// Shapes placed on the body that carries them (their own entity's, an ancestor's) or on a static body of their own.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _colliders = new();

    internal void AddCollider(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        // Queries break ties by the lower serial; a rebuild keeps it, while leaving and
        // re-entering the world takes a new, later one.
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
            // Removing the static body takes its fixtures along, so only a shared host needs them
            // removed one by one.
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
        // AddFixture only appends, so a leftover entry would be handled as part of the next body.
        c._fixtures.Clear();
        c._host = null;
        c._hostBody = null;
        c._ownStatic = false;
    }
}
