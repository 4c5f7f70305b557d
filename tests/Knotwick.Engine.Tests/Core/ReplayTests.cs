/*
 * Drives scenes frame by frame through Step and Run, and checks that their clock, physics and
 * timed work carry on correctly when set, frozen, reset or moved to another scene. Falling
 * supplies the usual moving part, a circle starting at height 2, so a lower height shows that
 * physics has run. The reset and takeover tests step a second scene equally and compare positions
 * exactly, so both must be built in the same order.
 */
using System.Collections;
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Engine.Tests.Physics;

namespace Knotwick.Engine.Tests.Core;

/// <summary>
/// What a game needs to play a stretch of another again beside it and take it over: the clock set, a build done inside
/// a frame's stage, frozen frames, a physics world started afresh, a world taken over, quiet log lines.
/// </summary>
public sealed class ReplayTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Counts updates and finished waits separately. The wait length is read when Start runs, in a
    /// step, so a caller may still set it after AddComponent, as Game does with 0.5.
    /// </summary>
    private sealed class Waiter : Component
    {
        public double seconds = 1;
        [NotSerialized] public int updates, resumed;
        protected override void Start() => StartCoroutine(Wait());
        protected override void Update() => updates++;
        private IEnumerator Wait()
        {
            yield return new WaitForSeconds((float)seconds);
            resumed++;
        }
    }

    /// <summary>
    /// Position and radius are set in the same batch that adds the components. The lambda has run
    /// by the time Batch returns, so e is no longer null there.
    /// </summary>
    private static Entity Falling(Scene scene, string name, Entity? parent = null, float x = 0)
    {
        Entity e = null!;
        scene.Batch(() =>
        {
            e = scene.CreateEntity(name, parent);
            e.LocalPosition = new Vector3(x, 2, 0);
            e.AddComponent<Body2D>();
            e.AddComponent<CircleCollider2D>().radius = 0.2f;
        });
        return e;
    }

    [Fact]
    public void Setting_the_clock_keeps_what_waits_in_its_place()
    {
        var scene = new Scene();
        var w = scene.CreateEntity("w").AddComponent<Waiter>();
        scene.Step(Dt); // started: waits a second from here
        double started = scene.Time;
        // a tween made after the frame steps in the next one, wherever the clock is set (here one frame back)
        var tween = scene.Tweens.Value(0, 1, 0.5f, _ => { });
        scene.SetClock(scene.Time - Dt, scene.Frame - 1);
        scene.Step(Dt);
        Assert.Equal(Dt, tween.Elapsed);
        scene.SetClock(1234.5, 9000);
        Assert.Equal(1234.5, scene.Time);
        Assert.Equal(9000, scene.Frame);
        // The waiter has waited one frame so far, and the jump to 1234.5 must not count as
        // waiting. The bracket is 0 here, so this runs 1 s less 3 frames, which makes 58 of the 60
        // frames needed. The next 4 reach 62, leaving room for rounding on both sides.
        scene.Run(1 - (scene.Time - 1234.5) - 3 * Dt);
        Assert.Equal(0, w.resumed);
        scene.Run(4 * Dt);
        Assert.Equal(1, w.resumed);
        Assert.True(started < 1);
        // only between frames
        Exception? thrown = null;
        scene.Step(Dt, FrameStage.Update, () => { try { scene.SetClock(0, 0); } catch (InvalidOperationException e) { thrown = e; } });
        Assert.NotNull(thrown);
    }

    [Fact]
    public void A_build_inside_a_frame_is_done_where_the_stage_would_have_done_it()
    {
        // built in the first runs' stage: its body steps in this frame's physics, its components start in the next
        var a = new Scene();
        Entity? early = null;
        a.Step(Dt, FrameStage.Start, () => early = Falling(a, "early"));
        Assert.True(early!.Position.Y < 2);
        // built at the end of the tweens (a fade's end): nothing moves before the next frame
        var b = new Scene();
        Entity? late = null;
        Waiter? w = null;
        b.Step(Dt, FrameStage.Tweens, () => { late = Falling(b, "late"); w = late.AddComponent<Waiter>(); });
        Assert.Equal(2f, late!.Position.Y);
        Assert.Equal(0, w!.updates);
        b.Step(Dt);
        Assert.True(late.Position.Y < 2);
        Assert.Equal(1, w.updates);
        // between frames
        var c = new Scene();
        Entity? before = null;
        // The Idle callback must run ahead of the frame's physics: the body has already dropped
        // when this one step returns.
        c.Step(Dt, FrameStage.Idle, () => before = Falling(c, "before"));
        Assert.True(before!.Position.Y < 2);
    }

    private sealed class Counting : IInputSource
    {
        public int samples;
        public InputState Sample(Scene scene) { samples++; return InputState.None; }
    }

    [Fact]
    public void A_frozen_scene_reads_its_input_and_draws_and_nothing_moves_until_it_is_let_go()
    {
        var scene = new Scene();
        var input = new Counting();
        scene.InputSource = input;
        int draws = 0;
        scene.Draw = _ => draws++;
        var w = scene.CreateEntity("w").AddComponent<Waiter>();
        var body = Falling(scene, "body");
        scene.Step(Dt);
        var ready = new TaskCompletionSource();
        (double time, long frame)? atRelease = null;
        // atRelease stays null until the callback runs, so comparing it later also proves that the
        // callback was called.
        scene.FreezeUntil(ready.Task, () => atRelease = (scene.Time, scene.Frame));
        Assert.True(scene.Frozen);
        var (time, frame, y, updates) = (scene.Time, scene.Frame, body.Position.Y, w.updates);
        for (int i = 0; i < 5; i++) scene.Step(Dt);
        Assert.Equal((time, frame, y, updates), (scene.Time, scene.Frame, body.Position.Y, w.updates));
        Assert.Equal(6, input.samples);
        Assert.Equal(6, draws);
        // A second freeze is refused while one is in force, even if its task is already complete.
        Assert.Throws<InvalidOperationException>(() => scene.FreezeUntil(Task.CompletedTask, () => { }));

        ready.SetResult();
        scene.Step(Dt);
        Assert.Equal((time, frame), atRelease); // before the frame's clock moved
        Assert.False(scene.Frozen);
        Assert.Equal(frame + 1, scene.Frame);
        Assert.Equal(updates + 1, w.updates);
        Assert.True(body.Position.Y < y);
    }

    [Fact]
    public void A_world_started_afresh_steps_as_a_new_scenes_does_whatever_it_held_before()
    {
        // a scene with a past: bodies that came and went
        var used = new Scene();
        var old = used.CreateEntity("old level");
        // Centres run from -0.8 to 0.7 in steps of 0.3, less than the 0.4 diameter, so neighbours
        // overlap and collide. The shared parent lets one Destroy remove all six.
        for (int i = 0; i < 6; i++) Falling(used, $"b{i}", old, x: i * 0.3f - 0.8f);
        used.Run(0.5);
        var stays = Falling(used, "not removed");
        Assert.False(used.Physics.StartAfresh()); // something is still in play
        used.Destroy(old);
        used.Destroy(stays);
        Assert.True(used.Physics.StartAfresh());
        var fresh = new Scene();
        var mine = Pile(used);
        var theirs = Pile(fresh);
        used.Run(1.5);
        fresh.Run(1.5);
        for (int i = 0; i < mine.Count; i++) Assert.Equal(theirs[i].Position, mine[i].Position);

        // Adds the same bodies in the same order to either scene. The circles start 0.15 apart
        // with a diameter of 0.4, so they push each other and the outcome depends on more than
        // free fall.
        static List<Entity> Pile(Scene s)
        {
            var list = new List<Entity>();
            s.Batch(() =>
            {
                var floor = s.CreateEntity("floor");
                floor.AddComponent<Body2D>().bodyType = BodyType.Static;
                floor.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.2f);
                for (int i = 0; i < 5; i++) list.Add(Falling(s, $"p{i}", x: i * 0.15f));
            });
            return list;
        }
    }

    /// <summary>A piece of a level: it knows the game's holder (outside the level) and acts later through its scene.</summary>
    private sealed class Piece : Component
    {
        public Entity? holder;
        [NotSerialized] public Action? later;
        [NotSerialized] public bool destroyed;
        protected override void Start()
        {
            // Copied to locals so the closure keeps the scene in which Start ran. Reading the
            // Scene property inside the lambda would look it up at call time, and the test would
            // lose its point.
            var scene = Scene;
            var self = Entity;
            later = () => scene.Destroy(self);
        }
        protected override void OnDestroy() => destroyed = true;
    }

    /// <summary>
    /// Donor and receiver share the Game/Levels path, so a holder in one has a counterpart in the
    /// other. Each level carries one 0.5 s wait and one 1 s tween, hence the counts of 1 in the
    /// takeover report. The wait begins in Start, so a scene must step before it has a sequence to
    /// hand over.
    /// </summary>
    private static (Scene scene, Entity levels, Entity level) Game(string levelName, float x)
    {
        var s = new Scene();
        var game = s.CreateEntity("Game");
        var levels = s.CreateEntity("Levels", game);
        var level = s.CreateEntity(levelName, levels);
        Falling(s, "ember", level, x);
        var piece = level.AddComponent<Piece>();
        piece.holder = game;
        level.AddComponent<Waiter>().seconds = 0.5;
        s.Tweens.Scale(level, new Vector3(2), 1f);
        return (s, levels, level);
    }

    [Fact]
    public void A_scene_takes_over_a_donors_world_and_it_runs_on_as_in_the_donor()
    {
        var (mine, _, old) = Game("old", x: -1);
        mine.Run(0.3);
        var oldPiece = old.GetComponent<Piece>()!;
        var (donor, _, level) = Game("new", x: 1);
        var (twin, _, twinLevel) = Game("new", x: 1); // the donor's course, for comparison
        // The donor runs 0.2 s against 0.3 s in the receiver, so the clock check can tell whose
        // time was kept. These steps also run Start, which sets later.
        donor.Run(0.2);
        twin.Run(0.2);

        var report = mine.TakeOver(donor, new[] { new EntitySwap(old, level) });

        Assert.True(oldPiece.destroyed);
        Assert.Same(mine, level.Scene);
        Assert.Same(mine.Root.Find("Game/Levels"), level.Parent);
        Assert.Equal(donor.Time, mine.Time);
        Assert.Equal(1, report.Sequences);
        Assert.Equal(1, report.Tweens);
        var piece = level.GetComponent<Piece>()!;
        Assert.Same(mine.Root.Find("Game"), piece.holder); // turned to its counterpart here
        var ember = level.Find("ember")!;
        var twinEmber = twinLevel.Find("ember")!;
        var waiter = level.GetComponent<Waiter>()!;
        // 30 frames bring the level to about 0.7 s: past the 0.5 s wait, but short of the tween's
        // 1 s, so the scales are compared while still changing.
        for (int i = 0; i < 30; i++) { mine.Step(Dt); twin.Step(Dt); }
        Assert.Equal(twinEmber.Position, ember.Position); // the same world, the same steps
        Assert.Equal(twinLevel.LocalScale, level.LocalScale); // its tween came along
        Assert.Equal(1, waiter.resumed); // and its timed sequence
        piece.later!(); // a closure made in the donor acts in this scene now
        mine.Step(Dt);
        Assert.True(level.IsRemoved);
        Assert.Null(level.Parent);
    }

    [Fact]
    public void A_takeover_that_would_leave_a_body_behind_changes_nothing()
    {
        var (mine, _, old) = Game("old", x: -1);
        // This body sits outside the old level, so swapping that level out would not remove it.
        // The takeover must refuse before it has changed either scene.
        var stray = Falling(mine, "not the level's");
        var (donor, _, level) = Game("new", x: 1);
        Assert.Throws<InvalidOperationException>(() => mine.TakeOver(donor, new[] { new EntitySwap(old, level) }));
        Assert.False(old.IsRemoved);
        Assert.Same(donor, level.Scene);
        Assert.True(stray.GetComponent<Body2D>()!.IsSimulated);
    }

    [Fact]
    public void A_quiet_scenes_lines_reach_only_its_own_sinks()
    {
        var quiet = new Scene(new SceneOptions { Quiet = true });
        var heard = new List<string>();
        var mine = new List<string>();
        // A sink added without a scene may also hear lines from other tests on other threads,
        // hence the lock and the check for one missing line, not an empty list.
        Action<LogLevel, string> all = (_, l) => { lock (heard) heard.Add(l); };
        Action<LogLevel, string> own = (_, l) => mine.Add(l);
        Log.AddSink(all);
        Log.AddSink(own, quiet);
        try
        {
            using (quiet.Enter()) Log.Info("replayed: loaded 07");
        }
        finally { Log.RemoveSink(all); Log.RemoveSink(own); }
        Assert.Equal(new[] { "replayed: loaded 07" }, mine);
        lock (heard) Assert.DoesNotContain("replayed: loaded 07", heard);
        Assert.DoesNotContain("replayed: loaded 07", Log.RecentLines());
    }
}
