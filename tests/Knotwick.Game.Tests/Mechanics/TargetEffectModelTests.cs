/*
 * Checks, for each MODEL value in a shared table, what a TargetEffect does when it is hit, touched
 * or enabled. Build sets up one object in a fresh fixture with a prop to hide and a prop to retag,
 * a theory then calls HitMe or ReadCollision, and Observe turns the resulting state into a set of
 * Fx flags. The sets are compared whole, so an extra effect fails a test just as a missing one
 * does. The later tests cover what the table leaves out: effects that start on enabling, "ObjDrag"
 * visitors, a blocked level and the drag piece's own zone.
 */
using Knotwick.Engine;

// Each theory reads one column of the shared table and ignores the others.
#pragma warning disable xUnit1026

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>What each model does when hit and on contact, side by side.</summary>
public class TargetEffectModelTests
{
    /// <summary>
    /// Each value is a bit of its own, so a row can join several with | and Observe can add them
    /// one at a time. A cut ROPE, for example, is Sound + BoxOff + Reveal + GoneLater = 1 + 4 + 2 +
    /// 16 = 23.
    /// </summary>
    [Flags]
    public enum Fx
    {
        None = 0,
        Sound = 1,        // its sound was asked for
        Reveal = 2,       // its show/hide lists ran (the delete list went dark at once)
        BoxOff = 4,       // its own collider was switched off
        GoneNow = 8,      // its entity was removed in the same frame
        GoneLater = 16,   // its entity was removed 0.4 s later
        Falls = 32,       // its body was made dynamic
        Swap = 64,        // the tags of its changeTag list were swapped
        VisitorGone = 128,
        /// <summary>
        /// No row of the table expects this, so a win caused by a plain hit or contact fails the
        /// test.
        /// </summary>
        Win = 256,
        Lose = 512,
    }

    private const Fx S = Fx.Sound, R = Fx.Reveal, B = Fx.BoxOff, G = Fx.GoneNow, L = Fx.GoneLater, F = Fx.Falls,
        T = Fx.Swap, V = Fx.VisitorGone, N = Fx.None;

    /// <summary>
    /// Each row feeds four theories: the first result column serves both the direct hit and the hit
    /// on enabling, the other two serve the contact tests. A model without a row is not run by any
    /// of them.
    /// </summary>
    public static TheoryData<MODEL, Fx, Fx, Fx> Table => new()
    {
        // model                     when hit          "Finish" arrives     any other visitor
        { MODEL.SHOWHIDE,            S | R,            R,                   R },
        { MODEL.SCALE,               S | B,            N,                   N },
        { MODEL.CONTRACOBJECT,       S,                N,                   N },
        { MODEL.ROPE,                S | B | R | L,    N,                   N },
        { MODEL.FLOOR,               S,                V | S,               V },   // a lost ember hisses as it goes
        { MODEL.CHANGETAGROPE,       S,                N,                   N },
        { MODEL.ROPECHANGETAG,       S | T | B | R | L | F, N,              N },
        { MODEL.FLOORCHECK,          S,                R | V | Fx.Lose,     V },
        { MODEL.ROPEHARD,            S | B | R | G,    N,                   N },
        { MODEL.DRAG,                N,                N,                   N },
        { MODEL.CONDTTION,           S | B | R | G,    R | V,               V },
        { MODEL.ONLYCONTACT,         S,                R,                   N },
        { MODEL.CONDITIONFLOOR,      S,                V | Fx.Lose,         V },
    };

    /// <summary>
    /// Inside this record Fx is the fixture, not the enum; Observe, outside it, reaches the fixture
    /// as r.Fx and the flags as Fx.
    /// </summary>
    private sealed record Rig(MechanicsFixture Fx, TargetEffect Obj, Entity Hidden, Entity Tagged);

    private static Rig Build(MODEL model)
    {
        var fx = new MechanicsFixture();
        var hidden = fx.Prop("hidden");
        var tagged = fx.Prop("tagged");
        // Observe reports a swap when this tag is no longer "Finish", so the two must stay in
        // step.
        tagged.Tag = "Finish";
        var obj = fx.Effect(model, t =>
        {
            t.sound = new AudioClip("ding", new float[10]);
            t.delete.Add(hidden);
            t.changeTag.Add(tagged);
            t.speed = 10f; // keep any blinking out of the way
        });
        fx.Frames(1);
        return new Rig(fx, obj, hidden, tagged);
    }

    /// <summary>
    /// Must be called straight after the action: what happens at once is read before a frame
    /// passes, and what may come late after the given frames. Pass null for visitor when nothing
    /// touched the object.
    /// </summary>
    private static Fx Observe(Rig r, Entity? visitor, int frames)
    {
        var self = r.Obj.Entity;
        var seen = Fx.None;
        if (self.IsRemoved) seen |= Fx.GoneNow;
        if (!r.Hidden.ActiveSelf) seen |= Fx.Reveal;
        if (r.Obj.boxme is { Enabled: false }) seen |= Fx.BoxOff;
        if (r.Tagged.Tag != "Finish") seen |= Fx.Swap;
        // This reads a state, not a change, so it only means "falls" because the rig's body does
        // not start out dynamic.
        if (r.Obj.rdRope!.BodyType == BodyType.Dynamic) seen |= Fx.Falls;
        if (visitor is not null && visitor.IsRemoved) seen |= Fx.VisitorGone;
        // Remembered before the frames run, so that an object removed at once is not reported as
        // GoneLater too.
        bool goneNow = self.IsRemoved;
        r.Fx.Frames(frames);
        if (!goneNow && self.IsRemoved) seen |= Fx.GoneLater;
        if (r.Fx.Sound.Played.Count > 0) seen |= Fx.Sound;
        if (r.Fx.Wins > 0) seen |= Fx.Win;
        if (r.Fx.Losses > 0) seen |= Fx.Lose;
        return seen;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void HitReactsByModel(MODEL model, Fx whenHit, Fx _, Fx __)
    {
        var r = Build(model);
        r.Obj.HitMe();
        // 0.4 s covers the removal of a cut link; SCALE's own fall waits a full second and is checked on its own
        Assert.Equal(whenHit, Observe(r, null, frames: 30));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void GoalVisitorReactsByModel(MODEL model, Fx _, Fx onFinish, Fx __)
    {
        var r = Build(model);
        var visitor = r.Fx.Visitor("Finish");
        r.Obj.ReadCollision(visitor);
        Assert.Equal(onFinish, Observe(r, visitor, frames: 2));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void OtherVisitorReactsByModel(MODEL model, Fx _, Fx __, Fx onOther)
    {
        var r = Build(model);
        var visitor = r.Fx.Visitor("Untagged");
        r.Obj.ReadCollision(visitor);
        Assert.Equal(onOther, Observe(r, visitor, frames: 2));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void AnObjectThatHitsItselfWhenEnabledReactsAsIfHit(MODEL model, Fx whenHit, Fx _, Fx __)
    {
        // Build is not used here because the object has to start inactive with checkEnable set;
        // the props and values otherwise match it, so the same column applies.
        var fx = new MechanicsFixture();
        var hidden = fx.Prop("hidden");
        var tagged = fx.Prop("tagged");
        tagged.Tag = "Finish";
        var obj = fx.Effect(model, t =>
        {
            t.checkEnable = true;
            t.sound = new AudioClip("ding", new float[10]);
            t.delete.Add(hidden);
            t.changeTag.Add(tagged);
            t.speed = 10f;
        }, active: false);
        fx.Frames(1);
        // Observe follows with no frame between, so ROPEHARD's GoneNow holds only if the removal
        // happens within this call.
        obj.Entity.SetActive(true);
        var r = new Rig(fx, obj, hidden, tagged);
        Assert.Equal(whenHit, Observe(r, null, frames: 30));
    }

    [Theory]
    [InlineData(MODEL.SHOWHIDE, "")]
    [InlineData(MODEL.SCALE, "")]
    [InlineData(MODEL.CONTRACOBJECT, "blink")]
    [InlineData(MODEL.ROPE, "ramp")]
    [InlineData(MODEL.FLOOR, "")]
    [InlineData(MODEL.CHANGETAGROPE, "blink swap")]
    [InlineData(MODEL.ROPECHANGETAG, "")]
    [InlineData(MODEL.FLOORCHECK, "")]
    [InlineData(MODEL.ROPEHARD, "")]
    [InlineData(MODEL.DRAG, "")]
    [InlineData(MODEL.CONDTTION, "")]
    [InlineData(MODEL.ONLYCONTACT, "")]
    [InlineData(MODEL.CONDITIONFLOOR, "")]
    public void EnablingReactsByModel(MODEL model, string expected)
    {
        var fx = new MechanicsFixture();
        var lamp = fx.Prop("lamp", active: false);
        var tagged = fx.Prop("tagged");
        var obj = fx.Effect(model, t =>
        {
            t.show.Add(lamp);
            t.changeTag.Add(tagged);
            t.speed = 0.5f;
            t.gravity = 1f;
        }, body: BodyType.Dynamic);
        // A little longer than the speed of 0.5, so a timed change has come due once; the lamp
        // started dark, so finding it lit counts as a blink.
        fx.Seconds(0.6);
        var seen = new List<string>();
        if (lamp.ActiveSelf) seen.Add("blink");
        if (obj.rdRope!.GravityScale < 0.9f) seen.Add("ramp");
        if (tagged.Tag != "Untagged") seen.Add("swap");
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Theory]
    [InlineData(MODEL.FLOORCHECK)]
    [InlineData(MODEL.CONDTTION)]
    [InlineData(MODEL.CONDITIONFLOOR)]
    public void ObjDragVisitorsAreIgnoredAndKept(MODEL model)
    {
        var r = Build(model);
        var visitor = r.Fx.Visitor("ObjDrag");
        r.Obj.ReadCollision(visitor);
        // The table has these three models remove any other visitor, so None shows that this tag
        // is let through without a loss as well.
        Assert.Equal(Fx.None, Observe(r, visitor, frames: 2));
        // and the goal object is still live for the real visitor
        var finish = r.Fx.Visitor("Finish");
        r.Obj.ReadCollision(finish);
        r.Fx.Frames(1);
        Assert.True(finish.IsRemoved);
    }

    [Fact]
    public void AfterTheOutcomeOnlyAFloorStillSwallowsItsVisitors()
    {
        var fx = new MechanicsFixture();
        var floor = fx.Effect(MODEL.FLOOR);
        var check = fx.Effect(MODEL.FLOORCHECK);
        fx.Frames(1);
        // Set before either contact. In the table FLOORCHECK removes its visitors, so b surviving
        // below comes from this flag.
        fx.Level.blockLv = true;
        var a = fx.Visitor();
        var b = fx.Visitor();
        floor.ReadCollision(a);
        check.ReadCollision(b);
        fx.Frames(1);
        Assert.True(a.IsRemoved);
        Assert.False(b.IsRemoved);
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void ADragPieceReactsOnlyOnReachingItsZone()
    {
        var fx = new MechanicsFixture();
        var hidden = fx.Prop("hidden");
        var tagged = fx.Prop("tagged");
        var extraBox = fx.Make("extra", e => fx.Add<BoxCollider2D>(e));
        var piece = fx.Effect(MODEL.DRAG, t =>
        {
            t.sound = new AudioClip("click", new float[10]);
            t.delete.Add(hidden);
            t.changeTag.Add(tagged);
            t.boxOnOff.Add(extraBox.GetComponent<BoxCollider2D>());
            t.speed = 0.2f;
        });
        fx.Frames(1);
        // Neither a hit nor a "Finish" visitor may set the piece off; the checks below would catch
        // the sound or the hidden prop.
        piece.HitMe();
        piece.ReadCollision(fx.Visitor("Finish"));
        fx.Frames(2);
        Assert.Empty(fx.Sound.Played);
        Assert.True(hidden.ActiveSelf);

        // The props, both colliders and the body are checked before another frame runs, so these
        // changes must be made within the call itself.
        piece.ReadCollision(fx.Visitor("BoxCheckDrag"));
        Assert.False(hidden.ActiveSelf);
        Assert.False(piece.boxme!.Enabled);
        Assert.False(extraBox.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal("Finish", tagged.Tag); // "Untagged" is neither tag, so it becomes the first
        Assert.Equal(BodyType.Dynamic, piece.rdRope!.BodyType);
        // Longer than the speed of 0.2, by which time the sprite must have faded to nothing and
        // the sound been played exactly once.
        fx.Seconds(0.3);
        Assert.Single(fx.Sound.Played);
        Assert.Equal(0f, piece.sprMe!.Alpha, 3);
        Assert.False(piece.Entity.IsRemoved); // it stays where it landed
    }
}
