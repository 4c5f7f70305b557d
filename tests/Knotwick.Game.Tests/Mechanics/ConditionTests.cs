/*
 * Drives a condition manager, its timed and outcome triggers and the EffectVatly component, with a
 * new MechanicsFixture for each case. Manager and Cond build the rule and its conditions; a test
 * then calls IsCompleteAll, CheckCondition or NotCompleted by hand, or lets fixture time pass with
 * Seconds. Results are read from the active state of plain props and from the fixture's Wins and
 * Losses. Those two count decisions as they come in, not one final result, so a second win shows
 * as 2.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>The level's win rules and the outcome triggers a level asset reveals.</summary>
public class ConditionTests
{
    /// <summary>
    /// Make runs the callback before it returns, which is what fills m. The type is set before
    /// setup runs, so setup sees the final type and can add lists, counts and targets on top.
    /// </summary>
    private static ConditionManager Manager(MechanicsFixture fx, ConditionType type, Action<ConditionManager>? setup = null)
    {
        ConditionManager m = null!;
        fx.Make("rule", e => m = fx.Add<ConditionManager>(e, c => { c.conditionType = type; setup?.Invoke(c); }));
        return m;
    }

    /// <summary>
    /// Builds a condition whose lists hold the given reminder objects. It is marked met after Make
    /// has returned, when both lists are already filled.
    /// </summary>
    private static Condition Cond(MechanicsFixture fx, bool met = false, Entity? show = null, Entity? hide = null)
    {
        Condition c = null!;
        fx.Make("cond", e => c = fx.Add<Condition>(e, k =>
        {
            if (show is not null) k.showObjs.Add(show);
            if (hide is not null) k.hideObjs.Add(hide);
            k.showObjs.Add(null); // empty entries are skipped
        }));
        if (met) c.ApplyCondition();
        return c;
    }

    /// <summary>
    /// A and B are required and C is excluded. "AB" completes; "ABC" fails because C is met, "A"
    /// because B is not, and the empty string because neither required one is.
    /// </summary>
    [Theory]
    [InlineData("AB", true)]
    [InlineData("ABC", false)]
    [InlineData("A", false)]
    [InlineData("", false)]
    public void ABoolRuleNeedsEveryConditionAndNoExcludedOne(string met, bool complete)
    {
        var fx = new MechanicsFixture();
        Condition a = Cond(fx, met.Contains('A')), b = Cond(fx, met.Contains('B')), c = Cond(fx, met.Contains('C'));
        // Both lists carry a null entry, which must count neither as an unmet condition nor as a
        // met excluded one.
        var m = Manager(fx, ConditionType.Bool, k => { k.conditions.AddRange([a, null, b]); k.notConditions.AddRange([null, c]); });
        Assert.Equal(complete, m.IsCompleteAll());
    }

    /// <summary>
    /// A Bool rule with no conditions has nothing unmet, so it is complete. The other two types
    /// answer false here, since their outcome comes out of CheckCondition instead.
    /// </summary>
    [Theory]
    [InlineData(ConditionType.Bool, true)]
    [InlineData(ConditionType.Distance, false)]
    [InlineData(ConditionType.SubtructCount, false)]
    public void WithEmptyListsOnlyABoolRuleIsComplete(ConditionType type, bool complete) =>
        Assert.Equal(complete, Manager(new MechanicsFixture(), type).IsCompleteAll());

    [Fact]
    public void ABoolCheckDecidesNothingAndNotCompletedRemindsOnlyOfUnmetConditions()
    {
        var fx = new MechanicsFixture();
        var shownByMet = fx.Prop("metHint", active: false);
        var shownByUnmet = fx.Prop("unmetHint", active: false);
        var hiddenByUnmet = fx.Prop("hidden");
        // One met and one unmet condition, each with its own hint, so the reminder can be told
        // apart by condition.
        var m = Manager(fx, ConditionType.Bool, k => k.conditions.AddRange([Cond(fx, true, shownByMet), Cond(fx, false, shownByUnmet, hiddenByUnmet)]));
        m.CheckCondition();
        // For a Bool rule CheckCondition must not even remind; the hints change when NotCompleted
        // is called.
        Assert.False(shownByUnmet.ActiveSelf);
        m.NotCompleted();
        // The unmet condition shows its showObjs and hides its hideObjs. The met one's hint stays
        // off, which also means that ApplyCondition did not switch it on earlier.
        Assert.Equal((false, true, false), (shownByMet.ActiveSelf, shownByUnmet.ActiveSelf, hiddenByUnmet.ActiveSelf));
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }

    /// <summary>
    /// Starting from 3, the checks leave 2, 1, 0 and -1. Reminders of unmet conditions appear at
    /// the first check, the hint when one is left, and a win is sent at 0 and again below it.
    /// </summary>
    [Fact]
    public void ACountDownRemindsThenArmsTheHintThenWins()
    {
        var fx = new MechanicsFixture();
        var hint = fx.Prop("hint", active: false);
        var reminder = fx.Prop("reminder", active: false);
        var m = Manager(fx, ConditionType.SubtructCount, k => { k.totalConditionCount = 3; k.setIdHint = hint; k.conditions.Add(Cond(fx, false, reminder)); });

        m.CheckCondition();
        Assert.Equal((2, false, true, 0), (m.totalConditionCount, hint.ActiveSelf, reminder.ActiveSelf, fx.Wins));
        m.CheckCondition();
        Assert.Equal((1, true, 0), (m.totalConditionCount, hint.ActiveSelf, fx.Wins));
        m.CheckCondition();
        Assert.Equal((0, 1), (m.totalConditionCount, fx.Wins));
        m.CheckCondition(); // a spent count wins again; the controller keeps the first
        Assert.Equal((-1, 2), (m.totalConditionCount, fx.Wins));
    }

    /// <summary>
    /// The count goes from 1 straight to 0, so no check ever ends with one left, which is the step
    /// that shows the hint.
    /// </summary>
    [Fact]
    public void ACountOfOneWinsAtOnceWithoutTheHint()
    {
        var fx = new MechanicsFixture();
        var hint = fx.Prop("hint", active: false);
        var m = Manager(fx, ConditionType.SubtructCount, k => { k.totalConditionCount = 1; k.setIdHint = hint; });
        m.CheckCondition();
        Assert.Equal((1, false), (fx.Wins, hint.ActiveSelf));
    }

    /// <summary>
    /// With toWin 2 and toLose 1 the losing target is nearer, so lose1 shows. A third target at 0.5
    /// beats 1 and 2 and shows lose2. At equal distances the winning target is kept, against either
    /// losing one.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, null, "lose1")]
    [InlineData(1f, 1f, null, "win")]     // equal distances: the earlier candidate
    [InlineData(1f, 2f, 0.5f, "lose2")]
    [InlineData(1f, 2f, 1f, "win")]
    public void ADistanceCheckRevealsTheOutcomeOfTheNearestTarget(float toWin, float toLose, float? toLose1, string revealed)
    {
        var fx = new MechanicsFixture();
        Entity At(string name, float x) { var e = fx.Make(name, _ => { }); e.Position = new Vector3(x, 0, 0); return e; }
        var tracked = At("tracked", 0);
        Entity win = fx.Prop("win", false), lose1 = fx.Prop("lose1", false), lose2 = fx.Prop("lose2", false);
        var m = Manager(fx, ConditionType.Distance, k =>
        {
            k.objCheckCondition = tracked;
            k.targetWin = At("tWin", toWin);
            // Placed on the negative side, so a comparison of signed x instead of distance would
            // pick the wrong target.
            k.targetLose = At("tLose", -toLose);
            // The names are shifted by one: targetLose reveals objLose1, while targetLose1 reveals
            // objLose2. Without a distance the third target stays null and must be left out of the
            // comparison.
            k.targetLose1 = toLose1 is { } d ? At("tLose1", d) : null;
            (k.objWin, k.objLose1, k.objLose2) = (win, lose1, lose2);
        });
        m.CheckCondition();
        Assert.Equal(revealed, string.Join(",", new[] { win, lose1, lose2 }.Where(e => e.ActiveSelf).Select(e => e.Name)));
        // The check itself sends no win or loss; it just switches on the outcome object, and here
        // these are plain props.
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void ADistanceCheckMissingItsTargetsRevealsNothing()
    {
        var fx = new MechanicsFixture();
        var win = fx.Prop("win", false);
        // The tracked object and the outcome are set but all targets are null, so the check has
        // nothing to measure and must neither throw nor reveal.
        var m = Manager(fx, ConditionType.Distance, k => { k.objCheckCondition = win; k.objWin = win; });
        m.CheckCondition();
        Assert.False(win.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void ATimedTriggerDecidesItsSecondsAfterBeingRevealed(bool data, int wins, int losses)
    {
        var fx = new MechanicsFixture();
        // Made inactive, so its two seconds cannot start before the test switches it on.
        fx.Make("timer", e => fx.Add<CheckWinLoseTime>(e, c => { c.data = data; c.timeSendData = 2f; }), active: false);
        var timer = fx.Level.Entity.Find("timer")!;
        // One second passes while it is off. If that counted, the 1.9 seconds below would make 2.9
        // and the trigger would already have decided.
        fx.Seconds(1);
        timer.SetActive(true);
        fx.Seconds(1.9);
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
        // Brings the time since enabling to 2.1 seconds, just past the limit of 2.
        fx.Seconds(0.2);
        Assert.Equal((wins, losses), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void ATimedTriggerSwitchedOffFirstDecidesNothing()
    {
        var fx = new MechanicsFixture();
        var timer = fx.Make("timer", e => fx.Add<CheckWinLoseTime>(e, c => c.timeSendData = 1f));
        fx.Seconds(0.5);
        timer.SetActive(false);
        // Makes 2.5 seconds in all against a limit of 1, so a timer that kept running while
        // switched off would have decided by now.
        fx.Seconds(2);
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void AnOutcomeObjectShowsAndHidesAtOnceAndDecidesASecondLater(bool isWin, int wins, int losses)
    {
        var fx = new MechanicsFixture();
        var shown = fx.Prop("shown", false);
        var hidden = fx.Prop("hidden");
        // The null entry ahead of the shown prop checks that an empty slot is skipped and does not
        // stop the rest of the list.
        var obj = fx.Make("outcome", e => fx.Add<WinLoseObj>(e, w => { w.isWin = isWin; w.objShows.AddRange([null, shown]); w.objHide.Add(hidden); }), active: false);
        obj.SetActive(true);
        Assert.Equal((true, false), (shown.ActiveSelf, hidden.ActiveSelf));
        // The decision falls between 0.9 and 1.1 seconds after enabling, while the props have
        // already changed in the call to SetActive.
        fx.Seconds(0.9);
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
        fx.Seconds(0.2);
        Assert.Equal((wins, losses), (fx.Wins, fx.Losses));
    }

    /// <summary>
    /// E sits in P, which sits in G, and enabling moves E from P to G. P is turned and scaled, so
    /// keeping the local values would visibly shift E; its world position, rotation and scale must
    /// survive the new parent.
    /// </summary>
    [Fact]
    public void AHitEffectLiftsItselfOneStepUpKeepingItsPlaceInTheWorld()
    {
        var fx = new MechanicsFixture();
        Entity g = null!, p = null!, e = null!;
        EffectVatly fxv = null!;
        fx.Make("G", gg =>
        {
            g = gg;
            g.LocalPosition = new Vector3(1, 2, 0);
            p = fx.Scene.CreateEntity("P", g);
            p.LocalPosition = new Vector3(3, 0, 0);
            p.LocalRotation = 90;
            p.LocalScale = new Vector3(2, 2, 1);
            e = fx.Scene.CreateEntity("E", p);
            e.LocalPosition = new Vector3(1, 0, 0);
            // G is still inactive here, so E is not enabled, and not lifted, until the whole chain
            // and its transforms are in place.
            fxv = fx.Add<EffectVatly>(e, v => v.model = MODEL.SHOWHIDE);
        }, active: false);
        var (pos, rot, scale) = (Vector3.Zero, 0f, Vector3.Zero);
        g.SetActive(true);
        Assert.Same(g, e.Parent);
        pos = e.Position; rot = e.Rotation; scale = e.LossyScale;
        Assert.InRange(Vector3.Distance(pos, new Vector3(4, 4, 0)), 0f, 1e-4f); // (1,2) + (3,0) + rotated (2,0)
        Assert.Equal(90f, rot, 3);
        Assert.Equal(new Vector3(2, 2, 1), scale);
        // A hit must not lift it: the single enabling below would then leave E above the level
        // entity.
        fxv.HitMe(); // nothing of its own
        e.SetActive(false);
        e.SetActive(true); // every enabling lifts it once more
        Assert.Same(fx.Level.Entity, e.Parent);
        Assert.InRange(Vector3.Distance(e.Position, pos), 0f, 1e-4f);
    }
}
