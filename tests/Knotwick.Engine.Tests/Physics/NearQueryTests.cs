/*
 * Places three colliders around a point and checks what CollidersNear returns: order, gap, nearest
 * point, and the effect of leaving out triggers or skipping a collider. No step is run before the
 * queries.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Physics;

/// <summary>The colliders within a distance of a point, nearest first.</summary>
public class NearQueryTests
{
    [Fact]
    public void Colliders_within_the_radius_come_nearest_first_with_their_gap_and_a_containing_one_at_zero()
    {
        var fx = new PhysicsFixture();
        // a wide flat box (like a plank), a circle further off, and a box out of reach
        var plank = fx.Make("plank", new Vector2(0, 0), e => PhysicsFixture.Add<BoxCollider2D>(e, c => { c.size = new Vector2(2.4f, 0.2f); c.isTrigger = true; }));
        var ball = fx.Make("ball", new Vector2(0.5f, 0.7f), e => PhysicsFixture.Add<CircleCollider2D>(e, c => c.radius = 0.2f));
        fx.Make("far", new Vector2(0, 3), e => PhysicsFixture.Add<BoxCollider2D>(e, c => c.size = new Vector2(1, 1)));

        // The plank's top is at 0.1, a gap of 0.15; the ball's lowest point is at 0.5, a gap of
        // 0.25; the far box starts at 2.5, out of reach.
        var near = fx.Scene.Physics.CollidersNear(new Vector2(0.5f, 0.25f), 0.3f);
        Assert.Equal(new[] { "plank", "ball" }, near.Select(h => h.Entity.Name));
        Assert.Equal(0.15f, near[0].Distance, 2);
        Assert.Equal(0.5f, near[0].Point.X, 2);
        Assert.Equal(0.1f, near[0].Point.Y, 2);
        Assert.Equal(0.25f, near[1].Distance, 2);

        var inside = fx.Scene.Physics.CollidersNear(new Vector2(1, 0), 0.3f);
        Assert.Equal(0f, Assert.Single(inside).Distance);
        // The plank drops out as a trigger and the ball through skip, so nothing is left.
        Assert.Empty(fx.Scene.Physics.CollidersNear(new Vector2(0.5f, 0.25f), 0.3f, includeTriggers: false, skip: c => c.Entity == ball));
        Assert.Same(plank, fx.Scene.Physics.CollidersNear(new Vector2(0.5f, 0.25f), 0.3f, skip: c => c.Entity == ball).Single().Entity);
    }
}
