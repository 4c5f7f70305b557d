/*
 * Drives goal objects through MechanicsFixture and reads the outcome from its win and loss
 * counters. Each test builds its conditions, manager and goal under the level root, steps a frame,
 * then calls ReadCollision with a visitor (or HitMe) instead of relying on physics contact. The
 * cases cover a goal deciding alone by noFade, a Bool manager that asks its conditions, and a
 * SubtructCount manager that counts down. ConditionManager.instance is static and shared by the
 * scenes, so two tests check that a destroyed or copied manager does not decide for the live
 * level.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>Goal arrivals at FLOORCHECK and CONDITIONFLOOR objects, with and without a condition manager.</summary>
public class GoalCheckTests
{
    /// <summary>
    /// Setup runs inside the fixture's batch, so type, lists and count are in place before the
    /// manager wakes.
    /// </summary>
    private static ConditionManager Manager(MechanicsFixture fx, ConditionType type, Action<ConditionManager>? setup = null)
    {
        ConditionManager m = null!;
        fx.Make("rule", e => m = fx.Add<ConditionManager>(e, c => { c.conditionType = type; setup?.Invoke(c); }));
        return m;
    }

    /// <summary>
    /// The reminder goes in before the condition wakes, while ApplyCondition runs only after Make
    /// has returned, as it would in play.
    /// </summary>
    private static Condition Cond(MechanicsFixture fx, bool met, Entity? reminder = null)
    {
        Condition c = null!;
        fx.Make("cond", e => c = fx.Add<Condition>(e, k => { if (reminder is not null) k.showObjs.Add(reminder); }));
        if (met) c.ApplyCondition();
        return c;
    }

    /// <summary>
    /// With noFade clear the first arrival loses, with it set the first arrival wins. Two visitors
    /// arrive, so a total of one outcome also proves that the second decided nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 0)]
    public void WithoutAManagerNoFadeDecidesAndTheFirstArrivalLatches(bool noFade, int wins, int losses)
    {
        var fx = new MechanicsFixture();
        var check = fx.Effect(MODEL.FLOORCHECK, t => t.noFade = noFade);
        fx.Frames(1);
        var first = fx.Visitor();
        check.ReadCollision(first);
        Assert.True(check.blockPlay);
        var second = fx.Visitor();
        check.ReadCollision(second);
        fx.Frames(1);
        Assert.Equal((wins, losses), (fx.Wins, fx.Losses));
        Assert.True(first.IsRemoved);
        Assert.False(second.IsRemoved); // the latch stops before the destroy step
    }

    /// <summary>
    /// checkSendRope only spares the visitor: the arrival is still decided, here as one loss
    /// because noFade is clear.
    /// </summary>
    [Fact]
    public void AVisitorStaysWhenTheCheckIsToldNotToDestroy()
    {
        var fx = new MechanicsFixture();
        var check = fx.Effect(MODEL.FLOORCHECK, t => t.checkSendRope = false);
        fx.Frames(1);
        var v = fx.Visitor();
        check.ReadCollision(v);
        // A frame passes first, so that a removal would have had time to show.
        fx.Frames(1);
        Assert.False(v.IsRemoved);
        Assert.Equal(1, fx.Losses);
    }

    /// <summary>
    /// The null entry in conditions must be passed over, not taken as unmet, and a condition in
    /// notConditions counts as fulfilled while it has not been applied. Either one read the other
    /// way would refuse the win.
    /// </summary>
    [Fact]
    public void ABoolManagerWithEveryConditionMetWins()
    {
        var fx = new MechanicsFixture();
        var a = Cond(fx, met: true);
        var never = Cond(fx, met: false);
        Manager(fx, ConditionType.Bool, m => { m.conditions.Add(a); m.conditions.Add(null); m.notConditions.Add(never); });
        var lit = fx.Prop("lit", active: false);
        var check = fx.Effect(MODEL.FLOORCHECK, t => t.show.Add(lit)); // noFade clear would lose without the manager
        fx.Frames(1);
        check.ReadCollision(fx.Visitor());
        fx.Frames(1);
        Assert.Equal((1, 0), (fx.Wins, fx.Losses));
        Assert.True(lit.ActiveSelf, "the won goal lights");
    }

    /// <summary>
    /// An unmet condition costs a loss when waitingCompleteAll is clear and nothing when it is set.
    /// In both rows the unmet condition's reminder shows, and the met one's stays hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ABoolManagerWithAnUnmetConditionRemindsAndLosesUnlessItWaits(bool waiting, int losses)
    {
        var fx = new MechanicsFixture();
        var reminder = fx.Prop("arrow", active: false);
        var metReminder = fx.Prop("done", active: false);
        var unmet = Cond(fx, met: false, reminder);
        var met = Cond(fx, met: true, metReminder);
        Manager(fx, ConditionType.Bool, m => { m.conditions.Add(met); m.conditions.Add(unmet); m.waitingCompleteAll = waiting; });
        var lit = fx.Prop("lit", active: false);
        // noFade alone would win here, so zero wins shows that the manager's answer overrules it.
        var check = fx.Effect(MODEL.FLOORCHECK, t => { t.noFade = true; t.show.Add(lit); });
        fx.Frames(1);
        check.ReadCollision(fx.Visitor());
        fx.Frames(1);
        Assert.False(lit.ActiveSelf, "a refused arrival leaves the lantern dark");
        Assert.True(reminder.ActiveSelf);
        Assert.False(metReminder.ActiveSelf);
        Assert.Equal((0, losses), (fx.Wins, fx.Losses));
        Assert.True(check.blockPlay);
        // latched: a later arrival, even with everything met, decides nothing
        unmet.ApplyCondition();
        check.ReadCollision(fx.Visitor());
        Assert.Equal((0, losses), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void AManagerDestroyedWithAnEarlierLevelDoesNotCount()
    {
        var fx = new MechanicsFixture();
        // The only condition is met, so this manager would give a win if it were still asked; the
        // loss below shows that it is not.
        var old = Manager(fx, ConditionType.Bool, m => m.conditions.Add(Cond(fx, met: true)));
        fx.Scene.Destroy(old.Entity);
        fx.Frames(1);
        Assert.Same(old, ConditionManager.instance); // never cleared, but absent
        var check = fx.Effect(MODEL.FLOORCHECK); // noFade clear: lose
        fx.Frames(1);
        check.ReadCollision(fx.Visitor());
        Assert.Equal((0, 1), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void EachLevelCopyAsksItsOwnManager()
    {
        // the win snapshot's copy of a level wakes after the live one and takes over the static instance
        var fx = new MechanicsFixture();
        // Applied on the live condition only, which is what lets the two managers give different
        // answers later.
        var met = Cond(fx, met: true);
        Manager(fx, ConditionType.Bool, m => m.conditions.Add(met));
        var check = fx.Effect(MODEL.FLOORCHECK);
        fx.Frames(1);
        var copy = fx.Scene.Instantiate(fx.Level.Entity, fx.Scene.Root);
        fx.Frames(1);
        // Guards the premise: the static instance must belong to the copy by now, or the win below
        // would prove nothing about which manager was asked.
        Assert.NotSame(fx.Level.Entity, ConditionManager.instance!.GetComponentInParent<LevelContent>()!.Entity);
        check.ReadCollision(fx.Visitor()); // the live level's condition is met; the copy's is not
        Assert.Equal((1, 0), (fx.Wins, fx.Losses));
        Assert.NotNull(copy);
    }

    /// <summary>
    /// A count of 0 or less wins whatever noFade says, and -1 shows that the test is not for
    /// exactly zero. With 1 left, noFade decides: clear loses, set wins. That loss also shows that
    /// the arrival does not take one off the count before the decision.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, 0)]
    [InlineData(0, true, 1, 0)]
    [InlineData(-1, false, 1, 0)]
    [InlineData(1, false, 0, 1)]
    [InlineData(1, true, 1, 0)]
    public void AConditionFloorWinsOnASpentCountElseFollowsNoFade(int count, bool noFade, int wins, int losses)
    {
        var fx = new MechanicsFixture();
        Manager(fx, ConditionType.SubtructCount, m => m.totalConditionCount = count);
        var floor = fx.Effect(MODEL.CONDITIONFLOOR, t => t.noFade = noFade);
        fx.Frames(1);
        floor.ReadCollision(fx.Visitor());
        Assert.Equal((wins, losses), (fx.Wins, fx.Losses));
    }

    /// <summary>
    /// The count goes from 2 to 1 on the first visitor, stays at 1 on the second, and reaches 0
    /// when another object is hit, which is the moment the win comes.
    /// </summary>
    [Fact]
    public void AConditionObjectMarksItsConditionOnceAndCountsDown()
    {
        var fx = new MechanicsFixture();
        var cond = Cond(fx, met: false);
        var manager = Manager(fx, ConditionType.SubtructCount, m => m.totalConditionCount = 2);
        var goal = fx.Effect(MODEL.CONDTTION, t => t.condition = cond);
        fx.Frames(1);
        goal.ReadCollision(fx.Visitor());
        goal.ReadCollision(fx.Visitor()); // reacts once
        Assert.True(cond.applied);
        Assert.Equal(1, manager.totalConditionCount);
        Assert.Equal(0, fx.Wins);

        // This one has no condition of its own, so the countdown must not depend on having one to
        // mark.
        var cutter = fx.Effect(MODEL.CONDTTION);
        fx.Frames(1);
        cutter.HitMe(); // a hit counts as well, and the count runs out
        Assert.Equal(0, manager.totalConditionCount);
        Assert.Equal(1, fx.Wins);
    }

    /// <summary>
    /// With no manager there is nothing to count down, so neither a win nor a loss may come, but
    /// the object's own work is still done.
    /// </summary>
    [Fact]
    public void AConditionObjectWithoutAManagerStillMarksAndReveals()
    {
        var fx = new MechanicsFixture();
        var cond = Cond(fx, met: false);
        // Starts active, so finding it inactive later shows that the delete list was applied.
        var hidden = fx.Prop("hidden");
        var goal = fx.Effect(MODEL.CONDTTION, t => { t.condition = cond; t.delete.Add(hidden); });
        fx.Frames(1);
        goal.ReadCollision(fx.Visitor());
        Assert.True(cond.applied);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }
}
