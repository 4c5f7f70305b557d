/*
 * Drives TargetEffect objects through their models and checks what happens over time. Most tests
 * build an object with Effect, run a frame so that it has started, call HitMe, then step the scene
 * and compare states with the delays that were set. Sounds are read from the recording manager,
 * which stores the scene time of each call. The second class covers reveals and fades that have to
 * finish although the object that began them, or the parent of their target, is gone or hidden.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

public class TargetEffectBehaviourTests
{
    [Theory]
    [InlineData("Finish", "Player")]
    [InlineData("Player", "Finish")]
    [InlineData("Untagged", "Finish")]
    [InlineData("Link", "Finish")]
    public void TagSwap(string before, string after)
    {
        var fx = new MechanicsFixture();
        var e = fx.Prop("p");
        e.Tag = before;
        // The empty entry comes first to show that it does not stop the swap of the next one. A
        // speed of 100 puts the timed flip far away, so the direct call below makes the only swap.
        var obj = fx.Effect(MODEL.CHANGETAGROPE, t => { t.changeTag.Add(null); t.changeTag.Add(e); t.speed = 100; });
        fx.Frames(1);
        obj.ChangeTagRope();
        Assert.Equal(after, e.Tag);
    }

    [Fact]
    public void BlinkingFlipsBothListsEverySpeedSecondsUntilSwitchedOff()
    {
        var fx = new MechanicsFixture();
        var shown = fx.Prop("starts hidden", active: false);
        var hidden = fx.Prop("starts shown");
        var blink = fx.Effect(MODEL.CONTRACOBJECT, t => { t.speed = 0.5f; t.show.Add(shown); t.delete.Add(hidden); t.show.Add(null); });
        var trace = new List<(double t, bool a, bool b)>();
        // A hundred frames are about 1.67 s, room for flips at 0.5, 1.0 and 1.5 s. The first frame
        // records the starting state, which makes four entries in all.
        for (int i = 0; i < 100; i++)
        {
            fx.Frames(1);
            if (trace.Count == 0 || trace[^1].a != shown.ActiveSelf) trace.Add((fx.Scene.Time, shown.ActiveSelf, hidden.ActiveSelf));
        }
        // shows first, 0.5 s after being enabled, then every 0.5 s; the two lists always opposite
        Assert.Equal(new[] { false, true, false, true }, trace.Select(x => x.a));
        Assert.All(trace, x => Assert.NotEqual(x.a, x.b));
        // Entry 0 is the starting state, so timing is checked from 1 on. The margin of one and a
        // half frames does not grow with i: flips that each came a frame later than the last would
        // fail by the second.
        for (int i = 1; i < trace.Count; i++)
            Assert.InRange(trace[i].t, 0.5 * i - 0.001, 0.5 * i + 1.5 / 60);

        blink.Entity.SetActive(false);
        var frozen = shown.ActiveSelf;
        fx.Seconds(1.2);
        Assert.Equal(frozen, shown.ActiveSelf);
    }

    [Fact]
    public void TagBlinkingSwapsTagsWithEveryFlip()
    {
        var fx = new MechanicsFixture();
        var lamp = fx.Prop("lamp");
        var ledge = fx.Prop("ledge");
        ledge.Tag = "Finish";
        fx.Effect(MODEL.CHANGETAGROPE, t => { t.speed = 0.25f; t.show.Add(lamp); t.changeTag.Add(ledge); });
        // Checked just after the first flip at 0.25 s, then at 0.52 s, just after the second. The
        // lamp starts shown, so the first flip hides it.
        fx.Seconds(0.27);
        Assert.Equal((false, "Player"), (lamp.ActiveSelf, ledge.Tag));
        fx.Seconds(0.25);
        Assert.Equal((true, "Finish"), (lamp.ActiveSelf, ledge.Tag));
    }

    [Fact]
    public void AFreshRopeLinkGainsItsWeightOverThreeSeconds()
    {
        var fx = new MechanicsFixture();
        var link = fx.Effect(MODEL.ROPE, t => t.gravity = 2f, body: BodyType.Dynamic);
        // Read before any frame has run: the scale must be zero as soon as the link wakes, or it
        // would fall at full weight in its first step.
        Assert.Equal(0f, link.rdRope!.GravityScale);
        fx.Seconds(1.5);
        // A straight ramp to 2 would be at 1.0 after half of its three seconds. The range asks for
        // one that rises faster at first; a quadratic ease-out, for one, gives 2 * 0.75 = 1.5.
        Assert.InRange(link.rdRope.GravityScale, 1.3f, 1.7f); // eased, on its way
        fx.Seconds(1.6);
        Assert.Equal(2f, link.rdRope.GravityScale);
        // enabled again: weightless again, one ramp only
        link.Entity.SetActive(false);
        link.Entity.SetActive(true);
        Assert.Equal(0f, link.rdRope.GravityScale);
        fx.Seconds(3.1);
        Assert.Equal(2f, link.rdRope.GravityScale);
    }

    [Fact]
    public void CuttingALinkPlaysItsSoundFadesRevealsAndLeaves()
    {
        var fx = new MechanicsFixture();
        var glow = fx.Prop("glow");
        var spark = fx.Prop("spark", active: false);
        var clip = new AudioClip("snip", new float[10]);
        var link = fx.Effect(MODEL.ROPE, t =>
        {
            t.sound = clip;
            t.timePlay = 0.2f;
            t.fadeOff.Add(glow);
            t.show.Add(spark);
            t.delay = 0.25f;
        }, hinge: true);
        fx.Frames(1);
        // The checks fall 0.1, 0.3 and 0.45 s after this moment. Between them lie the sound at
        // 0.2, the reveal at 0.25, the end of the fade at 0.3 and the removal at 0.4.
        double cutAt = fx.Scene.Time;
        link.HitMe();
        Assert.False(link.boxme!.Enabled);
        Assert.False(link.hingeMe!.Enabled);
        fx.Seconds(0.1);
        Assert.Empty(fx.Sound.Played);
        Assert.False(spark.ActiveSelf);
        fx.Seconds(0.2);
        Assert.Equal(clip, Assert.Single(fx.Sound.Played).clip);
        // A timed event happens on the first frame at or after its due time, hence the frame and a
        // half above 0.2; the small slack below is for rounding.
        Assert.InRange(fx.Sound.Played[0].at - cutAt, 0.2 - 1e-6, 0.2 + 1.5 / 60);
        Assert.Equal(0f, glow.GetComponent<SpriteRenderer>()!.Alpha, 3); // faded out in 0.3 s
        Assert.True(spark.ActiveSelf);
        Assert.False(link.Entity.IsRemoved);
        fx.Seconds(0.15);
        Assert.True(link.Entity.IsRemoved);
    }

    [Fact]
    public void ACutLinkSwitchedOffBeforeItGoesStillGoes()
    {
        var fx = new MechanicsFixture();
        var link = fx.Effect(MODEL.ROPE, hinge: true);
        fx.Frames(1);
        link.HitMe();
        fx.Seconds(0.1);
        // Switched off 0.1 s after the cut and checked at 0.45 s, so the removal due at 0.4 s must
        // not depend on the link staying active.
        link.Entity.SetActive(false);
        fx.Seconds(0.35);
        Assert.True(link.Entity.IsRemoved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AScaledPropScalesAndOnlyFallsAndFadesWithoutNoFade(bool noFade)
    {
        var fx = new MechanicsFixture();
        var prop = fx.Effect(MODEL.SCALE, t => { t.scaleTo = new Vector3(2, 2, 1); t.speed = 0.5f; t.noFade = noFade; });
        fx.Frames(1);
        prop.HitMe();
        Assert.False(prop.boxme!.Enabled);
        fx.Seconds(0.6);
        Assert.Equal(new Vector3(2, 2, 1), prop.Entity.LocalScale);
        // The scaling takes 0.5 s, and just after it the body is still Static in both cases. The
        // fall and fade come within the next second, and only when noFade is off.
        Assert.Equal(BodyType.Static, prop.rdRope!.BodyType);
        fx.Seconds(1.0);
        Assert.Equal(noFade ? BodyType.Static : BodyType.Dynamic, prop.rdRope.BodyType);
        Assert.Equal(noFade ? 1f : 0f, prop.sprMe!.Alpha, 3);
    }

    [Fact]
    public void AnObjectThatHitsItselfWhenEnabledFiresTheMomentItIsRevealed()
    {
        var fx = new MechanicsFixture();
        var far = fx.Prop("far");
        // Created inactive, so checkEnable has not fired yet; the check that far is still shown
        // proves that before the first object reveals this one.
        var chained = fx.Effect(MODEL.SHOWHIDE, t => { t.checkEnable = true; t.delete.Add(far); }, name: "chained", active: false);
        var first = fx.Effect(MODEL.SHOWHIDE, t => t.show.Add(chained.Entity));
        fx.Frames(1);
        Assert.True(far.ActiveSelf);
        first.HitMe();
        fx.Frames(1); // a reveal with no delay happens in the next frame
        Assert.True(chained.Entity.ActiveSelf);
        Assert.False(far.ActiveSelf);
    }

    [Fact]
    public void ASkeletonFadeOutFromHalfTakesHalfTheTime()
    {
        var fx = new MechanicsFixture();
        var host = fx.Effect(MODEL.SHOWHIDE);
        var ske = fx.Prop("ske", skeleton: true).GetComponent<Skeleton>()!;
        fx.Frames(1);
        ske.Alpha = 0.5f;
        double start = fx.Scene.Time;
        // The 0.1 s is the time for a full fade, so starting from an alpha of 0.5 should take 0.05
        // s.
        host.StartCoroutine(host.chaychay(ske, 0.1f, false));
        int frames = 0;
        // The limit of 60 frames ends the loop if the fade never finishes; the range check below
        // then fails instead of the test hanging.
        while (ske.Alpha > 0f && frames < 60) { fx.Frames(1); frames++; }
        Assert.InRange(fx.Scene.Time - start, 0.05 - 1e-6, 0.05 + 1.5 / 60);
    }

    [Fact]
    public void RevealAndFadeOffAlsoDriveSkeletons()
    {
        var fx = new MechanicsFixture();
        var inShow = fx.Prop("in", active: false, skeleton: true);
        var outFade = fx.Prop("out", skeleton: true);
        var obj = fx.Effect(MODEL.SHOWHIDE, t => { t.show.Add(inShow); t.fadeOff.Add(outFade); });
        fx.Frames(1);
        obj.HitMe();
        // Two frames are enough for the reveal to begin but not for its fade to end, so the
        // skeleton is caught partly visible.
        fx.Frames(2);
        var s = inShow.GetComponent<Skeleton>()!;
        Assert.InRange(s.Alpha, 0.01f, 0.99f); // on its way in
        fx.Seconds(0.35);
        Assert.Equal(1f, s.Alpha);
        Assert.Equal(1f, inShow.GetComponent<SpriteRenderer>()!.Alpha);
        Assert.Equal(0f, outFade.GetComponent<Skeleton>()!.Alpha);
        Assert.Equal(0f, outFade.GetComponent<SpriteRenderer>()!.Alpha, 3);
    }
}

public class DelayedRevealTests
{
    /// <summary>A hard-cut link that destroys itself the frame it is hit, revealing a sprite-and-skeleton entity later.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectGoneBeforeItsRevealStillRevealsFullyOpaque(bool withController)
    {
        // Without a controller GameController.instance stays null, so the reveal has to work with
        // neither the cutter nor a controller to carry it. The fixture's Wins and Losses cannot be
        // read in that case.
        var fx = new MechanicsFixture(withController);
        var lit = fx.Prop("lit", active: false, skeleton: true);
        var plain = fx.Prop("plain", active: false);
        var cutter = fx.Effect(MODEL.ROPEHARD, t => { t.show.Add(lit); t.show.Add(null); t.show.Add(plain); t.delay = 0.5f; });
        fx.Frames(1);
        cutter.HitMe();
        fx.Frames(1);
        Assert.Null(cutter.Entity.Parent); // removed from the tree at the end of its frame
        // One frame plus 0.45 s is about 0.47 s, just short of the 0.5 s delay; the next 0.1 s
        // passes it. The last 0.4 s leaves time for the fade in.
        fx.Seconds(0.45);
        Assert.False(lit.ActiveSelf);
        fx.Seconds(0.1);
        Assert.True(lit.ActiveSelf);
        Assert.True(plain.ActiveSelf);
        fx.Seconds(0.4);
        Assert.Equal(1f, lit.GetComponent<SpriteRenderer>()!.Alpha);
        Assert.Equal(1f, lit.GetComponent<Skeleton>()!.Alpha);
        Assert.Equal(1f, plain.GetComponent<SpriteRenderer>()!.Alpha);
    }

    /// <summary>Hard-cut objects go the frame they are hit, and a cut link 0.4 s later: the skeleton fades they start finish all the same.</summary>
    [Theory]
    [InlineData(MODEL.ROPEHARD, 0f, true)]
    [InlineData(MODEL.CONDTTION, 0f, false)]
    [InlineData(MODEL.ROPE, 0.35f, true)]
    public void SkeletonFadesOutliveTheObjectThatStartedThem(MODEL model, float delay, bool withController)
    {
        var fx = new MechanicsFixture(withController);
        var dim = fx.Prop("dim", skeleton: true);
        var lit = fx.Prop("lit", active: false, skeleton: true);
        // With ROPE the delay of 0.35 s starts the fade in only 0.05 s before the link is removed
        // at 0.4 s, so the removal falls in the middle of it. The other two models start both
        // fades after the object is already going.
        var obj = fx.Effect(model, t => { t.fadeOff.Add(dim); t.show.Add(lit); t.delay = delay; }, hinge: true);
        fx.Frames(1);
        obj.HitMe();
        fx.Seconds(1);
        Assert.True(obj.Entity.IsRemoved);
        Assert.Equal(0f, dim.GetComponent<Skeleton>()!.Alpha);
        Assert.True(lit.ActiveSelf);
        Assert.Equal(1f, lit.GetComponent<Skeleton>()!.Alpha);
    }

    [Fact]
    public void ARevealedEntityUnderAHiddenParentIsOpaqueWhenItsParentShows()
    {
        var fx = new MechanicsFixture();
        var shelf = fx.Prop("shelf", active: false);
        Entity lamp = null!;
        fx.Make("lamp", e => { fx.Add<Skeleton>(e); lamp = e; }, parent: shelf);
        // The lamp is off by its own flag as well as by its parent's. The reveal turns on only its
        // own, so it stays out of sight until the shelf shows.
        lamp.SetActive(false);
        var obj = fx.Effect(MODEL.SHOWHIDE, t => t.show.Add(lamp));
        fx.Frames(1);
        obj.HitMe();
        // The reveal happens while the shelf is still hidden, so the lamp must reach full alpha
        // even though it is not active in the hierarchy.
        fx.Seconds(0.2);
        shelf.SetActive(true);
        Assert.True(lamp.ActiveInHierarchy);
        Assert.Equal(1f, lamp.GetComponent<Skeleton>()!.Alpha);
    }

    [Fact]
    public void TheRevealOfAnEntityDestroyedMeanwhileIsSkipped()
    {
        var fx = new MechanicsFixture();
        var gone = fx.Prop("gone", active: false);
        var obj = fx.Effect(MODEL.SHOWHIDE, t => { t.show.Add(gone); t.delay = 0.2f; });
        fx.Frames(1);
        obj.HitMe();
        // Destroyed after the hit but before the reveal is due at 0.2 s, so the pending reveal
        // meets an entity that no longer exists and must neither throw nor switch it on.
        fx.Scene.Destroy(gone);
        fx.Seconds(0.3);
        Assert.False(gone.ActiveSelf);
    }
}
