/*
 * Hangs chains whose links all start piled on the hook, asks one body to settle, and checks that
 * the connected bodies are at rest after the next step. PiledChain builds each scene, and a second
 * call can hang another chain on the same weight. SettleBeforeNextStep only files the request, so
 * a frame must run before anything is checked. Other tests compare runs with and without a settle,
 * and count the contacts a settled body begins.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;
using static Knotwick.Engine.Tests.Physics.PhysicsFixture;

namespace Knotwick.Engine.Tests.Physics;

/// <summary>Bodies asked to settle come to rest before the next step, alone, and start it from rest.</summary>
public class SettleTests
{
    /// <summary>A chain of <paramref name="links"/> links of 0.3 all piled at the hook (as a rope made from a template is), and a weight at its end.</summary>
    private static (List<Body2D> pieces, Entity weight) PiledChain(PhysicsFixture fx, Vector2 hookAt, Body2D? sharedWeight = null,
        int links = 5, BodyType hookType = BodyType.Static)
    {
        var hook = fx.Make("hook", hookAt, e => Add<Body2D>(e, b => b.bodyType = hookType)).GetComponent<Body2D>()!;
        var pieces = new List<Body2D>();
        var above = hook;
        for (int i = 0; i < links; i++)
        {
            // The closure needs this iteration's body; above itself is reassigned at the end of
            // the loop.
            var prev = above;
            // Every link is made at the hook, so the hinge anchors don't line up until the chain
            // is settled or stepped.
            var link = fx.Make($"link{i}", hookAt, e =>
            {
                Add<Body2D>(e, b => { b.mass = 0.08f; b.linearDamping = 0.3f; b.angularDamping = 0.5f; });
                Add<HingeJoint2D>(e, j =>
                {
                    j.connectedBody = prev;
                    j.autoConfigureConnectedAnchor = false;
                    j.anchor = new Vector2(0, 0.15f);
                    // The first link hangs from the hook's centre, each later one from the lower
                    // end of the link above.
                    j.connectedAnchor = i == 0 ? Vector2.Zero : new Vector2(0, -0.15f);
                });
                Add<BoxCollider2D>(e, c => { c.size = new Vector2(0.1f, 0.3f); c.isTrigger = true; });
            });
            above = link.GetComponent<Body2D>()!;
            pieces.Add(above);
        }
        var last = above;
        // A shared weight is reused where it is and gets a second hinge below, so it then hangs
        // from both chains.
        var weight = sharedWeight?.Entity ?? fx.Make("weight", hookAt - new Vector2(0, 0.3f * links + 0.3f), e =>
        {
            Add<Body2D>(e, b => b.mass = 0.5f);
            Add<CircleCollider2D>(e, c => c.radius = 0.25f);
        });
        fx.Scene.Batch(() => Add<HingeJoint2D>(weight, j =>
        {
            j.connectedBody = last;
            j.autoConfigureConnectedAnchor = false;
            j.connectedAnchor = new Vector2(0, -0.3f);
        }));
        // The weight goes last and the top link first, so callers can use pieces[^1] and
        // pieces[0]; the hook is not in the list.
        pieces.Add(weight.GetComponent<Body2D>()!);
        return (pieces, weight);
    }

    /// <summary>
    /// Max throws on an empty sequence, so at least one body must be passed.
    /// </summary>
    private static float Fastest(IEnumerable<Body2D> bodies) => bodies.Max(b => b.Velocity.Length());

    [Theory]
    [InlineData(BodyType.Static)]
    [InlineData(BodyType.Kinematic)] // held still while the chain settles under it
    public void APiledChainHangsStraightAndStillAfterTheFirstFrame(BodyType hookType)
    {
        var fx = new PhysicsFixture();
        var (pieces, _) = PiledChain(fx, new Vector2(1, 4), hookType: hookType);
        // Only the top link is asked, yet the checks cover the whole chain, so the settle has to
        // reach everything hinged to it.
        fx.Scene.Physics.SettleBeforeNextStep(pieces[0]);
        fx.Frames(1);
        Assert.Equal(1, fx.Scene.Physics.SettlesDone);
        // Five links of 0.3 and an allowance of 0.4 put the bound at y 2.1; a weight that had
        // dropped away would be below it.
        Assert.True(pieces[^1].Entity.Position2D.Y > 4 - 0.3f * 5 - 0.4f, $"the weight fell to {pieces[^1].Entity.Position2D.Y:0.00}");
        Assert.True(Fastest(pieces) < 0.05f, $"moving at {Fastest(pieces):0.000}");
        Assert.All(pieces, b => Assert.True(MathF.Abs(b.Entity.Position2D.X - 1) < 0.01f, $"{b.Entity.Name} at x {b.Entity.Position2D.X:0.000}"));
        Assert.All(pieces, b => Assert.True(Gap(b.Entity.GetComponent<HingeJoint2D>()!) < 0.02f, $"{b.Entity.Name} gap {Gap(b.Entity.GetComponent<HingeJoint2D>()!):0.000} rot {b.Entity.Rotation:0.0} y {b.Entity.Position2D.Y:0.000}"));
        // Keeps the positions right after the settle, so that half a second of ordinary stepping
        // can show whether that pose was truly at rest.
        var first = pieces.Select(b => b.Entity.Position2D).ToList();
        fx.Seconds(0.5);
        for (int i = 0; i < pieces.Count; i++)
            Assert.True(Vector2.Distance(first[i], pieces[i].Entity.Position2D) < 0.02f, $"{pieces[i].Entity.Name} drifted {Vector2.Distance(first[i], pieces[i].Entity.Position2D):0.000}");
    }

    [Fact]
    public void AWeightHeldByTwoChainsSettlesWithBothWhenOneIsAsked()
    {
        var fx = new PhysicsFixture();
        var (left, weight) = PiledChain(fx, new Vector2(-1, 4));
        // The weight was made under the left hook at x -1, so the settle must carry it to x 0,
        // midway between the hooks.
        var (right, _) = PiledChain(fx, new Vector2(1, 4), sharedWeight: weight.GetComponent<Body2D>());
        // Only the left chain is asked; the right one is reached through the weight they share.
        fx.Scene.Physics.SettleBeforeNextStep(left[0]);
        fx.Frames(1);
        var all = left.Concat(right).ToList();
        Assert.True(Fastest(all) < 0.05f, $"moving at {Fastest(all):0.000}");
        Assert.True(MathF.Abs(weight.Position2D.X) < 0.01f, $"the weight is at x {weight.Position2D.X:0.000}, not between the hooks");
        var at = weight.Position2D;
        fx.Seconds(0.5);
        Assert.True(Vector2.Distance(at, weight.Position2D) < 0.02f);
    }

    [Fact]
    public void EverythingElseWaitsAndStepsAsIfNothingHadSettled()
    {
        // Returns only the falling ball and the rising lift, since the chain itself is meant to
        // differ between the two runs.
        static (Vector2 ball, Vector2 lift) Run(bool settle)
        {
            var fx = new PhysicsFixture();
            var (pieces, _) = PiledChain(fx, new Vector2(0, 4));
            var ball = fx.Make("ball", new Vector2(3, 0), e => { Add<Body2D>(e); Add<CircleCollider2D>(e, c => c.radius = 0.2f); });
            var lift = fx.Make("lift", new Vector2(-3, 0), e =>
            {
                Add<Body2D>(e, b => b.bodyType = BodyType.Kinematic);
                Add<BoxCollider2D>(e, c => c.size = new Vector2(1, 0.2f));
            });
            lift.GetComponent<Body2D>()!.Velocity = new Vector2(0, 1);
            if (settle) fx.Scene.Physics.SettleBeforeNextStep(pieces[0]);
            fx.Frames(3);
            return (ball.Position2D, lift.Position2D);
        }
        // Exact equality: if settling advanced the ball or the lift by even part of a step, the
        // positions would differ.
        Assert.Equal(Run(settle: false), Run(settle: true));
    }

    [Fact]
    public void WhatASettledBodyRestsInIsMetAfreshAfterTheSettle()
    {
        var fx = new PhysicsFixture();
        var (pieces, weight) = PiledChain(fx, new Vector2(0, 4), links: 3);
        // the weight comes to rest at y 2.8, inside this box
        var box = fx.Make("box", new Vector2(0, 2.8f), e =>
        {
            // The box spans y 2.3 to 3.3 and, as a trigger, notices the weight without holding it
            // up.
            Add<BoxCollider2D>(e, c => { c.size = new Vector2(1, 1); c.isTrigger = true; });
        });
        var log = Add<ContactLog>(box);
        fx.Scene.Physics.SettleBeforeNextStep(pieces[0]);
        fx.Frames(4);
        // Over four frames the weight must be reported once, neither missed because it settled
        // inside the box nor repeated. Begins from the links are ignored.
        Assert.Single(log.Seen, s => s == "trigger:" + weight.Name);
    }
}
