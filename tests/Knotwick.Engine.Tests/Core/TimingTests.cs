/*
 * Checks coroutines, tweens and easing curves against the scene's own clock, which moves only
 * through Step and Run, so no test waits in real time. Most coroutine tests start After on a
 * component that has already been through one frame, then advance the scene and see when or
 * whether its action ran. Owners matter throughout: coroutines and owned tweens end with the
 * entity or component they belong to. AuthoredTweenTests covers tweens set up as components and
 * restarted by id.
 */
using System.Collections;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Host : Component { }

    private static (Scene, Host) Setup()
    {
        var s = new Scene();
        var h = s.CreateEntity("h").AddComponent<Host>();
        // One frame passes first, so the host has started and the tests measure only what they add
        // afterwards.
        s.Step(1 / 60f);
        return (s, h);
    }

    private static IEnumerator After(float t, Action a)
    {
        // The action comes after the yield, so even a wait of 0 leaves the call to StartCoroutine
        // before it runs.
        yield return new WaitForSeconds(t);
        a();
    }

    [Fact]
    public void ZeroSecondWaitResumesNextFrameNotInsideTheCall()
    {
        var (s, h) = Setup();
        int ran = 0;
        var co = h.StartCoroutine(After(0, () => ran++));
        Assert.Equal(0, ran);
        Assert.True(co.IsRunning);
        s.Step(1 / 60f);
        Assert.Equal(1, ran);
        Assert.Equal(CoroutineState.Finished, co.State);
    }

    [Fact]
    public void SequenceStartedDuringUpdateWithZeroWaitWaitsForTheNextFrame()
    {
        var s = new Scene();
        var h = s.CreateEntity("h").AddComponent<StartsInUpdate>();
        s.Step(1 / 60f);
        Assert.Equal(0, h.ran);
        s.Step(1 / 60f);
        Assert.Equal(1, h.ran);
    }

    private sealed class StartsInUpdate : Component
    {
        public int ran;
        private bool _once;
        protected override void Update()
        {
            // Only the first Update starts a coroutine; otherwise every frame would add one, and
            // the count of 1 would soon be passed.
            if (_once) return;
            _once = true;
            StartCoroutine(After(0, () => ran++));
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void SequenceIsDroppedWithItsOwner(string how)
    {
        var (s, h) = Setup();
        int ran = 0;
        var co = h.StartCoroutine(After(0.5f, () => ran++));
        switch (how)
        {
            case "destroy": s.Destroy(h.Entity); break;
            case "deactivate": h.Entity.SetActive(false); break;
            case "disable": h.Enabled = false; break;
        }
        // One second is twice the 0.5 second wait, so a coroutine that was still alive would have
        // run its action by now.
        s.Run(1.0);
        Assert.Equal(0, ran);
        Assert.Equal(CoroutineState.Stopped, co.State);
    }

    [Fact]
    public void SecondsWaitResumesAtTheRightFrame()
    {
        var (s, h) = Setup();
        double at = -1;
        double start = s.Time;
        h.StartCoroutine(After(1f, () => at = s.Time));
        s.Run(2.0);
        // Waits are checked once a frame, so the action may come up to one frame, 1/60 second,
        // after the full second but not before it. The 1e-6 allows for rounding.
        Assert.InRange(at - start, 1.0 - 1e-6, 1.0 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void NestedSequencesAndWaitingOnAnother()
    {
        var (s, h) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.1f); log.Add("inner done"); }
        // Waits in two ways: yielding an enumerator runs it as part of this coroutine, and
        // yielding a started coroutine waits until that one has finished.
        IEnumerator Outer() { yield return Inner(); log.Add("outer"); yield return h.StartCoroutine(After(0.1f, () => log.Add("other"))); log.Add("outer done"); }
        h.StartCoroutine(Outer());
        s.Run(1.0);
        Assert.Equal(new[] { "inner", "inner done", "outer", "other", "outer done" }, log);
    }

    [Fact]
    public void TweenUsesOutQuadByDefaultAndCompletesOnTime()
    {
        var (s, _) = Setup();
        float v = 0;
        bool done = false;
        var tw = s.Tweens.Value(0, 10, 1f, x => v = x).OnComplete(() => done = true);
        Assert.Equal(EaseType.OutQuad, tw.Easing);
        s.Run(0.5);
        Assert.Equal(7.5f, v, 2); // out-quad at half time: 1 - 0.25
        Assert.False(done);
        // The second half brings the total to exactly the tween's 1 second, by which time it must
        // have completed and stand at its end value.
        s.Run(0.5);
        Assert.True(done);
        Assert.Equal(10f, v);
    }

    [Theory]
    [InlineData(EaseType.Linear, 0.5f, 0.5f)]
    [InlineData(EaseType.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseType.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseType.InBack, 1f, 1f)]
    [InlineData(EaseType.OutBack, 0f, 0f)]
    public void Easings(EaseType type, float t, float expected) => Assert.Equal(expected, Ease.Apply(type, t), 4);

    [Fact]
    public void OutBackOvershootsAndCurveInterpolates()
    {
        // Out-back passes its target before settling, so a value above 1 is right here, and
        // callers cannot assume that eased values stay between 0 and 1.
        Assert.True(Ease.Apply(EaseType.OutBack, 0.7f) > 1f);
        var curve = new List<System.Numerics.Vector2> { new(0, 0), new(0.5f, 1), new(1, 0) };
        // The curve rises from 0 to 1 at the middle and falls back to 0. The points 0.25 and 0.75
        // lie halfway along the two slopes, so both give 0.5.
        Assert.Equal(0.5f, Ease.Apply(EaseType.Curve, 0.25f, curve), 4);
        Assert.Equal(0.5f, Ease.Apply(EaseType.Curve, 0.75f, curve), 4);
    }

    [Fact]
    public void OwnedTweenDiesWithItsEntityUnownedOneOutlivesIt()
    {
        var (s, h) = Setup();
        bool owned = false, free = false;
        // Differs from the next tween only in having an owner, so the owner alone decides which of
        // the two completes.
        s.Tweens.Value(0, 1, 0.2f, _ => { }).SetOwner(h.Entity).OnComplete(() => owned = true);
        s.Tweens.Value(0, 1, 0.2f, _ => { }).OnComplete(() => free = true);
        s.Destroy(h.Entity);
        s.Run(0.5);
        Assert.False(owned);
        Assert.True(free);
    }
}

/// <summary>
/// Each TweenAnimation moves its entity from one local position to another, and Restart picks the
/// ones to run by their id.
/// </summary>
public class AuthoredTweenTests
{
    [Fact]
    public void RestartByIdStartsOverFromTheBeginning()
    {
        var s = new Scene();
        var e = s.CreateEntity("panel");
        var t = e.AddComponent<TweenAnimation>();
        t.id = "In"; t.from = new(0, -5, 0); t.to = new(0, 0, 0); t.duration = 1f; t.ease = EaseType.Linear;
        var other = e.AddComponent<TweenAnimation>();
        // Shares the entity but has another id and stands at (9, 9, 0), so starting it by mistake
        // would spoil the positions checked below.
        other.id = "Out"; other.from = new(9, 9, 0); other.to = new(9, 9, 0);
        Assert.Equal(1, TweenAnimation.Restart(e, "In"));
        s.Run(0.5);
        // Linear at half of 1 second: -5 + 5 * 0.5 = -2.5.
        Assert.Equal(-2.5f, e.LocalPosition.Y, 2);
        TweenAnimation.Restart(e, "In");
        // No step lies between the restart and this check, so Restart itself has to put the entity
        // back at its starting position.
        Assert.Equal(-5f, e.LocalPosition.Y);
        s.Run(1.1);
        Assert.Equal(0f, e.LocalPosition.Y);
    }
}
