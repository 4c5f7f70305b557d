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
    public int Bodies, Joints, Skipped;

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
            if (b.IgnoreGravity && b.Tag is Body2D our && our.gravityScale != 0)
                _scaledGravity.Add((t, src.Gravity * (b.Mass * our.gravityScale)));
            map[b] = t;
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

    /// <summary>Microseconds a frame of each, over <paramref name="frames"/> frames, run back to back.</summary>
    public (double ours, double bare) Time(int frames)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) OurFrame();
        double ours = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        sw.Restart();
        for (int i = 0; i < frames; i++) BareStep();
        double bare = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        return (ours, bare);
    }

    /// <summary>How far the two worlds' dynamic bodies are apart (0 when they ran the same).</summary>
    public float Drift()
    {
        var a = Run.Scene.Physics.AetherWorld.BodyList.Where(b => b.BodyType == BodyType.Dynamic).Select(b => b.Position).ToList();
        var b = Bare.BodyList.Where(x => x.BodyType == BodyType.Dynamic).Select(x => x.Position).ToList();
        float d = 0;
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++) d = MathF.Max(d, (a[i] - b[i]).Length());
        return d;
    }
}
