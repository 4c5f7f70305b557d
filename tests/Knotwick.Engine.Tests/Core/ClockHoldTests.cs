using System.Collections;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

/// <summary>Holding the game's clock: the game waits where it is, what is marked to run through the hold goes on.</summary>
public class ClockHoldTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Everything a frame moves on: its own updates' time, a timed wait, a tween, and (on a body) physics.</summary>
    private sealed class Ticker : Component
    {
        public double updated;
        public bool waited;
        public float tweened;
        protected override void Start()
        {
            StartCoroutine(Wait());
            Scene.Tweens.Value(0, 1, 1f, v => tweened = v).SetOwner(Entity);
        }
        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            waited = true;
        }
        protected override void Update() => updated += DeltaTime;
    }

    private sealed class Rig
    {
        public readonly Scene Scene = new();
        public readonly Ticker Game, Card;
        public readonly Body2D Body;
        public float loose;
        public readonly Entity Faller;

        public Rig()
        {
            Game = Scene.CreateEntity("game").AddComponent<Ticker>();
            var card = Scene.CreateEntity("card");
            card.RunsWhileHeld = true;
            Card = Scene.CreateEntity("countdown", card).AddComponent<Ticker>();
            Faller = Scene.CreateEntity("ember");
            Faller.Position = new Vector3(0, 5, 0);
            Body = Faller.AddComponent<Body2D>();
            Body.bodyType = BodyType.Dynamic;
            Faller.AddComponent<CircleCollider2D>().radius = 0.2f;
            Scene.Tweens.Value(0, 1, 1f, v => loose = v); // owned by nothing
            Scene.Step(Dt);
        }
    }

    [Fact]
    public void While_held_the_game_waits_and_the_marked_subtree_runs_on_its_own_clock()
    {
        var r = new Rig();
        var s = r.Scene;
        s.Run(0.25, Dt);
        var before = (s.Time, r.Game.updated, r.Game.tweened, r.loose, r.Faller.Position);

        s.HoldClock(this);
        s.HoldClock(this); // holding twice is holding once
        Assert.True(s.ClockHeld);
        s.Run(2.0, Dt);
        // the game: time, updates, sequences, tweens (owned or not) and physics all stand still
        Assert.Equal(before, (s.Time, r.Game.updated, r.Game.tweened, r.loose, r.Faller.Position));
        Assert.False(r.Game.waited);
        // the marked subtree: its update time, its wait and its tween went on
        Assert.True(r.Card.waited);
        Assert.Equal(1f, r.Card.tweened);
        Assert.Equal(s.UnheldTime, r.Card.updated, 3);

        // a second holder keeps it held until both let go
        s.HoldClock("other");
        s.ReleaseClock(this);
        s.Run(0.5, Dt);
        Assert.Equal(before.Time, s.Time);
        s.ReleaseClock("other");
        Assert.False(s.ClockHeld);

        // released, the game goes on where it stood: the wait ends a second of game time after it began
        s.Run(0.7, Dt);
        Assert.False(r.Game.waited);
        Assert.True(r.loose < 1f);
        s.Run(0.1, Dt);
        Assert.True(r.Game.waited);
        Assert.Equal(1f, r.loose);
        Assert.True(r.Faller.Position.Y < before.Position.Y);
    }

    private sealed class Hand : Component
    {
        public int seen;
        protected override bool KeepsRunningWhileHeld => true;
        protected override void Update() => seen++;
    }

    [Fact]
    public void A_type_that_says_so_keeps_its_updates_through_a_hold_and_the_frame_it_began_is_not_held()
    {
        var s = new Scene();
        var hand = s.CreateEntity("keys").AddComponent<Hand>();
        var game = s.CreateEntity("game").AddComponent<Ticker>();
        s.Step(Dt);
        s.HoldClock(this);
        Assert.False(s.ClockHeldThisFrame); // asked between frames: the next one holds
        s.Step(Dt);
        Assert.True(s.ClockHeldThisFrame);
        Assert.Equal(0f, game.DeltaTime);
        Assert.Equal(Dt, hand.DeltaTime);
        int seen = hand.seen;
        double updated = game.updated;
        s.Run(0.5, Dt);
        Assert.Equal(seen + 30, hand.seen);
        Assert.Equal(updated, game.updated);
    }
}
