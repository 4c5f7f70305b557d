using System.Diagnostics;
using System.Reflection;
using Knotwick.Engine;
using Knotwick.Game;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knotwick.Bench;

/// <summary>
/// A shipped level's whole headless frame (its logic and its physics, through our layer) against a bare Aether
/// world that is its twin: the very bodies of the level's world at the moment of the copy, with the same shapes,
/// masses, inertia, damping, groups, joints and limits, sleeping, the same gravity (our scaled gravity as the same
/// force) and the same rule for which shapes may touch, and with what the library carries from step to step (the
/// joints' and contacts' impulses for warm starting, the contacts already touching, the time each body has been
/// still). The copy is made just after the first gesture of the level's solution (a cut, mostly), when things fall
/// and swing; both then run on alone, frame for frame alike, and step the same (see <see cref="Drift"/>).
/// </summary>
public sealed class LevelTwin
{
    public readonly int Level;
    public readonly LevelRun Run;
    public readonly World Bare;
    private readonly World _ours;
    private readonly List<(Body body, AVec force)> _scaledGravity = new();
    /// <summary>Each body of the level's world and its twin, with the shapes its twin was given.</summary>
    private readonly List<(Body ours, Body twin, List<Fixture> shapes)> _pairs = new();
    private readonly Dictionary<Body, Body> _bodyMap = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Joint, Joint> _jointMap = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Joint> _seenJoints = new(ReferenceEqualityComparer.Instance);
    private readonly List<Joint> _gone = new();
    public int Bodies, Joints, Skipped, Contacts, ContactsAfresh;
    /// <summary>What the level's logic changed in its world while the two ran, and the twin followed.</summary>
    public int BodiesAdded, BodiesRemoved, ShapesRebuilt, JointsAdded, JointsRemoved;

    // What the library keeps to itself from one step to the next: how long a body has been still, the last step's
    // rate (warm starting is scaled by it, so a world that has not stepped yet starts every joint and contact from
    // nothing), a hinge's impulses, and whether a contact is touching (its manifold, with its impulses, is open).
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo SleepTime = Field(typeof(Body), "_sleepTime");
    private static readonly FieldInfo LastRate = Field(typeof(World), "_invDt0");
    private static readonly FieldInfo HingeImpulse = Field(typeof(RevoluteJoint), "_impulse");
    private static readonly FieldInfo MotorImpulse = Field(typeof(RevoluteJoint), "_motorImpulse");
    private static readonly FieldInfo Touching = Field(typeof(Contact), "<IsTouching>k__BackingField");
    private static readonly MethodInfo FindNewContacts =
        typeof(ContactManager).GetMethod("FindNewContacts", Private) ?? throw new InvalidOperationException("the physics library no longer has ContactManager.FindNewContacts");

    private static FieldInfo Field(Type t, string name) =>
        t.GetField(name, Private) ?? throw new InvalidOperationException($"the physics library no longer has {t.Name}.{name}");

    public LevelTwin(ContentLoader loader, int level)
    {
        Level = level;
        Run = new LevelRun(loader, level);
        var check = LevelChecks.ReadCheck(loader, level);
        int first = (int)Math.Round(LevelSolution.End(check.Steps[0]) * 60) + 1; // the frames of the first gesture
        Run.Feed(check.Frames().Take(first));
        Run.Step(first + 6);
        _ours = Run.Scene.Physics.AetherWorld;
        Bare = Copy(_ours);
    }

    private World Copy(World src)
    {
        var world = new World(src.Gravity);
        foreach (var b in src.BodyList) CopyBody(world, b);
        foreach (var j in src.JointList) CopyJoint(world, j);
        // joining bodies wakes them: each takes its own state again
        foreach (var (o, t, _) in _pairs) { t.Awake = o.Awake; SleepTime.SetValue(t, SleepTime.GetValue(o)); }
        // which shapes may touch: the library's own rule, then both shapes' filters, as ours
        var libraryRule = world.ContactManager.ContactFilter;
        world.ContactManager.ContactFilter = (a, b) =>
        {
            if (libraryRule is not null && !libraryRule(a, b)) return false;
            if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
            return (ca.ContactFilter?.Invoke(cb) ?? true) && (cb.ContactFilter?.Invoke(ca) ?? true);
        };
        CopyContacts(src, world);
        LastRate.SetValue(world, LastRate.GetValue(src));
        GatherScaledGravity();
        return world;
    }

    private Body CopyBody(World world, Body b)
    {
        var t = world.CreateBody(b.Position, b.Rotation, b.BodyType);
        var shapes = new List<Fixture>();
        CopyShapes(b, t, shapes);
        t.LinearVelocity = b.LinearVelocity; t.AngularVelocity = b.AngularVelocity;
        t.LinearDamping = b.LinearDamping; t.AngularDamping = b.AngularDamping;
        t.FixedRotation = b.FixedRotation; t.IsBullet = b.IsBullet; t.IgnoreCCD = b.IgnoreCCD;
        t.SleepingAllowed = b.SleepingAllowed; t.IgnoreGravity = b.IgnoreGravity; t.Enabled = b.Enabled; t.Awake = b.Awake;
        SleepTime.SetValue(t, SleepTime.GetValue(b)); // how long it has been still: both fall asleep on the same step
        _bodyMap[b] = t;
        _pairs.Add((b, t, shapes));
        Bodies++;
        return t;
    }

    /// <summary>The body's shapes and its mass, as ours has them now (<paramref name="shapes"/> are ours, noted to see changes).</summary>
    private static void CopyShapes(Body b, Body t, List<Fixture> shapes)
    {
        shapes.Clear();
        foreach (var f in b.FixtureList)
        {
            var g = t.CreateFixture(f.Shape.Clone());
            g.IsSensor = f.IsSensor; g.Friction = f.Friction; g.Restitution = f.Restitution;
            g.CollisionCategories = f.CollisionCategories; g.CollidesWith = f.CollidesWith; g.CollisionGroup = f.CollisionGroup;
            g.Tag = f.Tag; // the contact rule reads it
            shapes.Add(f);
        }
        if (b.BodyType == BodyType.Dynamic) { t.Mass = b.Mass; t.Inertia = b.Inertia; t.LocalCenter = b.LocalCenter; }
    }

    private void CopyJoint(World world, Joint j)
    {
        _seenJoints.Add(j);
        if (j is not RevoluteJoint r || r.BodyA is null || r.BodyB is null) { Skipped++; return; }
        var k = new RevoluteJoint(_bodyMap[r.BodyA], _bodyMap[r.BodyB], r.LocalAnchorA, r.LocalAnchorB, r.CollideConnected)
        {
            ReferenceAngle = r.ReferenceAngle, Enabled = r.Enabled,
            LimitEnabled = r.LimitEnabled, MotorEnabled = r.MotorEnabled, MotorSpeed = r.MotorSpeed, MaxMotorTorque = r.MaxMotorTorque,
        };
        k.SetLimits(r.LowerLimit, r.UpperLimit);
        world.Add(k);
        HingeImpulse.SetValue(k, HingeImpulse.GetValue(r));
        MotorImpulse.SetValue(k, MotorImpulse.GetValue(r));
        _jointMap[j] = k;
        Joints++;
    }

    /// <summary>The contacts there are now, each with its manifold (the points and their impulses) and whether it touches.</summary>
    private void CopyContacts(World src, World world)
    {
        var fixtures = new Dictionary<Fixture, Fixture>(ReferenceEqualityComparer.Instance);
        foreach (var (o, t, _) in _pairs)
            for (int i = 0; i < o.FixtureList.Count; i++) fixtures[o.FixtureList[i]] = t.FixtureList[i];
        var old = new Dictionary<(Fixture, int, Fixture, int), Contact>();
        foreach (var c in src.ContactList) old[(fixtures[c.FixtureA], c.ChildIndexA, fixtures[c.FixtureB], c.ChildIndexB)] = c;
        FindNewContacts.Invoke(world.ContactManager, null);
        foreach (var c in world.ContactList)
        {
            // a pair met the other way round has its manifold the other way round: it starts afresh
            if (!old.TryGetValue((c.FixtureA, c.ChildIndexA, c.FixtureB, c.ChildIndexB), out var o)) { ContactsAfresh++; continue; }
            c.Manifold = o.Manifold;
            Touching.SetValue(c, o.IsTouching);
            c.Enabled = o.Enabled; c.Friction = o.Friction; c.Restitution = o.Restitution; c.TangentSpeed = o.TangentSpeed;
            Contacts++;
        }
    }

    /// <summary>Our scaled gravity is a force on a body that ignores the world's: the twin's bodies get the same force.</summary>
    private void GatherScaledGravity()
    {
        _scaledGravity.Clear();
        foreach (var (o, t, _) in _pairs)
            if (o.IgnoreGravity && o.Tag is Body2D our && our.gravityScale != 0 && o.BodyType == BodyType.Dynamic)
                _scaledGravity.Add((t, _ours.Gravity * (o.Mass * our.gravityScale)));
    }

    public void BareStep()
    {
        foreach (var (body, force) in _scaledGravity) if (body.Awake && body.Enabled) body.ApplyForce(force);
        Bare.Step(LevelRun.FrameTime);
    }

    public void OurFrame() => Run.Step(1);

    /// <summary>
    /// Microseconds a frame of each over <paramref name="frames"/> frames (fewer when the level ends first), in
    /// lockstep: after each of our frames (untimed) the twin follows what the level's logic did to its world
    /// (see <see cref="Mirror"/>), so the two keep the same bodies.
    /// </summary>
    public (double ours, double bare, int frames) Time(int frames)
    {
        long ours = 0, bare = 0;
        int n = 0;
        for (; n < frames && !Run.HasOutcome; n++)
        {
            long t0 = Stopwatch.GetTimestamp();
            OurFrame();
            long t1 = Stopwatch.GetTimestamp();
            Mirror();
            long t2 = Stopwatch.GetTimestamp();
            BareStep();
            long t3 = Stopwatch.GetTimestamp();
            ours += t1 - t0; bare += t3 - t2;
        }
        double us = 1e6 / Stopwatch.Frequency / Math.Max(n, 1);
        return (ours * us, bare * us, n);
    }

    /// <summary>
    /// The twin follows what the level's logic did to its world in our last frame: bodies it added (a lid that
    /// shows, a piece that drops in) or took out, shapes it made again (a growing or shrinking shape), joints made
    /// or cut, bodies switched off or on, woken, turned static or dynamic, and where it put its moving fixed bodies
    /// (lifts, moving traps).
    /// </summary>
    public void Mirror()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var (o, t, shapes) = _pairs[i];
            if (o.World is null) { Bare.Remove(t); _pairs.RemoveAt(i); _bodyMap.Remove(o); BodiesRemoved++; continue; }
            if (!SameShapes(o, shapes))
            {
                while (t.FixtureList.Count > 0) t.Remove(t.FixtureList[^1]);
                CopyShapes(o, t, shapes);
                ShapesRebuilt++;
            }
            if (o.BodyType != t.BodyType) { t.BodyType = o.BodyType; if (o.BodyType == BodyType.Dynamic) { t.Mass = o.Mass; t.Inertia = o.Inertia; t.LocalCenter = o.LocalCenter; } }
            else if (o.BodyType == BodyType.Dynamic && o.Mass != t.Mass) { t.Mass = o.Mass; t.Inertia = o.Inertia; }
            if (o.Enabled != t.Enabled) t.Enabled = o.Enabled;
            if (o.IgnoreGravity != t.IgnoreGravity) t.IgnoreGravity = o.IgnoreGravity;
            if (o.FixedRotation != t.FixedRotation) t.FixedRotation = o.FixedRotation;
            if (o.LinearDamping != t.LinearDamping) t.LinearDamping = o.LinearDamping;
            if (o.AngularDamping != t.AngularDamping) t.AngularDamping = o.AngularDamping;
            if (o.Awake && !t.Awake) t.Awake = true;
            if (o.BodyType == BodyType.Kinematic && (o.Position != t.Position || o.Rotation != t.Rotation))
            {
                t.SetTransform(o.Position, o.Rotation);
                t.LinearVelocity = o.LinearVelocity; t.AngularVelocity = o.AngularVelocity;
            }
        }
        if (_ours.BodyList.Count != _pairs.Count)
            foreach (var b in _ours.BodyList)
                if (!_bodyMap.ContainsKey(b)) { CopyBody(Bare, b); Bodies--; BodiesAdded++; }
        // joints made since, and those gone
        foreach (var j in _ours.JointList)
            if (!_seenJoints.Contains(j)) { CopyJoint(Bare, j); Joints--; JointsAdded++; }
        if (_seenJoints.Count != _ours.JointList.Count)
        {
            _gone.Clear();
            foreach (var j in _seenJoints) if (j.World is null) _gone.Add(j);
            foreach (var j in _gone)
            {
                _seenJoints.Remove(j);
                if (_jointMap.Remove(j, out var k) && k.World is not null) Bare.Remove(k);
                JointsRemoved++;
            }
        }
        GatherScaledGravity();
    }

    private static bool SameShapes(Body o, List<Fixture> shapes)
    {
        var list = o.FixtureList;
        if (list.Count != shapes.Count) return false;
        for (int i = 0; i < list.Count; i++) if (!ReferenceEquals(list[i], shapes[i])) return false;
        return true;
    }

    /// <summary>How far apart the twins' moving bodies are (0 when they ran the same).</summary>
    public float Drift()
    {
        float d = 0;
        foreach (var (o, t, _) in _pairs)
            if (o.BodyType == BodyType.Dynamic && o.Enabled) d = MathF.Max(d, (o.Position - t.Position).Length());
        return d;
    }
}
