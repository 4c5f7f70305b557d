/*
 * Exercises how bodies, colliders and joints keep up with the scene: changes of body type,
 * gravity, scale, parent, position and active state have to show in the physics world. A test
 * builds entities with the fixture's Make and Add, changes something, lets time pass with Seconds
 * or Frames, then compares positions or asks Scene.Physics which collider lies at a point. Some
 * queries follow a change directly and so check that no step is needed first; others run a frame
 * before they look. Every test makes its own fixture, so no world is shared.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

public class BodyAndColliderTests
{
    /// <summary>
    /// The box starts at y 10 with nothing beneath it, so its height alone tells how far it has
    /// fallen.
    /// </summary>
    private static (PhysicsFixture fx, Entity box, Body2D body) FallingBox(float gravityScale = 1f)
    {
        var fx = new PhysicsFixture();
        Body2D body = null!;
        var box = fx.Make("box", new Vector2(0, 10), e =>
        {
            body = Add<Body2D>(e, b => b.gravityScale = gravityScale);
            Add<BoxCollider2D>(e);
        });
        return (fx, box, body);
    }

    [Fact]
    public void SwitchingToStaticFreezesWhereItIsAndDynamicAgainFalls()
    {
        var (fx, box, body) = FallingBox();
        fx.Seconds(0.5);
        var frozenAt = box.Position;
        Assert.True(frozenAt.Y < 9.5f);

        // About 1.2 units have been fallen by now, so the box is moving when it turns static. Its
        // velocity must be dropped too, or it would carry on with the old speed once dynamic
        // again.
        body.BodyType = BodyType.Static;
        fx.Seconds(1);
        Assert.Equal(frozenAt, box.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);

        body.BodyType = BodyType.Dynamic;
        fx.Seconds(0.5);
        Assert.True(box.Position.Y < frozenAt.Y - 0.5f, "made dynamic again, it wakes and falls");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    public void GravityScaleScalesTheFall(float scale, float expectedShare)
    {
        var (fx, box, body) = FallingBox(scale);
        fx.Seconds(1);
        float fullDrop = 0.5f * 9.81f; // about, with the step's integration
        float drop = 10 - box.Position.Y;
        // The band runs from 5% under to 10% over the ideal drop. For scale 2 that is about 9.32
        // to 10.79 units; for scale 0 only the 0.001 margin is left, so the box must hang still.
        Assert.InRange(drop, expectedShare * fullDrop * 0.95f - 0.001f, expectedShare * fullDrop * 1.1f + 0.001f);
        if (scale == 0) Assert.Equal(Vector2.Zero, body.Velocity);
    }

    [Fact]
    public void GravityScaleMayChangeEveryFrame()
    {
        var (fx, box, body) = FallingBox(0f);
        fx.Seconds(0.5);
        Assert.Equal(10f, box.Position.Y);
        body.GravityScale = 1f;
        fx.Seconds(0.5);
        Assert.True(box.Position.Y < 9f);
        body.GravityScale = 0f;
        // Zero gravity only stops the acceleration. Without clearing the velocity the box would
        // coast on downwards.
        body.Velocity = Vector2.Zero;
        var y = box.Position.Y;
        fx.Seconds(0.5);
        Assert.Equal(y, box.Position.Y, 4);
    }

    [Fact]
    public void ScaledEntityColliderGrowsAndFollowsScaleChanges()
    {
        var fx = new PhysicsFixture();
        var parent = fx.Make("parent", Vector2.Zero);
        parent.LocalScale = new Vector3(2, 2, 1);
        BoxCollider2D col = null!;
        var e = fx.Make("crate", Vector2.Zero, x => col = Add<BoxCollider2D>(x), parent);
        e.LocalScale = new Vector3(1.5f, 1, 1); // lossy scale 3 × 2: the unit box spans ±1.5 by ±1

        var w = fx.Scene.Physics;
        Assert.Same(col, w.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.Same(col, w.OverlapPoint(new Vector2(0, 0.9f)));
        Assert.Null(w.OverlapPoint(new Vector2(0, 1.1f)));

        // The lossy scale is now 1.5 × 1, so the box spans ±0.75 by ±0.5: x 1.4 is outside and 0.7
        // still inside. No frame runs in between, so the query itself has to see the parent's new
        // scale.
        parent.LocalScale = Vector3.One;
        Assert.Null(w.OverlapPoint(new Vector2(1.4f, 0)));
        Assert.Same(col, w.OverlapPoint(new Vector2(0.7f, 0)));

        // Size and offset are in local units and get scaled: width 4 × 1.5 gives ±3 around (0, 5),
        // which takes in x 2.9.
        col.Size = new Vector2(4, 1);
        col.Offset = new Vector2(0, 5);
        Assert.Null(w.OverlapPoint(new Vector2(0.7f, 0)));
        Assert.Same(col, w.OverlapPoint(new Vector2(2.9f, 5)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShapeShrunkToNothingLeavesTheWorldEvenFromASpeck(bool ownBody)
    {
        // A pulsing hazard: its last frames before zero differ from the previous ones by less than float noise.
        var fx = new PhysicsFixture();
        CircleCollider2D col = null!;
        var e = fx.Make("puff", Vector2.Zero, x =>
        {
            // The two cases cover a collider on a body of its own and one with no body above it.
            if (ownBody) Add<Body2D>(x, b => b.bodyType = BodyType.Static);
            col = Add<CircleCollider2D>(x, c => { c.radius = 0.5f; c.isTrigger = true; });
        });
        var w = fx.Scene.Physics;
        foreach (var s in new[] { 0.5f, 0.01f, 0.00005f })
        {
            e.LocalScale = new Vector3(s, s, 1);
            fx.Frames(1);
        }
        Assert.Same(col, w.OverlapPoint(Vector2.Zero));

        // The radius goes from 0.000025 to 0, a change that a comparison with a tolerance would
        // pass over, leaving the speck in the world.
        e.LocalScale = new Vector3(0, 0, 1);
        fx.Frames(1);
        Assert.Null(w.OverlapPoint(Vector2.Zero));

        // The way back is just as small a change, and it has to bring the shape in again.
        e.LocalScale = new Vector3(0.00005f, 0.00005f, 1);
        fx.Frames(1);
        Assert.Same(col, w.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void ScaledCircleBodyRestsHigherOnTheFloor()
    {
        // The floor's top is at y 0, so a resting ball's height equals its scaled radius: 0.5 at
        // scale 1 and 1 at scale 2. The scale is set after the collider is added, so the shape has
        // to be resized.
        static float RestingY(float scale)
        {
            var fx = new PhysicsFixture();
            fx.Make("floor", new Vector2(0, -0.5f), e => Add<BoxCollider2D>(e, c => c.size = new Vector2(20, 1)));
            var ball = fx.Make("ball", new Vector2(0, 3), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.5f); });
            ball.LocalScale = new Vector3(scale, scale, 1);
            fx.Seconds(3);
            return ball.Position.Y;
        }
        Assert.InRange(RestingY(1), 0.45f, 0.55f);
        Assert.InRange(RestingY(2), 0.95f, 1.05f);
    }

    [Fact]
    public void ChildCollidersRideTheNearestBodyAboveAndStaticOnesFollowHandMoves()
    {
        var fx = new PhysicsFixture();
        Body2D body = null!;
        var cart = fx.Make("cart", new Vector2(0, 10), e => body = Add<Body2D>(e));
        BoxCollider2D wheel = null!;
        var child = fx.Make("wheel", new Vector2(2, 0), e => wheel = Add<BoxCollider2D>(e, c => c.size = new Vector2(0.5f, 0.5f)), cart);
        // The wheel has no body of its own, so it belongs to the cart's, found by going up the
        // parents.
        Assert.Same(body, wheel.AttachedBody);

        fx.Seconds(0.5);
        Assert.True(child.Position.Y < 9.5f);
        Assert.Same(wheel, fx.Scene.Physics.OverlapPoint(child.Position2D));

        BoxCollider2D post = null!;
        var sign = fx.Make("sign", new Vector2(-5, 0), e => post = Add<BoxCollider2D>(e));
        Assert.Null(post.AttachedBody);
        // With no body to move it, the collider must be carried along by the entity. The second
        // query checks that nothing stays behind at the old place.
        sign.Position = new Vector3(-8, 3, 0);
        fx.Frames(1);
        Assert.Same(post, fx.Scene.Physics.OverlapPoint(new Vector2(-8, 3)));
        Assert.Null(fx.Scene.Physics.OverlapPoint(new Vector2(-5, 0)));
    }

    [Fact]
    public void KinematicBodiesMoveByTheirVelocityAndFollowHandMoves()
    {
        var fx = new PhysicsFixture();
        Body2D body = null!;
        var lift = fx.Make("lift", new Vector2(0, 0), e => { body = Add<Body2D>(e, b => b.bodyType = BodyType.Kinematic); Add<BoxCollider2D>(e); });
        body.Velocity = new Vector2(0, 1);
        fx.Seconds(1);
        Assert.Equal(1f, lift.Position.Y, 2);
        Assert.Equal(0f, lift.Position.X, 4);

        // The velocity of 1 is still set, so after the hand move one frame lifts it slightly above
        // y 0. The upper bound shows that the earlier height of about 1 was not restored.
        lift.Position = new Vector3(5, 0, 0);
        fx.Frames(1);
        Assert.Equal(5f, lift.Position.X, 4);
        Assert.True(lift.Position.Y > 0 && lift.Position.Y < 0.05f);
    }

    [Fact]
    public void AColliderMovedUnderABodyJoinsIt()
    {
        var fx = new PhysicsFixture();
        Body2D body = null!;
        var cart = fx.Make("cart", new Vector2(0, 10), e => body = Add<Body2D>(e, b => b.gravityScale = 0));
        BoxCollider2D crate = null!;
        var loose = fx.Make("crate", new Vector2(3, 10), e => crate = Add<BoxCollider2D>(e));
        Assert.Null(crate.AttachedBody);

        // Keeping the world position leaves the crate at (3, 10). After a second at speed 1 it
        // spans x 3.5 to 4.5, so x 2.6, inside its old span of 2.5 to 3.5, must be empty.
        loose.SetParent(cart, keepWorldPosition: true);
        fx.Frames(1);
        Assert.Same(body, crate.AttachedBody);
        body.Velocity = new Vector2(1, 0);
        fx.Seconds(1);
        Assert.Same(crate, fx.Scene.Physics.OverlapPoint(new Vector2(4, 10)));
        Assert.Null(fx.Scene.Physics.OverlapPoint(new Vector2(2.6f, 10)));
    }

    [Fact]
    public void SettingPositionPlacesTheBody()
    {
        var (fx, box, body) = FallingBox(0f);
        body.Position = new Vector2(3, 4);
        // The body gives back the new position at once; the entity is compared only after two
        // frames. Without gravity the match can be exact.
        Assert.Equal(new Vector2(3, 4), body.Position);
        fx.Frames(2);
        Assert.Equal(new Vector3(3, 4, 0), box.Position);
        Assert.Same(box.GetComponent<BoxCollider2D>(), fx.Scene.Physics.OverlapPoint(new Vector2(3.4f, 4)));
    }

    [Fact]
    public void DeactivatingTakesEverythingOutAndActivatingPutsItBack()
    {
        var fx = new PhysicsFixture();
        var (hook, links, weight) = fx.Rope(new Vector2(0, 5), links: 3);
        var rope = fx.Make("rope", Vector2.Zero);
        foreach (var e in links.Append(weight)) e.SetParent(rope, keepWorldPosition: true);
        fx.Seconds(0.5);
        var w = fx.Scene.Physics;
        // The count is read here rather than written out, so only the difference matters: the
        // three links and the weight are under the rope entity, while the hook is not and stays.
        int bodies = w.BodyCount;
        var probe = links[1].Position2D;
        Assert.NotNull(w.OverlapPoint(probe));

        rope.SetActive(false);
        // The counts are checked before any step, so deactivating must take bodies and joints out
        // straight away.
        Assert.Equal(bodies - 4, w.BodyCount);
        Assert.Equal(0, w.JointCount);
        Assert.Null(w.OverlapPoint(probe));
        fx.Seconds(0.5);
        Assert.Equal(probe, links[1].Position2D); // nothing moves while out of the world

        rope.SetActive(true);
        Assert.Equal(bodies, w.BodyCount);
        Assert.Equal(4, w.JointCount);
        fx.Seconds(1);
        // The joints must hold after coming back: a hinge restored with wrong anchors would show
        // as a gap or as a middle link hanging elsewhere.
        Assert.All(links.Append(weight), e => Assert.True(Gap(e.GetComponent<HingeJoint2D>()!) < 0.02f));
        Assert.True(MathF.Abs(links[1].Position.Y - probe.Y) < 0.05f);
    }

    [Fact]
    public void BadShapesLogAndMakeNothing()
    {
        var fx = new PhysicsFixture();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => lines.Add(l);
        // Log sinks are shared by the whole process, so the finally block must remove this one
        // even when the body throws.
        Log.AddSink(sink);
        try
        {
            fx.Make("thin", Vector2.Zero, e =>
            {
                // Two corners enclose no area, the box has no size, and the hinge has no Body2D on
                // its entity. None of them may end up in the world.
                Add<PolygonCollider2D>(e, p => p.points = new() { new(0, 0), new(1, 0) });
                Add<BoxCollider2D>(e, b => b.size = Vector2.Zero);
                Add<HingeJoint2D>(e);
            });
            fx.Frames(2);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(lines, l => l.Contains("PolygonCollider2D") && l.Contains("thin"));
        // Two frames have run, yet the hinge must complain just once.
        Assert.Single(lines, l => l.Contains("HingeJoint2D") && l.Contains("no Body2D"));
        Assert.Null(fx.Scene.Physics.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void PolygonsOfManyCornersAndEdgesAreSolid()
    {
        var fx = new PhysicsFixture();
        // Twelve corners stand 30 degrees apart on the unit circle, reversed to run clockwise. Its
        // flat sides come no nearer the centre than about 0.97, so both probe points, at 0.91 and
        // 0.71, are inside.
        var ring = Enumerable.Range(0, 12).Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).Reverse().ToList();
        fx.Make("gear", new Vector2(0, 0), e => Add<PolygonCollider2D>(e, p => p.points = ring));
        // In world terms the chain is a V from y -3 at the ends down to -4 at x 0. The ball drops
        // at x 3, clear of the gear, and rolls inwards; below -4.3 it would have fallen through.
        fx.Make("ramp", new Vector2(0, -3), e => Add<EdgeCollider2D>(e, p => p.points = new() { new(-5, 0), new(0, -1), new(5, 0) }));
        var ball = fx.Make("ball", new Vector2(3, 0), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.2f); });

        Assert.NotNull(fx.Scene.Physics.OverlapPoint(new Vector2(0.9f, 0.1f)));
        Assert.NotNull(fx.Scene.Physics.OverlapPoint(new Vector2(-0.5f, -0.5f)));
        fx.Seconds(4);
        Assert.True(ball.Position.Y > -4.3f, $"the ball rests on the edge chain, at {ball.Position}");
    }
}
