/*
 * Checks what the physics world tells listeners and what it answers to queries. ContactLog
 * components record each begin as a kind and a name, and the tests compare those lists, whose
 * order is the order in which contacts began. Drop sets up the scene used by most contact tests;
 * the query tests call LineCast and OverlapPoint on a hanging rope or on plain boxes. Callbacks
 * may destroy or disable what they are told about, even in the middle of a frame, and two tests
 * depend on that.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

public class ContactAndQueryTests
{
    /// <summary>A ball dropped through a trigger zone onto a solid floor; every party logs what it is told.</summary>
    private static (PhysicsFixture fx, ContactLog ball, ContactLog zone, ContactLog floor, ContactLog idle) Drop()
    {
        var fx = new PhysicsFixture();
        ContactLog ball = null!, zone = null!, floor = null!, idle = null!;
        fx.Make("floor", new Vector2(0, -0.5f), e => { Add<BoxCollider2D>(e, c => c.size = new Vector2(10, 1)); floor = Add<ContactLog>(e); });
        fx.Make("zone", new Vector2(0, 2), e =>
        {
            Add<BoxCollider2D>(e, c => { c.size = new Vector2(4, 1); c.isTrigger = true; });
            zone = Add<ContactLog>(e);
            // A second, disabled log sits on the zone beside the enabled one, to show that
            // disabled components are not told.
            idle = Add<ContactLog>(e, l => l.Enabled = false);
        });
        fx.Make("ball", new Vector2(0, 4), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.25f); ball = Add<ContactLog>(e); });
        return (fx, ball, zone, floor, idle);
    }

    [Fact]
    public void TriggerAndSolidBeginsAreToldOnceToBothSides()
    {
        var (fx, ball, zone, floor, idle) = Drop();
        fx.Seconds(3); // falls through the zone, lands and rests: contacts going on tell nothing more

        Assert.Equal(new[] { "trigger:zone", "collision:floor" }, ball.Seen);
        Assert.Equal(new[] { "trigger:ball" }, zone.Seen);
        Assert.Equal(new[] { "collision:ball" }, floor.Seen);
        Assert.Empty(idle.Seen);
    }

    /// <summary>A contact begun is a happening but, with no listener that changes anything, not an edit of the scene.</summary>
    [Fact]
    public void ContactsAreHappeningsButNotEdits()
    {
        var (fx, ball, _, _, _) = Drop();
        fx.Frames(1);
        // One frame runs before the counters are read, so that only what happens from here on is
        // counted.
        long happenings = fx.Scene.Happenings, edits = fx.Scene.Edits;
        fx.Seconds(3);
        Assert.Equal(new[] { "trigger:zone", "collision:floor" }, ball.Seen);
        // The count goes up by one per contact, not per listener told: one for the zone and one
        // for the floor.
        Assert.Equal(happenings + 2, fx.Scene.Happenings);
        Assert.Equal(edits, fx.Scene.Edits);
        ball.Entity.Tag = "Player";
        fx.Scene.CreateEntity("more");
        // The tag and the new entity are one edit each, and each edit is a happening too, hence 2
        // more edits and 2 + 2 happenings since the start.
        Assert.Equal(edits + 2, fx.Scene.Edits);
        Assert.Equal(happenings + 4, fx.Scene.Happenings);
    }

    [Fact]
    public void SwitchingTheZoneToSolidMakesTheBallLandOnIt()
    {
        var (fx, ball, zone, _, _) = Drop();
        zone.Entity.GetComponent<BoxCollider2D>()!.IsTrigger = false;
        fx.Seconds(2);
        Assert.Equal(new[] { "collision:zone" }, ball.Seen);
        // The zone's top is at 2.5 and the ball's radius is 0.25, so it rests at about 2.75.
        Assert.InRange(ball.Entity.Position.Y, 2.7f, 2.8f);

        // Taking away the support must wake the resting ball, or it would hang in the air and
        // never meet the floor.
        zone.Entity.GetComponent<BoxCollider2D>()!.Enabled = false;
        fx.Seconds(2);
        Assert.Equal(new[] { "collision:zone", "collision:floor" }, ball.Seen);
    }

    [Fact]
    public void AZoneMovedByHandOntoARestingBallStillBegins()
    {
        var (fx, ball, zone, _, _) = Drop();
        var zoneEntity = zone.Entity;
        zoneEntity.Position = new Vector3(20, 2, 0); // out of the way while the ball lands and falls asleep
        fx.Seconds(4);
        Assert.Equal(new[] { "collision:floor" }, ball.Seen);

        // This is the height at which the ball's centre rests. Nothing else moves, so the begin
        // must come from the hand move alone, though the ball sleeps.
        zoneEntity.Position = new Vector3(0, 0.25f, 0);
        fx.Frames(2);
        Assert.Equal(new[] { "collision:floor", "trigger:zone" }, ball.Seen);
    }

    [Fact]
    public void DestroyingAndDisablingInsideACallbackIsSafe()
    {
        var (fx, ball, zone, floor, _) = Drop();
        // The callback removes the other side of the contact, switches off its own collider and
        // then queries the world, all while contacts are being told.
        zone.OnTrigger = (me, other) =>
        {
            me.Scene.Destroy(other);
            me.Entity.GetComponent<BoxCollider2D>()!.Enabled = false;
            me.Scene.Physics.LineCast(new Vector2(-5, 2), new Vector2(5, 2));
        };
        int bodies = fx.Scene.Physics.BodyCount;
        fx.Seconds(2);
        Assert.Equal(new[] { "trigger:ball" }, zone.Seen);
        Assert.True(ball.Entity.IsRemoved);
        // Only the ball's body goes, since disabling the zone's collider takes no body away. The
        // floor hears nothing because the ball never gets that far.
        Assert.Equal(bodies - 1, fx.Scene.Physics.BodyCount);
        Assert.Empty(floor.Seen);
    }

    [Fact]
    public void WhatACallbackDestroysLeavesTheWorldBeforeTheNextStep()
    {
        var fx = new PhysicsFixture();
        ContactLog zone = null!, floor = null!;
        // The floor's top is at 1.9, just under the zone's bottom at 1.95, and the ball starts
        // with its lower edge at 2.7 moving down at 18. It would reach both within one frame, so a
        // removal put off to the frame's end would let the floor log it.
        fx.Make("floor", new Vector2(0, 1.4f), e => { Add<BoxCollider2D>(e, c => c.size = new Vector2(10, 1)); floor = Add<ContactLog>(e); });
        fx.Make("zone", new Vector2(0, 2.25f), e =>
        {
            Add<BoxCollider2D>(e, c => { c.size = new Vector2(4, 0.6f); c.isTrigger = true; });
            zone = Add<ContactLog>(e, l => l.OnTrigger = (me, other) => me.Scene.Destroy(other));
        });
        var ball = fx.Make("ball", new Vector2(0, 2.95f), e => { Add<Body2D>(e, b => b.Velocity = new Vector2(0, -18)); Add<CircleCollider2D>(e, c => c.radius = 0.25f); });

        fx.Scene.Step(3 * Dt); // one frame of three steps: the zone begins in the second, the floor would in the third
        Assert.Equal(new[] { "trigger:ball" }, zone.Seen);
        Assert.Empty(floor.Seen);
        Assert.True(ball.IsRemoved);
    }

    [Fact]
    public void LineThroughThreeLinksReturnsThemNearestFirst()
    {
        var fx = new PhysicsFixture();
        var (_, links, _) = fx.Rope(new Vector2(0, 5), links: 3);
        fx.Seconds(1);
        var w = fx.Scene.Physics;

        // a vertical swipe down along the chain meets the top link first
        var down = w.LineCast(new Vector2(0, 5.1f), new Vector2(0, 4.0f));
        Assert.Equal(new[] { "link0", "link1", "link2" }, down.Select(h => h.Entity.Name));
        Assert.True(down[0].Distance < down[1].Distance && down[1].Distance < down[2].Distance);
        // Distance is measured from the start of the line at y 5.1, so the top link is met close
        // to the hook's height of 5.
        Assert.InRange(down[0].Distance, 0.05f, 0.15f);

        var up = w.LineCast(new Vector2(0, 4.0f), new Vector2(0, 5.1f));
        Assert.Equal(new[] { "link2", "link1", "link0" }, up.Select(h => h.Entity.Name));

        // The rope's links are triggers, so leaving triggers out empties the same line.
        Assert.Empty(w.LineCast(new Vector2(0, 5.1f), new Vector2(0, 4.0f), includeTriggers: false));
        Assert.Empty(w.LineCast(new Vector2(1, 5), new Vector2(1, 3)));

        // starting inside a link meets it at once; a swipe across meets just the one
        var inside = w.LineCast(links[1].Position2D, links[1].Position2D + new Vector2(0, -1));
        // The count is checked first so that an empty result fails with a message and not on the
        // index below.
        Assert.True(inside.Count > 0, "nothing met from inside link1");
        Assert.Equal(("link1", 0f), (inside[0].Entity.Name, inside[0].Distance));
        var across = w.LineCast(new Vector2(-1, links[1].Position.Y), new Vector2(1, links[1].Position.Y));
        Assert.Equal(new[] { "link1" }, across.Select(h => h.Entity.Name));

        // passed-over colliders are left out, wherever they are met
        var skipped = w.LineCast(new Vector2(0, 5.1f), new Vector2(0, 4.0f), skip: c => c.Entity.Name == "link1");
        Assert.Equal(new[] { "link0", "link2" }, skipped.Select(h => h.Entity.Name));
        // A line without length would report only link1 here, so skipping that leaves nothing.
        Assert.Empty(w.LineCast(links[1].Position2D, links[1].Position2D, skip: c => c.Entity.Name == "link1"));
    }

    [Fact]
    public void OverlapPointFindsTheColliderThereAndHonoursTriggers()
    {
        var fx = new PhysicsFixture();
        BoxCollider2D solid = null!, zone = null!;
        fx.Make("solid", new Vector2(0, 0), e => solid = Add<BoxCollider2D>(e));
        fx.Make("zone", new Vector2(3, 0), e => zone = Add<BoxCollider2D>(e, c => c.isTrigger = true));
        var w = fx.Scene.Physics;
        Assert.Same(solid, w.OverlapPoint(new Vector2(0.4f, 0.4f)));
        Assert.Same(zone, w.OverlapPoint(new Vector2(3, 0)));
        Assert.Null(w.OverlapPoint(new Vector2(3, 0), includeTriggers: false));
        Assert.Null(w.OverlapPoint(new Vector2(1.5f, 0)));

        // a line from a point to itself reports what contains the point
        Assert.Equal(new[] { zone }, w.LineCast(new Vector2(3, 0), new Vector2(3, 0)).Select(h => (Collider2D)h.Collider));
        Assert.Empty(w.LineCast(new Vector2(3, 0), new Vector2(3, 0), includeTriggers: false));
        Assert.Empty(w.LineCast(new Vector2(1.5f, 0), new Vector2(1.5f, 0)));

        // a passed-over collider uncovers the one beneath it
        BoxCollider2D under = null!;
        fx.Make("under", new Vector2(3, 0), e => under = Add<BoxCollider2D>(e));
        Assert.Same(zone, w.OverlapPoint(new Vector2(3, 0)));
        Assert.Same(under, w.OverlapPoint(new Vector2(3, 0), skip: c => c == zone));
    }

    [Fact]
    public void BoxTriggersReportBeginOverlapWhileMovingWithAnEntity()
    {
        var fx = new PhysicsFixture();
        ContactLog trap = null!, mover = null!;
        fx.Make("trap", new Vector2(0, 0), e => { Add<BoxTrigger3D>(e); trap = Add<ContactLog>(e); });
        var cart = fx.Make("cart", new Vector2(-3, 0));
        var rider = fx.Make("rider", new Vector2(0, 0), e => { Add<BoxTrigger3D>(e, b => b.size = new Vector3(0.5f, 0.5f, 0.5f)); mover = Add<ContactLog>(e); }, cart);
        // This box shares the trap's x and y but lies 5 away in z. It would show up in the lists
        // if depth were not compared.
        fx.Make("far", new Vector2(0, 0), e => { Add<BoxTrigger3D>(e, b => b.center = new Vector3(0, 0, 5)); });

        // The cart goes 120 × 0.05 = 6 units, from x -3 to 3. The rider overlaps the trap for many
        // frames but only the first may be logged.
        for (int i = 0; i < 120; i++) { cart.Position += new Vector3(0.05f, 0, 0); fx.Frames(1); } // in and through
        Assert.Equal(new[] { "trigger3d:rider" }, trap.Seen);
        Assert.Equal(new[] { "trigger3d:trap" }, mover.Seen);

        // The same 6 units back, in steps of 0.1, give one more begin, since leaving has ended the
        // first overlap.
        for (int i = 0; i < 60; i++) { cart.Position -= new Vector3(0.1f, 0, 0); fx.Frames(1); } // out and back through
        Assert.Equal(2, trap.Seen.Count);

        // While the rider is inactive the cart is put at the trap's centre, so it wakes already
        // inside and the third begin comes without any movement.
        rider.SetActive(false);
        cart.Position = Vector3.Zero;
        fx.Frames(3);
        rider.SetActive(true);
        fx.Frames(3);
        Assert.Equal(3, trap.Seen.Count); // coming back inside counts as beginning again
    }
}
