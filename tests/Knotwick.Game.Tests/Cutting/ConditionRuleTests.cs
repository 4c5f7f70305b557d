/*
 * Checks the rules that turn met conditions, distances and timers into a win or a loss, and one
 * hit effect that changes its parent. Cond and Manager build the pieces inside a fresh
 * MechanicsFixture, which counts wins and losses and advances time. The manager tests call
 * IsCompleteAll or CheckCondition directly, while the timed outcomes start from an entity being
 * enabled and need the fixture's seconds to pass. Null entries are put in many of the lists on
 * purpose, because the rules must pass over them.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Cutting;

public class ConditionRuleTests
{
    /// <summary>
    /// Builds a condition that shows one entity and hides another. The null stands first in one
    /// list and last in the other, so a loop that stops at a null or dereferences it fails in one
    /// of them; an omitted show or hide adds a second null.
    /// </summary>
    private static Condition Cond(MechanicsFixture fx, string name, bool applied = false, Entity? show = null, Entity? hide = null)
    {
        Condition c = null!;
        fx.Make(name, e => c = fx.Add<Condition>(e, k =>
        {
            k.showObjs = new() { null, show };
            k.hideObjs = new() { hide, null };
        }));
        if (applied) c.ApplyCondition();
        return c;
    }

    /// <summary>
    /// Type and lists are set in the callback that adds the component, so a test gets back a
    /// manager that is already filled in.
    /// </summary>
    private static ConditionManager Manager(MechanicsFixture fx, ConditionType type, Action<ConditionManager> setup)
    {
        ConditionManager m = null!;
        fx.Make("Rule", e => m = fx.Add<ConditionManager>(e, k => { k.conditionType = type; setup(k); }));
        return m;
    }

    /// <summary>
    /// The string names the conditions already applied. A and B are required and C is excluded, so
    /// "AB" passes, "ABC" fails on C alone, and "A" fails for want of B.
    /// </summary>
    [Theory]
    [InlineData("AB", true)]
    [InlineData("ABC", false)]
    [InlineData("A", false)]
    [InlineData("", false)]
    public void BoolNeedsEveryConditionAndNoExcludedOne(string met, bool expected)
    {
        var fx = new MechanicsFixture();
        var a = Cond(fx, "A", met.Contains('A'));
        var b = Cond(fx, "B", met.Contains('B'));
        var c = Cond(fx, "C", met.Contains('C'));
        var m = Manager(fx, ConditionType.Bool, k => { k.conditions = new() { a, null, b }; k.notConditions = new() { null, c }; });
        Assert.Equal(expected, m.IsCompleteAll());
        // Creating a manager also makes it the static instance, which therefore points at the one
        // made by the current test.
        Assert.Same(m, ConditionManager.instance);
    }

    /// <summary>
    /// Bool holds because no required condition is unmet and no excluded one is met; the other two
    /// types need more than empty lists to be complete.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.Bool, true)]
    [InlineData(ConditionType.Distance, false)]
    [InlineData(ConditionType.SubtructCount, false)]
    public void WithEmptyListsOnlyBoolIsComplete(ConditionType type, bool expected)
    {
        var fx = new MechanicsFixture();
        Assert.Equal(expected, Manager(fx, type, _ => { }).IsCompleteAll());
    }

    [Fact]
    public void ACountOfThreeRemindsThenMarksTheHintThenWins()
    {
        var fx = new MechanicsFixture();
        var reminder = fx.Prop("Reminder", active: false);
        var hidden = fx.Prop("Hidden");
        var hint = fx.Prop("HintStep", active: false);
        var met = Cond(fx, "Met", applied: true, show: fx.Prop("NotShown", active: false));
        var open = Cond(fx, "Open", show: reminder, hide: hidden);
        var m = Manager(fx, ConditionType.SubtructCount, k => { k.totalConditionCount = 3; k.setIdHint = hint; k.conditions = new() { met, open }; });

        // The count goes from 3 to 2. Only the unmet condition gives its reminder, so "Reminder"
        // appears and "Hidden" goes, while the met condition leaves "NotShown" alone.
        m.CheckCondition();
        Assert.Equal(2, m.totalConditionCount);
        Assert.True(reminder.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.False(fx.Scene.FindByName("NotShown")!.ActiveSelf);
        Assert.False(hint.ActiveSelf);

        // From 2 to 1: the hint is marked when one step is left, and nothing is won yet.
        m.CheckCondition();
        Assert.Equal(1, m.totalConditionCount);
        Assert.True(hint.ActiveSelf);
        Assert.Equal(0, fx.Wins);

        m.CheckCondition();
        Assert.Equal(0, m.totalConditionCount);
        Assert.Equal(1, fx.Wins);
    }

    [Fact]
    public void ACountOfOneWinsAtOnceAndNeverMarksTheHint()
    {
        var fx = new MechanicsFixture();
        var hint = fx.Prop("HintStep", active: false);
        // The single check takes the count from 1 straight to 0, so it never arrives at 1 by
        // subtraction, which is the step that marks the hint.
        var m = Manager(fx, ConditionType.SubtructCount, k => { k.totalConditionCount = 1; k.setIdHint = hint; });
        m.CheckCondition();
        Assert.Equal(1, fx.Wins);
        Assert.False(hint.ActiveSelf);
    }

    /// <summary>
    /// The nearest target decides and a tie goes to the win: 2 against 1 shows Lose1, 1.5 against
    /// 1.5 shows Win. With the optional third target, 2, 3 and 1 show Lose2, but 2, 3 and 2 show
    /// Win again.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, null, "Lose1")]
    [InlineData(1.5f, 1.5f, null, "Win")]
    [InlineData(1f, 2f, null, "Win")]
    [InlineData(2f, 3f, 1f, "Lose2")]
    [InlineData(2f, 3f, 2f, "Win")]
    public void DistanceRevealsTheOutcomeOfTheNearestTarget(float toWin, float toLose, float? toLose1, string revealed)
    {
        var fx = new MechanicsFixture();
        Entity At(string name, float x) { var e = fx.Prop(name); e.LocalPosition = new Vector3(x, 0, 0); return e; }
        var tracked = At("Tracked", 0);
        var win = fx.Prop("Win", active: false);
        var lose1 = fx.Prop("Lose1", active: false);
        var lose2 = fx.Prop("Lose2", active: false);
        // The targets lie on different sides of the tracked object at the origin, right, left and
        // up, so each distance is exactly the number given in the test data.
        var tWin = At("TWin", toWin);
        var tLose = At("TLose", -toLose);
        var tLose1 = toLose1 is float d ? fx.Prop("TLose1") : null;
        if (tLose1 is not null) tLose1.LocalPosition = new Vector3(0, toLose1!.Value, 0);
        var m = Manager(fx, ConditionType.Distance, k =>
        {
            k.objCheckCondition = tracked; k.targetWin = tWin; k.targetLose = tLose; k.targetLose1 = tLose1;
            k.objWin = win; k.objLose1 = lose1; k.objLose2 = lose2;
        });
        m.CheckCondition();
        var shown = new[] { win, lose1, lose2 }.Where(e => e.ActiveSelf).Select(e => e.Name);
        Assert.Equal(new[] { revealed }, shown);
        // This type only reveals an object; the check itself reports neither a win nor a loss.
        Assert.Equal(0, fx.Wins + fx.Losses);
    }

    [Fact]
    public void ATimedOutcomeDecidesItsSecondsAfterBeingEnabledUnlessDisabledFirst()
    {
        var fx = new MechanicsFixture();
        // Made inactive so that the two seconds count from SetActive and not from creation: no
        // loss at 1.9 s, one at 2.1 s. A data value of false reports a loss, true a win.
        var timer = fx.Make("Timer", e => fx.Add<CheckWinLoseTime>(e, t => { t.timeSendData = 2f; t.data = false; }), active: false);
        timer.SetActive(true);
        fx.Seconds(1.9);
        Assert.Equal(0, fx.Losses);
        fx.Seconds(0.2);
        Assert.Equal(1, fx.Losses);
        Assert.Equal(0, fx.Wins);

        var early = fx.Make("Early", e => fx.Add<CheckWinLoseTime>(e, t => { t.timeSendData = 1f; t.data = true; }));
        fx.Seconds(0.5);
        // Disabled at 0.5 s of its 1 s; the clock then runs to 1.5 s, so a timer that survived
        // being disabled would have reported its win.
        early.SetActive(false);
        fx.Seconds(1);
        Assert.Equal(0, fx.Wins);
    }

    [Fact]
    public void ARevealedOutcomeShowsAndHidesAtOnceAndDecidesASecondLater()
    {
        var fx = new MechanicsFixture();
        var shown = fx.Prop("Shown", active: false);
        var hidden = fx.Prop("Hidden");
        var obj = fx.Make("Decider", e => fx.Add<WinLoseObj>(e, w =>
        {
            w.isWin = true; w.objShows = new() { null, shown }; w.objHide = new() { hidden, null };
        }), active: false);
        obj.SetActive(true);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        fx.Seconds(0.9);
        Assert.Equal(0, fx.Wins);
        fx.Seconds(0.2);
        Assert.Equal(1, fx.Wins);
    }

    [Fact]
    public void ALiftingHitEffectMovesUpOneStepKeepingItsWorldPlace()
    {
        var fx = new MechanicsFixture();
        var g = fx.Make("G", e => { e.LocalPosition = new Vector3(1, 2, 0); e.LocalScale = new Vector3(2, 2, 1); });
        var p = fx.Make("P", e => { e.LocalPosition = new Vector3(1, 0, 0); e.LocalRotation = 30; }, parent: g);
        var v = fx.Make("V", e => { e.LocalPosition = new Vector3(0.5f, 0.5f, 0); e.LocalScale = new Vector3(1.5f, 1, 1); }, parent: p, active: false);
        var vatly = fx.Add<EffectVatly>(v);
        // Taken while V still hangs under P. Leaving P drops P's offset and 30 degree turn from
        // the chain, so the local values must be worked out anew for these three to stay the same.
        var world = v.Position; var rot = v.Rotation; var scale = v.LossyScale;
        v.SetActive(true);
        Assert.Same(g, v.Parent);
        Assert.True(Vector3.Distance(world, v.Position) < 1e-4f);
        Assert.Equal(rot, v.Rotation, 3);
        Assert.True(Vector3.Distance(scale, v.LossyScale) < 1e-4f);

        // each enable lifts it once more; at the top it stays
        v.SetActive(false); v.SetActive(true);
        // The second enable takes V from G to the level's own entity.
        Assert.Same(fx.Level.Entity, v.Parent);
        vatly.HitMe();
    }
}
