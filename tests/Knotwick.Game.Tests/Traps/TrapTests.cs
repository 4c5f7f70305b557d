using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Traps;

/// <summary>The trap kinds on their timings. Times are seconds after the trap's first frame, or after the hand's contact.</summary>
public class TrapTests
{
    private static TrapGameEffect Trap(MechanicsFixture fx, TRAP_ALL kind, Action<TrapGameEffect>? setup = null, Action<Entity>? children = null)
    {
        TrapGameEffect trap = null!;
        fx.Make("trap", e =>
        {
            fx.Add<BoxTrigger3D>(e);
            fx.Add<SpriteRenderer>(e, s => s.sprite = "idle");
            trap = fx.Add<TrapGameEffect>(e, t => { t.trap = kind; t.Sprme = e.GetComponent<SpriteRenderer>(); setup?.Invoke(t); });
            children?.Invoke(e);
        });
        return trap;
    }

    /// <summary>An entity with a trigger box, far from everything until it is put somewhere.</summary>
    private static Entity Visitor(MechanicsFixture fx, string name, string tag = "Untagged")
    {
        var e = fx.Make(name, v => fx.Add<BoxTrigger3D>(v, b => b.size = new Vector3(0.2f)));
        e.Tag = tag;
        e.Position = new Vector3(50, 0, 0);
        return e;
    }

    /// <summary>Steps until <paramref name="seconds"/> have passed since <paramref name="from"/>.</summary>
    private static void RunTo(MechanicsFixture fx, double from, double seconds)
    {
        while (fx.Scene.Time - from < seconds - 1e-9) fx.Frames(1);
    }

    [Fact]
    public void ASwitchingSpriteShowsTheOtherSpriteFromItsFirstFrameThenAlternatesEveryPeriod()
    {
        var fx = new MechanicsFixture();
        var trap = Trap(fx, TRAP_ALL.SWITCHSPRITE, t => { t.spr1 = "idle"; t.spr2 = "lit"; t.speed = 0.5f; });
        fx.Frames(1);
        double start = fx.Scene.Time;
        var seen = new List<string?> { trap.Sprme!.sprite };
        foreach (var t in new[] { 0.25, 0.75, 1.25, 1.75, 2.25 })
        {
            RunTo(fx, start, t);
            seen.Add(trap.Sprme.sprite);
        }
        Assert.Equal(new[] { "lit", "lit", "idle", "lit", "idle", "lit" }, seen);
    }

    // ACTIVECONTAC with period 0.5: the alarm box (first child, active at first) hides at once, then blinks.
    [Theory]
    [InlineData(0.01, false)]
    [InlineData(0.45, false)]
    [InlineData(0.55, true)]
    [InlineData(0.95, true)]
    [InlineData(1.05, false)]
    [InlineData(1.55, true)]
    [InlineData(3.05, false)]
    public void TheAlarmBoxBlinksEveryPeriod(double at, bool lit)
    {
        var fx = new MechanicsFixture();
        Entity box = null!;
        Trap(fx, TRAP_ALL.ACTIVECONTAC, t => t.speed = 0.5f, e => box = fx.Scene.CreateEntity("alarm", e));
        fx.Frames(1);
        RunTo(fx, fx.Scene.Time, at);
        Assert.Equal(lit, box.ActiveSelf);
    }

    [Fact]
    public void ABlinkerWithoutChildrenDoesNothingAndOneWhoseBoxGoesStops()
    {
        var fx = new MechanicsFixture();
        var bare = Trap(fx, TRAP_ALL.ACTIVECONTAC, t => t.speed = 0.2f);
        Entity box = null!;
        var blinking = Trap(fx, TRAP_ALL.ACTIVECONTAC, t => t.speed = 0.2f, e => box = fx.Scene.CreateEntity("alarm", e));
        fx.Seconds(0.5);
        Assert.Null(bare.BoxBaoDong);
        fx.Scene.Destroy(box);
        fx.Seconds(1); // strict scene: a sequence that touched the destroyed box would throw
        Assert.False(box.Exists());
    }

    // TRAPSCALE from scale 1, period 2, grows to 1.5: shrink over 1 s, stay at 0 for 1 s, grow over 1 s, stay 1 s, repeat.
    [Theory]
    [InlineData(0.5, 0.01, 0.99)]
    [InlineData(1.05, 0, 0)]
    [InlineData(1.95, 0, 0)]
    [InlineData(2.5, 0.01, 1.49)]
    [InlineData(3.05, 1.5, 1.5)]
    [InlineData(3.95, 1.5, 1.5)]
    [InlineData(4.5, 0.01, 1.49)]
    [InlineData(5.05, 0, 0)]
    [InlineData(7.05, 1.5, 1.5)]
    public void TheScalePulseShrinksRestsAndGrowsOnItsPeriod(double at, float low, float high)
    {
        var fx = new MechanicsFixture();
        var trap = Trap(fx, TRAP_ALL.TRAPSCALE, t => { t.speed = 2; t.ScaleToTrap = 1.5f; });
        fx.Frames(1);
        RunTo(fx, fx.Scene.Time, at);
        var s = trap.Entity.LocalScale;
        Assert.InRange(s.X, low - 1e-4f, high + 1e-4f);
        Assert.Equal(s.X, s.Y);
    }

    // TRAPMOVE with speed 1: out to pos1 (x = 2) in 1 s, back from 1.1 s, at pos2 (x = -1) at 2.1 s; a contact is
    // ignored while a run goes on and accepted from then on. Each row: seconds after the first contact, where the
    // moved object is, and whether the hand comes in again at that moment and starts a run.
    public static TheoryData<string, (double at, float low, float high, bool again)[]> Runs() => new()
    {
        { "one run", new[] { (0.5, 0.01f, 1.99f, false), (1.02, 2f, 2f, false), (1.08, 2f, 2f, false), (1.6, -0.99f, 1.99f, false), (2.12, -1f, -1f, false), (3.0, -1f, -1f, false) } },
        { "contact during the run", new[] { (0.5, 0.01f, 1.99f, false), (1.5, -0.99f, 1.99f, true), (2.12, -1f, -1f, false), (2.6, -1f, -1f, false) } },
        { "contact after the run", new[] { (2.12, -1f, -1f, false), (2.2, -1f, -1f, true), (2.7, -0.99f, 1.99f, false), (3.22, 2f, 2f, false), (4.32, -1f, -1f, false) } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheMovingTrapRunsOutPausesAndComesBackOncePerRun(string what, (double at, float low, float high, bool again)[] rows)
    {
        var fx = new MechanicsFixture();
        Entity mover = fx.Make("mover", _ => { });
        Entity p1 = fx.Make("p1", _ => { }), p2 = fx.Make("p2", _ => { });
        p1.Position = new Vector3(2, 0, 0);
        p2.Position = new Vector3(-1, 0, 0);
        var trap = Trap(fx, TRAP_ALL.TRAPMOVE, t => { t.speed = 1; t.objMove = new() { mover }; t.pos1 = new() { p1 }; t.pos2 = new() { p2 }; });
        var hand = Visitor(fx, "Hand");
        fx.Frames(2);
        hand.Position = Vector3.Zero;
        fx.Frames(1); // the contact comes in this frame's physics step
        double contact = fx.Scene.Time;
        Assert.True(trap.Block, what);
        foreach (var (at, low, high, again) in rows)
        {
            RunTo(fx, contact, at);
            Assert.InRange(mover.Position.X, low - 1e-4f, high + 1e-4f);
            if (!again) continue;
            hand.Position = new Vector3(50, 0, 0);
            fx.Frames(1);
            hand.Position = Vector3.Zero;
        }
    }

    [Fact]
    public void EachLegOfARunHeadsForWhereItsPlaceIsWhenTheLegStarts()
    {
        var fx = new MechanicsFixture();
        Entity mover = fx.Make("mover", _ => { });
        Entity p1 = fx.Make("p1", _ => { }), p2 = fx.Make("p2", _ => { });
        p1.Position = new Vector3(0, 2, 0);
        var trap = Trap(fx, TRAP_ALL.TRAPMOVE, t => { t.speed = 0.5f; t.objMove = new() { mover, null }; t.pos1 = new() { p1 }; t.pos2 = new() { p2 }; });
        fx.Frames(1);
        trap.HitMe();
        p1.Position = new Vector3(0, 3, 0); // moved after the leg started: not followed
        p2.Position = new Vector3(4, 0, 0); // moved before the way back: followed
        fx.Seconds(1.2);
        Assert.Equal(new Vector3(4, 0, 0), mover.Position);
        Assert.False(trap.Block);
    }

    // Only an entity named exactly "Hand" sets a trap off, whatever its tag. The alarm shows its sprite and lights its box.
    [Theory]
    [InlineData("Hand", "Untagged", true)]
    [InlineData("Hand", "Player", true)]
    [InlineData("Rock", "Hand", false)]
    [InlineData("hand", "Untagged", false)]
    [InlineData("Hand ", "Untagged", false)]
    public void OnlyAnEntityNamedHandSetsTheAlarmOff(string name, string tag, bool rings)
    {
        var fx = new MechanicsFixture();
        Entity box = null!;
        var trap = Trap(fx, TRAP_ALL.BAODONG, t => t.spr1 = "alarm", e => { box = fx.Scene.CreateEntity("light", e); box.SetActive(false); });
        var visitor = Visitor(fx, name, tag);
        fx.Frames(2);
        visitor.Position = Vector3.Zero;
        fx.Frames(2);
        Assert.Equal(rings ? "alarm" : "idle", trap.Sprme!.sprite);
        Assert.Equal(rings, box.ActiveSelf);
    }

    [Fact]
    public void AnAlarmWithoutChildrenOnlySwitchesItsSprite()
    {
        var fx = new MechanicsFixture();
        var trap = Trap(fx, TRAP_ALL.BAODONG, t => t.spr1 = "alarm");
        fx.Frames(1);
        trap.HitMe();
        Assert.Equal("alarm", trap.Sprme!.sprite);
        Assert.Null(trap.BoxBaoDong);
    }

    // ACTIVE: shows after delayShowObj, hides after delayOffObj; both owned by the game controller, so they
    // complete when the trap itself is gone first.
    [Theory]
    [InlineData(0f, 1f, 0.5, true, true)]
    [InlineData(0f, 1f, 1.05, true, false)]
    [InlineData(0.5f, 0.2f, 0.1, false, true)]
    [InlineData(0.5f, 0.2f, 0.3, false, false)]
    [InlineData(0.5f, 0.2f, 0.55, true, false)]
    public void ARevealTrapShowsAndHidesAfterItsDelaysEvenWhenItIsGone(float showDelay, float offDelay, double at, bool shown, bool stillOn)
    {
        var fx = new MechanicsFixture();
        var show = fx.Prop("show", active: false);
        var off = fx.Prop("off");
        var trap = Trap(fx, TRAP_ALL.ACTIVE, t => { t.delayShowObj = showDelay; t.delayOffObj = offDelay; t.objectShow = new() { null, show }; t.objectOff = new() { off, null }; });
        fx.Frames(1);
        trap.HitMe();
        double hit = fx.Scene.Time;
        fx.Scene.Destroy(trap.Entity);
        RunTo(fx, hit, at);
        Assert.Equal(shown, show.ActiveSelf);
        Assert.Equal(stillOn, off.ActiveSelf);
    }

    [Fact]
    public void ARevealWithNoDelayShowsInTheNextFrame()
    {
        var fx = new MechanicsFixture();
        var show = fx.Prop("show", active: false);
        var trap = Trap(fx, TRAP_ALL.ACTIVE, t => { t.delayOffObj = 1; t.objectShow = new() { show }; });
        fx.Frames(1);
        trap.HitMe();
        Assert.False(show.ActiveSelf);
        fx.Frames(1);
        Assert.True(show.ActiveSelf);
    }

    [Fact]
    public void PosedSkeletonsPlayTheirOneAnimationOnceAndAShortNameListIsSkipped()
    {
        var fx = new MechanicsFixture();
        var a = fx.Prop("a", skeleton: true).GetComponent<Skeleton>()!;
        var b = fx.Prop("b", skeleton: true).GetComponent<Skeleton>()!;
        var lines = new List<string>();
        void Sink(LogLevel l, string s) => lines.Add(s);
        Log.AddSink(Sink, fx.Scene);
        try
        {
            Trap(fx, TRAP_ALL.SETANI, t => { t.Chay = new() { a, null, b }; t.nameAnim = new() { "scared", "happy" }; });
            fx.Frames(1);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal("scared", a.CurrentAnimation());
        Assert.False(a.Tracks[0].Loop);
        Assert.False(a.startLoop);
        Assert.Null(b.CurrentAnimation());
        Assert.Contains(lines, l => l.Contains("nameAnim"));
    }

    [Fact]
    public void TheSoundOfATrapPlaysWhenItIsSetOffNotWhileARunGoesOn()
    {
        var fx = new MechanicsFixture();
        var clip = new AudioClip("slide", new float[10], 44100);
        var trap = Trap(fx, TRAP_ALL.TRAPMOVE, t => { t.speed = 0.5f; t.sound = clip; });
        fx.Frames(1);
        trap.HitMe();
        trap.HitMe();
        fx.Seconds(1.2);
        trap.HitMe();
        Assert.Equal(2, fx.Sound.Played.Count(p => p.clip == clip));
    }
}
