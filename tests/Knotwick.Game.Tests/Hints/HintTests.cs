/*
 * Checks the hint pieces in small scenes built by hand, with no level file. MakeGuide and MakeHand
 * assemble the entities and return them in a record, so a test can switch single ones on or off
 * and read them back. The guide tests act through SelectStep, ControlHintList, the level's Hint
 * call or a marker's active state, and compare at once which steps are on. The hand and follower
 * tests run the scene's clock instead, so their results depend on elapsed frames.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Hints;

/// <summary>The hint's list rule and markers, the tutorial hand's passes, and the follower.</summary>
public class HintTests
{
    private sealed record Guide(ControllerHint Hint, Entity A, Entity B, Entity Step0, Entity Step1, Entity Step2);

    /// <summary>Three steps, the first two paired with objects A and B, the third with none.</summary>
    private static Guide MakeGuide(MechanicsFixture fx, bool aActive, bool bActive)
    {
        var a = fx.Make("A", _ => { }, active: aActive);
        var b = fx.Make("B", _ => { }, active: bActive);
        // Assigned inside the callback below, so this relies on Make having run it before it
        // returns.
        ControllerHint hint = null!;
        var root = fx.Make("Guide", e => hint = fx.Add<ControllerHint>(e));
        // Steps start hidden, so one that is shown later was switched on by the hint.
        var steps = Enumerable.Range(0, 3).Select(i => fx.Make("Step" + i, _ => { }, root, active: false)).ToArray();
        hint.stepHint = steps.Cast<Entity?>().ToArray();
        // Objects pair with steps by index; two objects for three steps leave step 2 outside the
        // list rule.
        hint.objHint = new Entity?[] { a, b };
        return new Guide(hint, a, b, steps[0], steps[1], steps[2]);
    }

    private static (bool, bool, bool) Shown(Guide g) => (g.Step0.ActiveSelf, g.Step1.ActiveSelf, g.Step2.ActiveSelf);

    // The first active object's step wins whatever step was asked for; a step beyond the objects is left as asked.
    [Theory]
    [InlineData(false, true, 0, false, true, false)]
    [InlineData(true, true, 1, true, false, false)]
    [InlineData(true, false, 2, true, false, true)]
    [InlineData(false, false, 2, false, false, true)]
    [InlineData(true, true, 7, false, false, false)] // outside the steps: nothing changes
    public void SelectStepEndsWithTheStepOfTheFirstActiveObject(bool aActive, bool bActive, int asked, bool s0, bool s1, bool s2)
    {
        var fx = new MechanicsFixture();
        var g = MakeGuide(fx, aActive, bActive);
        // With only A active and step 2 asked for, the rule shows step 0 but has no object for
        // step 2, so both end up shown.
        g.Hint.SelectStep(asked);
        Assert.Equal((s0, s1, s2), Shown(g));
        Assert.Equal(asked < 3, g.Hint.playing);
    }

    [Fact]
    public void AReevaluatingMarkerMovesTheHintOnAndWithNoObjectLeftTheLastStepStays()
    {
        var fx = new MechanicsFixture();
        var g = MakeGuide(fx, true, true);
        var marker = fx.Make("Gone", e => fx.Add<ChangeIDHint>(e, m => m.checkModelHint = true), g.Hint.Entity);
        g.Hint.SelectStep(0);
        Assert.Equal((true, false, false), Shown(g));

        // A must be off before the marker goes, because the new look at the list reads the
        // objects' state at that moment.
        g.A.SetActive(false);
        marker.SetActive(false); // the marker disappears: the list is looked at again
        Assert.Equal((false, true, false), Shown(g));
        Assert.Same(g.B, g.Hint.hintPlaying);

        g.B.SetActive(false);
        g.Hint.ControlHintList(); // nothing active: B's step stays, the others are hidden
        Assert.Equal((false, true, false), Shown(g));

        // with an empty object list the rule does nothing: the chosen step stays
        var bare = MakeGuide(fx, true, true);
        // A and B are still active, so only the empty list keeps step 0 from being shown as well.
        bare.Hint.objHint = Array.Empty<Entity?>();
        bare.Hint.SelectStep(2);
        Assert.Equal((false, false, true), Shown(bare));
    }

    [Fact]
    public void ASelectingMarkerOnlyChoosesUntilAHintIsPlayed_ThenShowsItsStepEvenAfterHideHint()
    {
        var fx = new MechanicsFixture();
        var g = MakeGuide(fx, true, true);
        g.Hint.objHint = Array.Empty<Entity?>();
        // the marker sits deeper in the guide: the search goes up from its parent
        var holder = fx.Make("Markers", _ => { }, g.Hint.Entity);
        // Both markers are made inactive, so switching one on is the event that sends its step
        // number.
        var toOne = fx.Make("ToOne", e => fx.Add<ChangeIDHint>(e, m => m.idhintSend = 1), holder, active: false);
        var toTwo = fx.Make("ToTwo", e => fx.Add<ChangeIDHint>(e, m => m.idhintSend = 2), holder, active: false);

        toOne.SetActive(true);
        Assert.Equal(1, g.Hint.idHint);
        Assert.Equal((false, false, false), Shown(g));

        fx.Level.tutorial = g.Hint;
        // Plays the step the marker left in idHint, here 1.
        fx.Level.Hint(true);
        Assert.Equal((false, true, false), Shown(g));
        fx.Level.Hint(false);
        Assert.Equal((false, false, false), Shown(g));
        // Hiding the step does not end the playing state, and the next marker then shows its step
        // straight away.
        Assert.True(g.Hint.playing);

        toTwo.SetActive(true);
        Assert.Equal((2, false, false, true), (g.Hint.idHint, g.Step0.ActiveSelf, g.Step1.ActiveSelf, g.Step2.ActiveSelf));
    }

    // ---- the hand ----

    private sealed record Hand(Tutorial Tut, Entity Mover, Entity Pic, Entity Slash, Skeleton Ske);

    private static Hand MakeHand(MechanicsFixture fx, params Vector2[] points)
    {
        var pts = points.Select((p, i) => fx.Make("p" + i, e => e.Position = new Vector3(p, 0))).ToList();
        Entity mover = null!, pic = null!, slash = null!;
        Skeleton ske = null!;
        Tutorial tut = null!;
        fx.Make("HintHand", root =>
        {
            mover = fx.Scene.CreateEntity("Tip", root);
            // Starts off the path, so finding the tip at x 0 while the hand is still hidden proves
            // that the tutorial placed it there.
            mover.Position = new Vector3(5, 5, 0);
            pic = fx.Scene.CreateEntity("Hand", mover);
            ske = pic.AddComponent<Skeleton>();
            slash = fx.Scene.CreateEntity("Slash", mover);
            tut = fx.Add<Tutorial>(root, t =>
            {
                t.posMove.AddRange(pts);
                // In units a second: drawing from about 0.63 s, the tip is at (0.9 - 0.63) * 2 =
                // 0.54 at 0.9 s.
                t.speednow = 2;
                t.objMove = mover; t.animMe = ske; t.slash = slash;
            });
        });
        return new Hand(tut, mover, pic, slash, ske);
    }

    // Two points 2 apart at 2 a second: shown at 0.3 s playing "in", slash and move at 0.63, at the end by about
    // 1.6 s (slash gone), hidden at about 2.2, the next pass at about 3.2, drawing from about 3.55.
    [Theory]
    [InlineData(0.2, false, false, 0.0)]
    [InlineData(0.4, true, false, 0.0)]
    [InlineData(0.9, true, true, 0.54)]
    [InlineData(1.8, true, false, 2.0)]
    [InlineData(2.4, false, false, 2.0)]
    [InlineData(3.35, true, false, 0.0)]
    [InlineData(3.8, true, true, 0.5)]
    public void TheHandShowsUpDrawsTheSlashAlongThePathAndRepeats(double t, bool visible, bool slash, double x)
    {
        var fx = new MechanicsFixture();
        var h = MakeHand(fx, new Vector2(0, 1), new Vector2(2, 1));
        double start = fx.Scene.Time;
        while (fx.Scene.Time - start < t - 1e-9) fx.Frames(1);
        Assert.Equal((visible, slash), (h.Pic.ActiveSelf, h.Slash.ActiveSelf));
        // At 2 units a second, 0.08 allows for 0.04 s of travel either way.
        Assert.InRange(h.Mover.Position.X, x - 0.08, x + 0.08);
        Assert.Equal(1f, h.Mover.Position.Y, 3);
        if (visible) Assert.Equal(("in", false), (h.Ske.CurrentAnimation(), h.Ske.Tracks[0].Loop));
    }

    [Fact]
    public void AHandWithOnePointJustShows_AndAHandSwitchedOffMidPassStartsOverHidden()
    {
        var fx = new MechanicsFixture();
        var one = MakeHand(fx, new Vector2(-1, 0));
        fx.Seconds(0.4);
        Assert.True(one.Pic.ActiveSelf);
        fx.Seconds(3);
        Assert.Equal((true, false, -1f), (one.Pic.ActiveSelf, one.Slash.ActiveSelf, one.Mover.Position.X));

        var h = MakeHand(fx, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        fx.Seconds(1.0); // drawing
        Assert.True(h.Slash.ActiveSelf);
        h.Tut.Entity.SetActive(false);
        fx.Seconds(0.5);
        h.Tut.Entity.SetActive(true);
        // No frame has run since the hand was switched on, so the reset to the first point cannot
        // wait for an update.
        Assert.Equal((false, false, 0f, 0f), (h.Pic.ActiveSelf, h.Slash.ActiveSelf, h.Mover.Position.X, h.Mover.Position.Y));
        // 0.25 s and then 0.35 s lie either side of the 0.3 s delay, which shows that it is
        // counted afresh.
        fx.Seconds(0.25);
        Assert.False(h.Pic.ActiveSelf);
        fx.Seconds(0.1);
        Assert.True(h.Pic.ActiveSelf);
        // Now 2.35 s into the new pass: two units drawn from about 0.63 s end near 1.63 s, and the
        // tip rests there until the next pass at about 3.2 s.
        fx.Seconds(2.0); // through the corner to the last point
        Assert.InRange(Vector2.Distance(new Vector2(1, 1), h.Mover.Position2D), 0f, Tutorial.ReachDistance);
    }

    [Fact]
    public void AFollowerKeepsToItsTargetsWorldPosition()
    {
        var fx = new MechanicsFixture();
        var parent = fx.Make("Parent", e => e.Position = new Vector3(3, 0, 0));
        // Its world position is (3 + 1, 2, 0.5); a follower copying the local one would land on x
        // 1.
        var target = fx.Make("Target", e => e.LocalPosition = new Vector3(1, 2, 0.5f), parent);
        var f = fx.Make("Follower", e => fx.Add<FollowObj>(e, c => c.follow = target));
        fx.Frames(1);
        Assert.Equal(new Vector3(4, 2, 0.5f), f.Position);
        // Only the parent moves, so the target's local position is unchanged while its world
        // position becomes (0, 1, 0.5).
        parent.Position = new Vector3(-1, -1, 0);
        fx.Frames(1);
        Assert.Equal(new Vector3(0, 1, 0.5f), f.Position);
    }
}
