using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Devices;

/// <summary>The self-running devices on their timings. Times are seconds after the device's first frame.</summary>
public class DeviceTests
{
    private static void RunTo(MechanicsFixture fx, double from, double seconds)
    {
        while (fx.Scene.Time - from < seconds - 1e-9) fx.Frames(1);
    }

    private static UIController Screens(MechanicsFixture fx, UIController.State state)
    {
        var ui = fx.Scene.CreateEntity("UI").AddComponent<UIController>();
        UIController.instance = ui;
        ui.currentState = state;
        return ui;
    }

    // ---- the moving trap ----

    private sealed record Shuttle(MoveTrap Trap, Body2D Body, Entity Pos1, Entity Pos2);

    /// <summary>A kinematic body at (-1, 0) shuttling to (1, 0) and back at 2 units a second, pausing 0.5 s.</summary>
    private static Shuttle MakeShuttle(MechanicsFixture fx, Action<MoveTrap, Entity, Entity>? setup = null)
    {
        var p1 = fx.Make("pos1", e => e.Position = new Vector3(-1, 0, 0));
        var p2 = fx.Make("pos2", e => e.Position = new Vector3(1, 0, 0));
        Body2D body = null!;
        fx.Make("body", e =>
        {
            e.Position = new Vector3(-1, 0, 0);
            body = fx.Add<Body2D>(e, b => b.bodyType = BodyType.Kinematic);
            fx.Add<CircleCollider2D>(e, c => c.isTrigger = true);
        });
        MoveTrap trap = null!;
        fx.Make("trap", e => trap = fx.Add<MoveTrap>(e, t =>
        {
            t.pos1 = p1; t.pos2 = p2; t.trapMove = body; t.speed = 2; t.timeDelay = 0.5f;
            setup?.Invoke(t, p1, p2);
        }));
        return new Shuttle(trap, body, p1, p2);
    }

    // Without a no-pause end: idle to 0.2, right to ~1.15, pause to ~1.65, left to ~2.6, pause to ~3.1, right again.
    // posNoDelay = pos1: it turns back from pos1 at once; posNoDelay = pos2: from pos2 at once, back at pos1 by ~2.1.
    [Theory]
    [InlineData("none", 0.1, -1.0, 1)]
    [InlineData("none", 0.7, 0.0, 1)]
    [InlineData("none", 1.4, 1.0, -1)]
    [InlineData("none", 2.1, 0.1, -1)]
    [InlineData("none", 2.85, -1.0, 1)]
    [InlineData("none", 3.6, 0.0, 1)]
    [InlineData("pos1", 1.4, 1.0, -1)]
    [InlineData("pos1", 2.85, -0.5, 1)]
    [InlineData("pos2", 1.4, 0.5, -1)]
    [InlineData("pos2", 2.4, -1.0, 1)]
    public void TheTrapShuttlesAndPausesAtTheEndsButNotAtItsNoPauseEnd(string noDelay, double t, double x, int dir)
    {
        var fx = new MechanicsFixture();
        var s = MakeShuttle(fx, (trap, p1, p2) => trap.posNoDelay = noDelay switch { "pos1" => p1, "pos2" => p2, _ => null });
        fx.Frames(1);
        double start = fx.Scene.Time;
        RunTo(fx, start, t);
        Assert.InRange(s.Body.Entity.Position.X, x - 0.15, x + 0.15);
        Assert.Equal(0, s.Body.Entity.Position.Y, 3);
        Assert.Equal(dir, s.Trap.dir);
    }

    [Fact]
    public void EachEndMirrorsTheScaledObjectInXAndFlattensItsDepth_AndTheSpinFollowsTheDirection()
    {
        var fx = new MechanicsFixture();
        var look = fx.Make("look", e => e.LocalScale = new Vector3(1, 2, 1));
        var s = MakeShuttle(fx, (trap, _, _) => { trap.contacScale = true; trap.objectScale = look; trap.contacRotate = true; });
        fx.Frames(1);
        double start = fx.Scene.Time;
        RunTo(fx, start, 1.4); // at pos2: one mirror
        Assert.Equal(new Vector3(-1, 2, 0), look.LocalScale);
        RunTo(fx, start, 2.85); // back at pos1: mirrored again
        Assert.Equal(new Vector3(1, 2, 0), look.LocalScale);

        // no trapRotate: the moved body spins, 250° a second per unit of speed, one way out and the other way back
        var spinFx = new MechanicsFixture();
        var spin = MakeShuttle(spinFx, (trap, _, _) => { trap.contacRotate = true; trap.speed = 1; });
        spinFx.Frames(1);
        float r0 = spin.Body.Entity.LocalRotation;
        spinFx.Seconds(1);
        Assert.InRange(spin.Body.Entity.LocalRotation - r0, 245f, 255f);
        spin.Trap.Reverse(); // now heading for pos1: the spin turns back
        float r1 = spin.Body.Entity.LocalRotation;
        spinFx.Seconds(0.5);
        Assert.InRange(spin.Body.Entity.LocalRotation - r1, -127f, -123f);
    }

    // The body crosses the milestone at x = 0 over several frames: one swap, in play only. Any tag other than
    // tag1 becomes tag1.
    [Theory]
    [InlineData(UIController.State.Play, "Player", "Finish", "Finish")]
    [InlineData(UIController.State.None, "Finish", "Player", "Untagged")]
    public void PassingTheMilestoneSwapsTheTagsOnceAndOnlyInPlay(UIController.State state, string a, string b, string c)
    {
        var fx = new MechanicsFixture();
        Screens(fx, state);
        var tagged = new[] { fx.Visitor("Finish"), fx.Visitor("Player"), fx.Visitor("Untagged") };
        var mark = fx.Make("mark", e => e.Position = Vector3.Zero);
        var s = MakeShuttle(fx, (trap, _, _) =>
        {
            trap.speed = 0.5f; // 0.4 s inside the milestone's reach
            trap.posMocChangtag = mark;
            trap.changeTag.AddRange(tagged);
        });
        fx.Seconds(2.6); // past the milestone (reached at about 2.2 s) and out of its reach
        Assert.True(s.Body.Entity.Position.X > 0.1f);
        Assert.Equal(new[] { a, b, c }, tagged.Select(e => e.Tag));
    }

    [Fact]
    public void ASwapBlocksTheNextForHalfASecond_AndDestroyingTheTrapStopsItsBody()
    {
        var fx = new MechanicsFixture();
        var s = MakeShuttle(fx);
        var v = fx.Visitor("Finish");
        s.Trap.changeTag.Add(v);
        fx.Frames(1);
        s.Trap.ChangeTagRope();
        s.Trap.ChangeTagRope();
        Assert.Equal("Player", v.Tag);
        fx.Seconds(0.45);
        s.Trap.ChangeTagRope();
        Assert.Equal("Player", v.Tag);
        fx.Seconds(0.1);
        s.Trap.ChangeTagRope();
        Assert.Equal("Finish", v.Tag);

        fx.Seconds(0.3); // moving by now
        Assert.NotEqual(Vector2.Zero, s.Body.Velocity);
        fx.Scene.Destroy(s.Trap);
        fx.Frames(1);
        Assert.Equal(Vector2.Zero, s.Body.Velocity);
        float x = s.Body.Entity.Position.X;
        fx.Seconds(0.5);
        Assert.Equal(x, s.Body.Entity.Position.X, 3);
    }

    // ---- the lamp ----

    private sealed record LampRig(LampOnOff Lamp, SpriteRenderer Lit, SpriteRenderer Dark, BoxCollider2D OnBox, BoxCollider2D OffBox, Entity Nvp, Skeleton Ske);

    private static LampRig MakeLamp(MechanicsFixture fx, bool modelFade)
    {
        SpriteRenderer lit = null!, dark = null!;
        BoxCollider2D on = null!, off = null!, nvpBox = null!;
        Skeleton ske = null!;
        var litE = fx.Make("lit", e => lit = fx.Add<SpriteRenderer>(e));
        var darkE = fx.Make("dark", e => dark = fx.Add<SpriteRenderer>(e, s => s.Alpha = 0));
        fx.Make("onBox", e => { fx.Add<Body2D>(e, b => b.bodyType = BodyType.Static); on = fx.Add<BoxCollider2D>(e); });
        fx.Make("offBox", e => { fx.Add<Body2D>(e, b => b.bodyType = BodyType.Static); off = fx.Add<BoxCollider2D>(e, c => c.Enabled = false); });
        var nvp = fx.Make("nvp", e => nvpBox = fx.Add<BoxCollider2D>(e));
        LampOnOff lamp = null!;
        fx.Make("lamp", e =>
        {
            ske = fx.Add<Skeleton>(e);
            lamp = fx.Add<LampOnOff>(e, l =>
            {
                l.modelFade = modelFade;
                l.DenBao.Add(lit); l.DenBao.Add(null);
                l.NguocChieu.Add(dark);
                l.boxEnable.Add(on); l.boxEnable2.Add(off); l.boxEnable2.Add(null);
                l.boxNvp = nvpBox;
                l.skeLamp = ske;
            });
        });
        return new LampRig(lamp, lit, dark, on, off, nvp, ske);
    }

    // Defaults: off at 3 s ("off" plays), colliders at 3.2 s; on at 6.2 s ("on"), colliders at 6.4 s; off at 9.4 s. With
    // modelFade the collider sets are the other way round.
    [Theory]
    [InlineData(false, 2.9, true, null, true, false)]
    [InlineData(false, 3.1, false, "off", true, false)]
    [InlineData(false, 3.3, false, "off", false, true)]
    [InlineData(false, 6.1, false, "off", false, true)]
    [InlineData(false, 6.3, true, "on", false, true)]
    [InlineData(false, 6.5, true, "on", true, false)]
    [InlineData(false, 9.5, false, "off", true, false)]
    [InlineData(false, 9.7, false, "off", false, true)]
    [InlineData(true, 3.3, false, "off", true, false)]
    [InlineData(true, 6.5, true, "on", false, true)]
    public void TheLampSwitchesOnItsTimerAndTheCollidersFollowAFifthOfASecondLater(
        bool modelFade, double t, bool on, string? animation, bool onBoxEnabled, bool offBoxEnabled)
    {
        var fx = new MechanicsFixture();
        var rig = MakeLamp(fx, modelFade);
        fx.Frames(1);
        double start = fx.Scene.Time;
        RunTo(fx, start, t);
        Assert.Equal(on, rig.Lamp.contac);
        Assert.Equal(animation, rig.Ske.CurrentAnimation());
        Assert.Equal((onBoxEnabled, offBoxEnabled), (rig.OnBox.Enabled, rig.OffBox.Enabled));
        Assert.Equal(onBoxEnabled, rig.Nvp.ActiveSelf);
        if (animation is not null) Assert.True(rig.Ske.Tracks[0].Loop);
    }

    [Fact]
    public void TheSpritesCrossFadeOverASecond_AndALampRemovedBeforeItsCollidersChangeLeavesThem()
    {
        var fx = new MechanicsFixture();
        var rig = MakeLamp(fx, modelFade: false);
        rig.Lamp.anpha = 0.8f;
        fx.Frames(1);
        double start = fx.Scene.Time;
        RunTo(fx, start, 3.5);
        Assert.InRange(rig.Lit.Alpha, 0.05f, 0.95f); // halfway through
        RunTo(fx, start, 4.1);
        Assert.Equal((0f, 0.8f), (rig.Lit.Alpha, rig.Dark.Alpha));
        RunTo(fx, start, 7.3);
        Assert.Equal((0.8f, 0f), (rig.Lit.Alpha, rig.Dark.Alpha));

        var gone = new MechanicsFixture();
        var lamp = MakeLamp(gone, modelFade: false);
        gone.Frames(1);
        double from = gone.Scene.Time;
        RunTo(gone, from, 3.1);
        gone.Scene.Destroy(lamp.Lamp.Entity);
        RunTo(gone, from, 4.0);
        Assert.Equal((true, false), (lamp.OnBox.Enabled, lamp.OffBox.Enabled));
    }

    // ---- the lift ----

    // yStart 0, y 2, first move at 0.5 s, pause 1 s; the box is enabled at 1.0 going up, disabled at 0.5 going down.
    // 0.5-2.5 the first return (mirrored, stays), 2.5-3.5 pause, 3.5-5.5 rise, 5.5-7.5 return, 7.5-8.5 pause, rise.
    [Theory]
    [InlineData(0.3, 1, 0.0, 0.0, false)]
    [InlineData(1.5, -1, 0.0, 0.0, false)]
    [InlineData(3.0, -1, 0.0, 0.0, false)]
    [InlineData(3.6, 1, 0.0, 0.5, false)]
    [InlineData(5.4, 1, 1.9, 2.0, true)]
    [InlineData(6.0, -1, 0.6, 2.0, true)]
    [InlineData(7.4, -1, 0.0, 0.5, false)]
    [InlineData(8.0, -1, 0.0, 0.0, false)]
    [InlineData(10.4, 1, 1.9, 2.0, true)]
    public void TheLiftPausesRisesAndReturnsForeverAndItsBoxFollowsTheMilestones(double t, int scaleY, double yMin, double yMax, bool boxOn)
    {
        var fx = new MechanicsFixture();
        BoxTrigger3D box = null!, spare = null!;
        fx.Make("box", e => box = fx.Add<BoxTrigger3D>(e, b => b.Enabled = false));
        fx.Make("spare", e => spare = fx.Add<BoxTrigger3D>(e, b => b.Enabled = false));
        CaLv2 lift = null!;
        fx.Make("lift", e => lift = fx.Add<CaLv2>(e, l =>
        {
            l.y = 2; l.delaymove = 0.5f; l.delayRuntime = 1;
            l.mocShowUp.AddRange(new[] { 1f, 0.2f }); // the second milestone has no box: passed over
            l.mocShowDow.Add(0.5f);
            l.boxx.Add(box);
        }));
        fx.Frames(1);
        double start = fx.Scene.Time;
        RunTo(fx, start, t);
        var e = lift.Entity;
        Assert.Equal(new Vector3(1, scaleY, scaleY == 1 && t < 0.5 ? 1 : 0), e.LocalScale);
        Assert.InRange(e.LocalPosition.Y, (float)yMin - 0.01f, (float)yMax + 0.01f);
        Assert.Equal(boxOn, box.Enabled);
        Assert.False(spare.Enabled);
    }
}
