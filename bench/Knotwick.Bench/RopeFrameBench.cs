using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knotwick.Engine;
using RopeScene = Knotwick.Game.RopeScene;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using EBodyType = Knotwick.Engine.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Knotwick.Bench;

/// <summary>
/// One frame of 20 swinging ropes of 7 links with weights: a whole scene frame through our layer against
/// one step of the same bodies on a bare Aether world. Sleeping is off in both, so every frame does full work
/// (swinging weights keep a rope awake for well over a minute anyway).
/// </summary>
[MemoryDiagnoser]
public class RopeFrameBench
{
    public const int Ropes = 20, Links = RopeScene.Links;
    private const float Dt = 1f / 60f;

    private Scene _scene = null!;
    private World _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = BuildScene(sleeping: false);
        _bare = BuildBare(sleeping: false);
        for (int i = 0; i < 120; i++) { _scene.Step(Dt); _bare.Step(Dt); }
    }

    [Benchmark(Baseline = true)]
    public void BareAetherStep() => _bare.Step(Dt);

    [Benchmark]
    public void SceneFrameThroughOurLayer() => _scene.Step(Dt);

    /// <summary>
    /// Only the physics stage of our frame (for telling where time and memory go). Both worlds hold the very
    /// same bodies, so this less <see cref="BareAetherStep"/> is our own work around the step.
    /// </summary>
    public void PhysicsOnly() => _scene.Physics.Advance(Dt);

    private static Vector2 Top(int r) => new(r * 1.5f - 15f, 5f);

    /// <summary>The weight of each rope: hinged at its centre, 0.45 below the last link, pushed sideways at the start.</summary>
    private static readonly RopeScene.EndWeight Weight = new("Weight", Mass: 1f, Radius: 0.3f, Drop: 0.45f, HingedAtCentre: true)
    {
        Velocity = new Vector2(2f, 0),
    };

    public static Scene BuildScene(bool sleeping)
    {
        Log.Console = false;
        var scene = new Scene();
        RopeScene.Build(scene, new RopeScene.Layout { Ropes = Ropes, Top = Top, Weight = Weight });
        foreach (var b in scene.FindAll<Body2D>()) b._body!.SleepingAllowed = sleeping;
        return scene;
    }

    // as our layer does: the given mass, the shapes' inertia scaled to it
    private static void SetMass(Body b, float mass)
    {
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = mass;
        b.Inertia = i0 * (mass / m0);
    }

    /// <summary>How far apart the two simulations have drifted (0 when they run the very same bodies).</summary>
    public float Drift()
    {
        var ours = _scene.FindAll<Body2D>().Where(b => b.bodyType == EBodyType.Dynamic).Select(b => b._body!.Position).ToList();
        var bare = _bare.BodyList.Where(b => b.BodyType == ABodyType.Dynamic).Select(b => b.Position).ToList();
        float d = 0;
        for (int i = 0; i < Math.Min(ours.Count, bare.Count); i++) d = MathF.Max(d, (ours[i] - bare[i]).Length());
        return d;
    }

    public (int ours, int bare) AwakeBodies() =>
        (_scene.FindAll<Body2D>().Count(b => b._body!.Awake && b.bodyType == EBodyType.Dynamic),
         _bare.BodyList.Count(b => b.Awake && b.BodyType == ABodyType.Dynamic));

    public static World BuildBare(bool sleeping)
    {
        var world = new World(new AVec(0, -9.81f));
        for (int r = 0; r < Ropes; r++)
        {
            var top = Top(r);
            var above = world.CreateBody(new AVec(top.X, top.Y), 0, ABodyType.Static);
            var aboveAnchor = AVec.Zero;
            for (int i = 0; i < Links; i++)
            {
                var link = world.CreateBody(new AVec(top.X, top.Y - 0.3f * i - 0.15f), 0, ABodyType.Dynamic);
                link.LinearDamping = 0.3f; link.AngularDamping = 0.5f;
                var box = new Vertices(4) { new(-0.05f, -0.15f), new(0.05f, -0.15f), new(0.05f, 0.15f), new(-0.05f, 0.15f) };
                var f = link.CreateFixture(new PolygonShape(box, 1f));
                f.IsSensor = true;
                f.CollisionCategories = (Category)Knotwick.Game.Rope.LinkGroup; // the same groups as ours
                f.CollidesWith = (Category)~(Knotwick.Game.Rope.LinkGroup | Knotwick.Game.Rope.WeightGroup);
                SetMass(link, 0.08f);
                world.Add(new RevoluteJoint(above, link, aboveAnchor, new AVec(0, 0.15f)));
                above = link;
                aboveAnchor = new AVec(0, -0.15f);
            }
            var weight = world.CreateBody(new AVec(top.X, top.Y - 0.3f * Links - 0.45f), 0, ABodyType.Dynamic);
            weight.CreateFixture(new CircleShape(0.3f, 1f)).CollisionCategories = (Category)Knotwick.Game.Rope.WeightGroup;
            SetMass(weight, 1f);
            weight.LinearVelocity = new AVec(2f, 0);
            world.Add(new RevoluteJoint(above, weight, new AVec(0, -0.6f), AVec.Zero));
        }
        foreach (var b in world.BodyList) b.SleepingAllowed = sleeping;
        return world;
    }
}
