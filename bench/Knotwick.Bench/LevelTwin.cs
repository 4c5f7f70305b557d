using System.Diagnostics;
using Knotwick.Engine;
using Knotwick.Game;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Knotwick.Bench;

/// <summary>
/// A shipped level's whole headless frame (its logic and its physics, through our layer) against a bare Aether
/// world that is its twin: the very bodies of the level's world at the moment of the copy, with the same shapes,
/// masses, inertia, damping, groups, joints and limits, sleeping, the same gravity (our scaled gravity as the same
/// force) and the same rule for which shapes may touch. The copy is made just after the first gesture of the
/// level's solution (a cut, mostly), when things fall and swing; both then run on alone, frame for frame alike.
/// </summary>
public sealed class LevelTwin
{
    public readonly int Level;
    public readonly LevelRun Run;
    public readonly World Bare;
    private readonly List<(Body body, AVec force)> _scaledGravity = new();
    /// <summary>Each body of the level's world and its twin.</summary>
    private readonly List<(Body ours, Body twin)> _pairs = new();
    public int Bodies, Joints, Skipped;

    /// <summary>The library keeps a body's time at rest to itself; the twin needs it to sleep when ours does.</summary>
    private static readonly System.Reflection.FieldInfo SleepTime =
        typeof(Body).GetField("_sleepTime", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("the physics library no longer has Body._sleepTime");

    public LevelTwin(ContentLoader loader, int level)
    {
        Level = level;
        Run = new LevelRun(loader, level);
        var check = LevelChecks.ReadCheck(loader, level);
        int first = (int)Math.Round(LevelSolution.End(check.Steps[0]) * 60) + 1; // the frames of the first gesture
        Run.Feed(check.Frames().Take(first));
        Run.Step(first + 6);
        Bare = Copy(Run.Scene.Physics.AetherWorld);
    }

    private World Copy(World src)
    {
        var world = new World(src.Gravity);
        var map = new Dictionary<Body, Body>(ReferenceEqualityComparer.Instance);
        foreach (var b in src.BodyList)
        {
            var t = world.CreateBody(b.Position, b.Rotation, b.BodyType);
            foreach (var f in b.FixtureList)
            {
                var g = t.CreateFixture(f.Shape.Clone());
                g.IsSensor = f.IsSensor; g.Friction = f.Friction; g.Restitution = f.Restitution;
                g.CollisionCategories = f.CollisionCategories; g.CollidesWith = f.CollidesWith; g.CollisionGroup = f.CollisionGroup;
                g.Tag = f.Tag; // the same contact rule below reads it
            }
            if (b.BodyType == BodyType.Dynamic) { t.Mass = b.Mass; t.Inertia = b.Inertia; t.LocalCenter = b.LocalCenter; }
            t.LinearVelocity = b.LinearVelocity; t.AngularVelocity = b.AngularVelocity;
            t.LinearDamping = b.LinearDamping; t.AngularDamping = b.AngularDamping;
            t.FixedRotation = b.FixedRotation; t.IsBullet = b.IsBullet; t.IgnoreCCD = b.IgnoreCCD;
            t.SleepingAllowed = b.SleepingAllowed; t.IgnoreGravity = b.IgnoreGravity; t.Enabled = b.Enabled; t.Awake = b.Awake;
            SleepTime.SetValue(t, SleepTime.GetValue(b)); // how long it has been still: both fall asleep on the same step
            if (b.IgnoreGravity && b.Tag is Body2D our && our.gravityScale != 0)
                _scaledGravity.Add((t, src.Gravity * (b.Mass * our.gravityScale)));
            map[b] = t;
            _pairs.Add((b, t));
            Bodies++;
        }
        foreach (var j in src.JointList)
        {
            if (j is not RevoluteJoint r || r.BodyA is null || r.BodyB is null) { Skipped++; continue; }
            var k = new RevoluteJoint(map[r.BodyA], map[r.BodyB], r.LocalAnchorA, r.LocalAnchorB, r.CollideConnected)
            {
                ReferenceAngle = r.ReferenceAngle, Enabled = r.Enabled,
                LimitEnabled = r.LimitEnabled, MotorEnabled = r.MotorEnabled, MotorSpeed = r.MotorSpeed, MaxMotorTorque = r.MaxMotorTorque,
            };
            k.SetLimits(r.LowerLimit, r.UpperLimit);
            world.Add(k);
            Joints++;
        }
        // joining bodies wakes them: each takes its own state again
        foreach (var (o, t) in _pairs) { t.Awake = o.Awake; SleepTime.SetValue(t, SleepTime.GetValue(o)); }
        // which shapes may touch: the library's own rule, then both shapes' filters, as ours
        var libraryRule = world.ContactManager.ContactFilter;
        world.ContactManager.ContactFilter = (a, b) =>
        {
            if (libraryRule is not null && !libraryRule(a, b)) return false;
            if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return true;
            return (ca.ContactFilter?.Invoke(cb) ?? true) && (cb.ContactFilter?.Invoke(ca) ?? true);
        };
        return world;
    }

    public void BareStep()
    {
        foreach (var (body, force) in _scaledGravity) if (body.Awake) body.ApplyForce(force);
        Bare.Step(LevelRun.FrameTime);
    }

    public void OurFrame() => Run.Step(1);

    /// <summary>
    /// Microseconds a frame of each over <paramref name="frames"/> frames, in lockstep: after each of our frames
    /// (untimed) the twin loses what the level's logic took out of its world and switches off what it switched
    /// off, and its moving fixed bodies (lifts, moving traps) are put where ours are, so the two keep the same bodies.
    /// </summary>
    public (double ours, double bare) Time(int frames)
    {
        var sw = new Stopwatch();
        double ours = 0, bare = 0;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart(); OurFrame(); ours += sw.Elapsed.TotalMilliseconds;
            Mirror();
            sw.Restart(); BareStep(); bare += sw.Elapsed.TotalMilliseconds;
        }
        return (ours * 1000 / frames, bare * 1000 / frames);
    }

    private void Mirror()
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var (o, t) = _pairs[i];
            if (o.World is null) { Bare.Remove(t); _pairs.RemoveAt(i); continue; }
            if (o.Enabled != t.Enabled) t.Enabled = o.Enabled;
            if (o.BodyType == BodyType.Kinematic && (o.Position != t.Position || o.Rotation != t.Rotation))
            {
                t.SetTransform(o.Position, o.Rotation);
                t.LinearVelocity = o.LinearVelocity; t.AngularVelocity = o.AngularVelocity;
            }
        }
    }

    /// <summary>How far apart the twins' moving bodies are (0 when they ran the same).</summary>
    public float Drift()
    {
        float d = 0;
        foreach (var (o, t) in _pairs)
            if (o.BodyType == BodyType.Dynamic && o.Enabled) d = MathF.Max(d, (o.Position - t.Position).Length());
        return d;
    }
}
