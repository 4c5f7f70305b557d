using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Knotwick.Engine;

// Contact begins gathered inside Aether's step and handed out after it, once per pair of colliders.
public sealed partial class PhysicsWorld
{
    private List<ContactBegin> _begins = new();
    private List<ContactBegin> _delivering = new();
    private readonly List<Component> _deliverBuffer = new();
    private CollisionFilterDelegate? _defaultFilter;

    private readonly record struct ContactBegin(Collider2D A, Collider2D B, bool Trigger);

    /// <summary>Whether two fixtures may make a contact: the world's own rule, then both colliders' filters.</summary>
    private bool MayMeet(Fixture a, Fixture b)
    {
        if (_defaultFilter is not null && !_defaultFilter(a, b)) return false;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
        return (ca.ContactFilter?.Invoke(cb) ?? true) && (cb.ContactFilter?.Invoke(ca) ?? true);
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
        _scene.Noticed();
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
                    case Begin.Trigger: _scene.Guard(c, "OnTriggerBegin", (c, other), static s => s.c.RunTriggerBegin(s.other)); break;
                    case Begin.Collision: _scene.Guard(c, "OnCollisionBegin", (c, other), static s => s.c.RunCollisionBegin(s.other)); break;
                    default: _scene.Guard(c, "OnTriggerBegin3D", (c, other), static s => s.c.RunTriggerBegin3D(s.other)); break;
                }
            }
        }
        finally { _deliverBuffer.RemoveRange(start, _deliverBuffer.Count - start); }
    }
}
