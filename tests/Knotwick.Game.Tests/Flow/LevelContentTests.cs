/*
 * Checks the timed sequences that levels run on a win, loss, skip or hint: what is hidden, shown,
 * faded, frozen or called back, and when. LevelRig supplies a scene of its own to a test, builds
 * the level inside a batch, then moves time on by fixed steps; two tests use FlowFixture instead,
 * to go through real level loading and the posed capture copy. The usual path is to build, run one
 * frame, call the outcome method, then advance in slices that stop just before and just after a
 * deadline. Slices in one test add up, so changing one moves the later checks.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

/// <summary>A scene with one level root built by hand, its fields set before it wakes, as a level file would.</summary>
internal sealed class LevelRig
{
    /// <summary>
    /// Step length behind each wait: 0.05 s is 3 frames and 0.1 s is 6. Callback checks also use it
    /// as their tolerance, since a timer can only fire on a frame.
    /// </summary>
    public const float Dt = 1f / 60f;
    public readonly Scene Scene;
    /// <summary>
    /// Stays null until Build runs. Tests of the other level type use only Scene and Child, so they
    /// must not read it.
    /// </summary>
    public LevelContent Level = null!;

    public LevelRig()
    {
        Scene = new Scene(new SceneOptions { Strict = true });
        // Without gravity, bodies that nothing supports stay where they were put, so the outcome
        // sequence is what changes the pieces.
        Scene.Physics.Gravity = System.Numerics.Vector2.Zero;
    }

    /// <summary>Builds the level root and its children in one go; <paramref name="build"/> gets the root entity.</summary>
    public LevelContent Build(Action<Entity, LevelContent> build)
    {
        // The batch keeps the new entities from waking until the callback ends, so the lists and
        // references that the test fills in are there when the level wakes.
        Scene.Batch(() =>
        {
            var root = Scene.CreateEntity("lv");
            // Assigned before the build callback runs, because the callback receives the level to
            // fill in its fields.
            Level = root.AddComponent<LevelContent>();
            build(root, Level);
        });
        return Level;
    }

    public Entity Child(Entity parent, string name, bool active = true, bool sprite = false, bool skeleton = false)
    {
        var e = Scene.CreateEntity(name, parent);
        // Switched off before components are added, so a child meant to start hidden has no active
        // spell with its renderer or skeleton on it.
        if (!active) e.SetActive(false);
        if (sprite) e.AddComponent<SpriteRenderer>();
        if (skeleton) e.AddComponent<Skeleton>();
        return e;
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Scene.Step(Dt); }
    public void Seconds(double s) => Scene.Run(s, Dt);
}

public class LevelContentTests
{
    [Fact]
    public void An_empty_level_blocks_play_and_calls_back_exactly_one_second_after_the_win()
    {
        var rig = new LevelRig();
        var lv = rig.Build((_, _) => { });
        rig.Frames(1);
        // Read after the warm-up frame, so the measured delay counts from the call to Win and not
        // from the creation of the scene.
        double start = rig.Scene.Time;
        double? calledAt = null;
        int calls = 0;
        lv.Win(() => { calls++; calledAt = rig.Scene.Time - start; });
        Assert.True(lv.blockLv);
        // Half a second beyond the deadline, which leaves room for a wrongly repeated callback to
        // show up in the count.
        rig.Seconds(1.5);
        Assert.Equal(1, calls);
        // The due time may fall between two frames, so the call may come up to one step late: 1.0
        // to about 1.0167 s, with 1e-6 for rounding.
        Assert.InRange(calledAt!.Value, 1.0 - 1e-6, 1.0 + LevelRig.Dt + 1e-6);

        lv.Lose(null); // an empty callback is skipped
        rig.Seconds(1.5);
    }

    /// <summary>
    /// The order shows only at the moment of revealing, so each revealed entity carries a probe
    /// that notes whether the entity it watches was already removed when it was enabled.
    /// </summary>
    [Fact]
    public void Win_destroys_before_it_reveals_and_lose_reveals_before_it_destroys()
    {
        var rig = new LevelRig();
        Entity del = null!, offWin = null!, offClose = null!;
        FlowProbe showWin = null!, showClose = null!;
        var lv = rig.Build((root, l) =>
        {
            del = rig.Child(root, "Del");
            offWin = rig.Child(root, "OffWin");
            offClose = rig.Child(root, "OffClose");
            showWin = rig.Child(root, "ShowWin", active: false).AddComponent<FlowProbe>();
            showWin.watch = offWin;
            showClose = rig.Child(root, "ShowClose", active: false).AddComponent<FlowProbe>();
            showClose.watch = offClose;
            // Null entries stand first in some lists and last in others, so both a leading and a
            // trailing gap must be skipped without losing the real entry.
            l.ObjectDelete = new() { null, del };
            l.offWin = new() { offWin, null };
            l.offClose = new() { offClose };
            l.ObjectShowWin = new() { null, showWin.Entity };
            l.ObjectShowClose = new() { showClose.Entity };
        });
        rig.Frames(1);

        lv.Chay(true);
        Assert.True(del.IsRemoved);
        Assert.True(offWin.IsRemoved);
        Assert.True(showWin.Entity.ActiveInHierarchy);
        Assert.True(showWin.watchRemovedAtEnable);
        // The win run must leave the lose lists alone; this also keeps their entities intact for
        // the second half of the test.
        Assert.False(offClose.IsRemoved);
        Assert.False(showClose.Entity.ActiveSelf);

        lv.Chay(false);
        Assert.True(showClose.Entity.ActiveInHierarchy);
        // False here means the watched entity still existed when the reveal happened, the reverse
        // of the win order.
        Assert.False(showClose.watchRemovedAtEnable);
        Assert.True(offClose.IsRemoved);
        rig.Frames(1);
        Assert.DoesNotContain(lv.Entity.Children, c => c == del || c == offWin || c == offClose);
    }

    [Fact]
    public void A_revealed_sprite_in_the_fade_list_fades_in_from_nothing_over_0_3_seconds()
    {
        var rig = new LevelRig();
        Entity both = null!, plain = null!;
        var lv = rig.Build((root, l) =>
        {
            both = rig.Child(root, "Glow", active: false, sprite: true);
            plain = rig.Child(root, "Plain"); // neither sprite nor skeleton: left as it is
            l.ObjectShowWin = new() { both };
            l.fadeOnWin = new() { null, both, plain };
        });
        rig.Frames(1);
        lv.Win(null);
        var sprite = both.GetComponent<SpriteRenderer>()!;
        Assert.True(both.ActiveInHierarchy);
        // Checked before any frame runs: alpha must drop to 0 within the Win call itself, or the
        // sprite would be drawn at full strength first.
        Assert.Equal(0f, sprite.Alpha);
        rig.Seconds(0.15);
        // Halfway through 0.3 s the value should be near 0.5; the wide band only proves that a
        // fade is under way and does not fix its curve.
        Assert.InRange(sprite.Alpha, 0.05f, 0.95f);
        // Brings the total to 0.35 s, past the end, where alpha must be exactly 1 and not merely
        // close to it.
        rig.Seconds(0.2);
        Assert.Equal(1f, sprite.Alpha);
    }

    [Fact]
    public void A_skeleton_fades_in_over_a_tenth_of_a_second_and_stops_quietly_when_removed()
    {
        var rig = new LevelRig();
        Entity a = null!, b = null!;
        var lv = rig.Build((root, l) =>
        {
            a = rig.Child(root, "A", skeleton: true);
            b = rig.Child(root, "B", skeleton: true);
            l.fadeOnLose = new() { a, b };
        });
        rig.Frames(1);
        lv.Lose(null);
        var ska = a.GetComponent<Skeleton>()!;
        Assert.Equal(0f, ska.Alpha);
        // Three frames are 0.05 s, half of the 0.1 s fade.
        rig.Frames(3);
        Assert.InRange(ska.Alpha, 0.2f, 0.8f);
        // Removed in mid-fade. The other skeleton must still reach 1, so one fade ending early may
        // not disturb its neighbour.
        rig.Scene.Destroy(b);
        rig.Seconds(0.2);
        Assert.Equal(1f, ska.Alpha);
    }

    [Fact]
    public void Fading_out_a_skeleton_goes_from_one_to_nothing_in_the_given_time()
    {
        var rig = new LevelRig();
        Entity a = null!;
        var lv = rig.Build((root, _) => a = rig.Child(root, "A", skeleton: true));
        rig.Frames(1);
        var sk = a.GetComponent<Skeleton>()!;
        // A start value that is neither 0 nor 1, so the 1 read right after the start proves that
        // the coroutine sets its own starting alpha, and does so before the first wait.
        sk.Alpha = 0.3f;
        lv.StartCoroutine(lv.chaychay(sk, 0.5f, false));
        Assert.Equal(1f, sk.Alpha);
        rig.Seconds(0.25);
        // At 0.25 of 0.5 s an even fade stands at 0.5; this band is tight enough to reject a
        // strongly curved one.
        Assert.InRange(sk.Alpha, 0.4f, 0.6f);
        rig.Seconds(0.3);
        Assert.Equal(0f, sk.Alpha);
    }

    [Fact]
    public void Rope_pieces_keep_moving_for_a_second_after_the_outcome_then_stop()
    {
        var rig = new LevelRig();
        Body2D body = null!;
        var lv = rig.Build((root, l) =>
        {
            var piece = rig.Child(root, "Link");
            body = piece.AddComponent<Body2D>();
            piece.AddComponent<BoxCollider2D>();
            var te = piece.AddComponent<TargetEffect>();
            te.model = MODEL.ROPE;
            l.ropePhysics = new() { null, te };
        });
        rig.Frames(1);
        lv.Lose(null);
        // The two waits straddle the freeze: at 0.9 s the body is still dynamic, at 1.05 s it must
        // be static.
        rig.Seconds(0.9);
        Assert.Equal(BodyType.Dynamic, body.BodyType);
        rig.Seconds(0.15);
        Assert.Equal(BodyType.Static, body.BodyType);
    }

    [Fact]
    public void Destroying_the_level_drops_its_callback_and_rope_freeze()
    {
        var rig = new LevelRig();
        Body2D body = null!;
        var lv = rig.Build((root, l) =>
        {
            var piece = rig.Child(root, "Link");
            body = piece.AddComponent<Body2D>();
            var te = piece.AddComponent<TargetEffect>();
            te.model = MODEL.ROPE;
            l.ropePhysics = new() { te };
        });
        rig.Frames(1);
        int calls = 0;
        lv.Win(() => calls++);
        // Stops halfway to the 1 s deadline, so both the callback and the freeze are still pending
        // when the level is destroyed; the next wait runs to 1.5 s, well past it.
        rig.Seconds(0.5);
        rig.Scene.Destroy(lv.Entity);
        rig.Seconds(1);
        Assert.Equal(0, calls);
        // The body reference outlives its entity here, and a freeze that still ran would have
        // turned it static.
        Assert.Equal(BodyType.Dynamic, body.BodyType);
    }

    [Fact]
    public void Skipping_shows_the_won_end_and_the_skip_look_with_one_fade()
    {
        var rig = new LevelRig();
        Entity show = null!, off = null!, glow = null!;
        var lv = rig.Build((root, l) =>
        {
            show = rig.Child(root, "Show", active: false);
            off = rig.Child(root, "Off");
            glow = rig.Child(root, "Glow", sprite: true);
            l.objectShowSkip = new() { show, null };
            l.objectOffSkip = new() { off };
            l.fadeOnWin = new() { glow };
        });
        rig.Frames(1);
        // The three calls follow each other with no frame between them, so the sprite is still at
        // 0 afterwards and a single 0.35 s wait covers its 0.3 s fade.
        lv.Win(null);   // what the skip reward's outcome runs when the guard lets it
        lv.Chay(true);
        lv.OnSkipLevel();
        Assert.True(show.ActiveSelf);
        Assert.True(off.IsRemoved);
        var sprite = glow.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sprite.Alpha);
        rig.Seconds(0.35);
        Assert.Equal(1f, sprite.Alpha);
    }

    [Fact]
    public void The_level_sound_is_found_on_the_root_or_an_active_descendant_and_plays_the_result()
    {
        var rig = new LevelRig();
        var win = new AudioClip("win", new float[100]);
        var lose = new AudioClip("lose", new float[100]);
        LevelSound active = null!;
        var lv = rig.Build((root, _) =>
        {
            // Created ahead of the active holder, so a search that ignored the active state would
            // meet this one first and fail the identity check.
            var hidden = rig.Child(root, "Hidden", active: false);
            hidden.AddComponent<AudioSource>();
            hidden.AddComponent<LevelSound>();
            var holder = rig.Child(root, "Sound");
            holder.AddComponent<AudioSource>();
            active = holder.AddComponent<LevelSound>();
            active.winSound = win;
            active.loseSound = lose;
        });
        // Checked before any frame, so the lookup must be finished by the time Build returns.
        Assert.Same(active, lv.levelSound);
        rig.Frames(1);
        lv.Win(null);
        Assert.Contains(rig.Scene.Audio.Events, e => e.Kind == AudioEventKind.Play && e.Clip == win);
        Assert.DoesNotContain(rig.Scene.Audio.Events, e => e.Clip == lose);
    }

    [Fact]
    public void Hint_shows_the_guides_chosen_step_and_does_nothing_without_a_guide()
    {
        var rig = new LevelRig();
        Entity s0 = null!, s1 = null!;
        var lv = rig.Build((root, l) =>
        {
            s0 = rig.Child(root, "S0", active: false);
            s1 = rig.Child(root, "S1", active: false);
            var guide = rig.Child(root, "Guide").AddComponent<ControllerHint>();
            guide.stepHint = new Entity?[] { s0, s1 };
            // Picks index 1, the second step; a guide that fell back on the first entry would show
            // S0 and fail.
            guide.idHint = 1;
            l.tutorial = guide;
        });
        lv.Hint(true);
        Assert.True(s1.ActiveSelf);
        Assert.False(s0.ActiveSelf);
        lv.Hint(false);
        Assert.False(s1.ActiveSelf);

        // No guide is assigned, so the two calls pass simply by not throwing.
        var bare = new LevelRig().Build((_, _) => { });
        bare.Hint(true);
        bare.Hint(false);
    }

    [Fact]
    public void The_capture_copy_shows_pose_2_shortly_after_the_load_with_no_fades_or_sounds()
    {
        using var f = new FlowFixture();
        // In level data "#del" points to the child whose id is "del". Show is listed both to be
        // revealed and to be faded, which lets the test prove that the copy skips the fade.
        f.WriteLevel(12, """
            { "root": { "name": "lv12",
                "components": [ { "type": "LevelContent", "ObjectDelete": ["#del"], "offWin": ["#off", null],
                                  "ObjectShowWin": ["#show"], "fadeOnWin": ["#show"], "offClose": ["#offClose"] } ],
                "children": [
                  { "id": "del", "name": "Del" },
                  { "id": "off", "name": "Off" },
                  { "id": "offClose", "name": "OffClose" },
                  { "id": "show", "name": "Show", "active": false,
                    "components": [ { "type": "SpriteRenderer", "sprite": "star" } ] }
                ] } }
            """);
        f.Frames(1);
        f.Game.LoadLevel(12);
        var copy = f.Copy!;
        var content = copy.GetComponent<LevelContent>()!;
        Assert.True(content.isCaptureLevel);
        Assert.False(f.Game.currentLevel!.isCaptureLevel);
        f.Seconds(0.05);
        Assert.NotNull(copy.Find("Del")); // not yet: pose 2 waits 0.05 s after the first run
        f.Seconds(0.05);

        Assert.Null(copy.Find("Del"));
        Assert.Null(copy.Find("Off"));
        // The pose is that of a win, so what only a loss removes must survive.
        Assert.NotNull(copy.Find("OffClose"));
        var show = copy.Find("Show")!;
        Assert.True(show.ActiveSelf);
        // At most about 0.05 s has passed since the pose, so a 0.3 s fade would still be far below
        // 1.
        Assert.Equal(1f, show.GetComponent<SpriteRenderer>()!.Alpha);
        Assert.Empty(f.Scene.Audio.Events);
        // Posing must not go through the play-blocking part of a real win.
        Assert.False(content.blockLv);
        // the live level is untouched
        Assert.NotNull(f.Live!.Find("Del"));
        Assert.False(f.Live.Find("Show")!.ActiveSelf);
        using (DrawList.RevealDormant(copy)) Assert.True(DrawList.Visible(show));
    }

    [Fact]
    public void A_level_unloaded_before_its_copy_is_posed_leaves_nothing_behind()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(3);
        f.Frames(1);
        f.Game.LoadLevel(3);
        // One frame is about 0.017 s, short of the 0.05 s wait before posing, so the level goes
        // away while its copy's pose is still pending. The later 0.2 s gives a leftover timer the
        // chance to raise an error.
        f.Frames(1);
        f.Game.DestroyLevel();
        f.Seconds(0.2);
        Assert.Empty(f.LevelParent.Children);
        Assert.Empty(f.CaptureParent.Children);
        Assert.Empty(f.Errors);
    }
}

public class LevelTests
{
    [Fact]
    public void Win_switches_to_the_solved_look_at_one_second_and_calls_back_at_two()
    {
        var rig = new LevelRig();
        Level level = null!;
        CanvasGroup before = null!, after = null!, winObj = null!;
        Entity tick = null!;
        // Built by hand because the rig's own Build would attach the other level component.
        rig.Scene.Batch(() =>
        {
            var root = rig.Scene.CreateEntity("lv");
            level = root.AddComponent<Level>();
            before = rig.Child(root, "Before").AddComponent<CanvasGroup>();
            // Starts both inactive and transparent, so the switch has to change the two separately
            // for the later checks to hold.
            var afterE = rig.Child(root, "After", active: false);
            after = afterE.AddComponent<CanvasGroup>();
            after.alpha = 0f;
            winObj = rig.Child(root, "WinObj").AddComponent<CanvasGroup>();
            winObj.alpha = 0f;
            tick = rig.Child(root, "Tick", active: false);
            level.canvasGroupBefore = before;
            level.canvasGroupAfter = after;
            level.canvasGroupWinObj = winObj;
            level.tick = tick;
        });
        rig.Frames(1);
        double start = rig.Scene.Time;
        double? calledAt = null;
        level.Win(() => calledAt = rig.Scene.Time - start);
        Assert.True(tick.ActiveSelf);
        rig.Seconds(0.2);
        Assert.Equal(1f, winObj.alpha);
        // The waits add up to 0.95 s, just before the switch; the next brings 1.05 s, just after
        // it, and the last 2.15 s, past the callback.
        rig.Seconds(0.75);
        Assert.True(before.Entity.ActiveSelf);
        rig.Seconds(0.1);
        Assert.False(before.Entity.ActiveSelf);
        Assert.Equal(0f, before.alpha);
        Assert.True(after.Entity.ActiveSelf);
        Assert.Equal(1f, after.alpha);
        Assert.False(tick.ActiveSelf);
        // The solved look comes a full second before the callback, so nothing may have been
        // reported yet at 1.05 s.
        Assert.Null(calledAt);
        rig.Seconds(1.1);
        Assert.InRange(calledAt!.Value, 2.0 - 1e-6, 2.0 + LevelRig.Dt + 1e-6);
    }

    [Fact]
    public void Pose_2_and_the_hint_picture()
    {
        var rig = new LevelRig();
        Level level = null!;
        rig.Scene.Batch(() =>
        {
            var root = rig.Scene.CreateEntity("lv");
            level = root.AddComponent<Level>();
            level.canvasGroupBefore = rig.Child(root, "Before").AddComponent<CanvasGroup>();
            level.canvasGroupAfter = rig.Child(root, "After", active: false).AddComponent<CanvasGroup>();
            level.canvasGroupAfter.alpha = 0f;
            level.hint = rig.Child(root, "Hint", active: false);
        });
        // No frame runs in this test, so the pose and both hint calls must take effect at once,
        // without a fade or a timer.
        level.ShowPose2();
        Assert.False(level.canvasGroupBefore!.Entity.ActiveSelf);
        Assert.Equal(0f, level.canvasGroupBefore.alpha);
        Assert.True(level.canvasGroupAfter!.Entity.ActiveSelf);
        Assert.Equal(1f, level.canvasGroupAfter.alpha);
        level.UseHint();
        Assert.True(level.hint!.ActiveSelf);
        level.HideHint();
        Assert.False(level.hint.ActiveSelf);
    }
}
