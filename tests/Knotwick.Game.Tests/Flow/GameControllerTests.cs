/*
 * Checks how the game controller loads, ends, replays and unloads levels, and what the player and
 * the analytics see of it. A typical test writes level files through the fixture, steps one frame
 * so that the scene has started, loads a level, triggers an outcome and then steps past the popup
 * delay before looking at the screen and the sent events. Other tests cover canvas scaling, saved
 * progress, preparing the next level ahead, the cut effect, the win snapshot and the loader's
 * cache. Controllers and services are reached through static instances and a static preference
 * store, so a test that replaces one does so after building its fixture.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Flow;

public class GameControllerTests
{
    [Fact]
    public void Load_sets_the_screen_for_play_and_reports_once()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(7);
        f.Frames(1);
        f.Game.LoadLevel(7);

        Assert.Equal("LEVEL 7", f.GamePlay.levelName!.text);
        Assert.Equal(UIController.State.Play, f.UI.currentState);
        Assert.True(f.GamePlay.btnBack!.interactable && f.GamePlay.btnHint!.interactable && f.GamePlay.btnSkip!.interactable);
        Assert.True(f.HintBadge.ActiveSelf);
        Assert.Equal(7, f.Game.currentLevelID);
        // The controller's own references must be the very entities found under the two parents,
        // not equal-looking ones.
        Assert.Same(f.Live, f.Game.currentLevelRoot);
        Assert.Same(f.Game.currentLevelRoot!.GetComponent<LevelContent>(), f.Game.currentLevel);
        Assert.Same(f.Copy, f.Game.captureLevelRoot);
        Assert.Equal(new[] { "load 7" }, f.Bridge.Sent);
    }

    /// <summary>
    /// The first outcome settles the level. DoWin leaves the level blocked, so the DoLose that
    /// follows in the same frame adds neither a "fail 4" event nor a losing popup.
    /// </summary>
    [Fact]
    public void Win_then_lose_in_one_frame_presents_and_reports_only_the_win()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(4);
        f.Frames(1);
        f.Game.LoadLevel(4);
        f.Frames(2);

        f.Game.DoWin();
        f.Game.DoLose();
        // The state leaves Play and the badge goes at once, although the popup comes much later;
        // the three checks here run before another frame is stepped.
        Assert.Equal(UIController.State.None, f.UI.currentState);
        Assert.False(f.HintBadge.ActiveSelf);
        Assert.True(f.Game.currentLevel!.blockLv);
        // Two seconds is well past the 1.5 at which a popup opens, so a wrongly queued losing
        // popup would have shown by now.
        f.Seconds(2);

        Assert.Equal(new[] { "load 4", "complete 4" }, f.Bridge.Sent);
        Assert.True(f.Win.Entity.ActiveSelf);
        Assert.False(f.Lose.Entity.ActiveSelf);
    }

    /// <summary>
    /// Covers both ways of having no level: before the first load, and after a level has been
    /// destroyed. In the second case the controller still holds a reference, so a plain null test
    /// would take the level for a live one.
    /// </summary>
    [Fact]
    public void Outcomes_while_no_level_is_in_play_do_nothing()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(4);
        f.Frames(1);
        f.Game.DoWin(); // main menu: nothing loaded yet
        f.Game.DoLose();

        f.Game.LoadLevel(4);
        f.Frames(1);
        f.Game.DestroyLevel();
        f.UI.currentState = UIController.State.None; // back to the level list
        f.Frames(1);
        Assert.False(f.Game.currentLevel.Exists()); // still set, but recognisably removed
        f.Game.DoWin();
        f.Seconds(2);

        Assert.Equal(new[] { "load 4" }, f.Bridge.Sent);
        Assert.False(f.Win.Entity.ActiveSelf);
        Assert.False(f.Lose.Entity.ActiveSelf);
        // The in-level screen closes in the frame in which a popup opens, so finding it still
        // active shows that no outcome sequence ran.
        Assert.True(f.GamePlay.Entity.ActiveSelf);
    }

    /// <summary>
    /// Time is measured from DoWin or DoLose, not from the callback. The level takes about 1 second
    /// to call back and the controller adds 0.5, which gives the 1.5 checked below.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_opens_half_a_second_after_the_level_calls_back(bool win)
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(5);
        f.Frames(1);
        f.Game.LoadLevel(5);
        f.Frames(1);
        double start = f.Scene.Time;
        if (win) f.Game.DoWin(); else f.Game.DoLose();
        var popup = win ? f.Win.Entity : f.Lose.Entity;

        double? closedAt = null, openedAt = null;
        while (f.Scene.Time - start < 2.0)
        {
            f.Frames(1);
            // Each time is noted once, in the first frame that shows the change.
            if (closedAt is null && !f.GamePlay.Entity.ActiveSelf) closedAt = f.Scene.Time - start;
            if (openedAt is null && popup.ActiveSelf) openedAt = f.Scene.Time - start;
        }
        Assert.NotNull(openedAt);
        // The popup can be seen only after a whole frame, so it may appear up to one frame late:
        // between 1.5 and about 1.517 seconds. The extra millionth absorbs rounding in the summed
        // frame times.
        Assert.InRange(openedAt!.Value, 1.5 - 1e-6, 1.5 + FlowFixture.Dt + 1e-6);
        // Equal times mean that the in-level screen closes in the same frame, with no gap or
        // overlap between the two.
        Assert.Equal(closedAt, openedAt);
    }

    /// <summary>
    /// The unload comes at 1.1 seconds, after the callback at about 1.0 and before the popup at
    /// 1.5. At 1.7 seconds the popup must be open, so the last half second cannot depend on the
    /// level still existing.
    /// </summary>
    [Fact]
    public void The_popup_still_opens_when_the_level_is_unloaded_after_its_callback()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(5);
        f.Frames(1);
        f.Game.LoadLevel(5);
        f.Frames(1);
        f.Game.DoLose();
        f.Seconds(1.1); // the level root has called back; the controller owns the rest
        f.Game.DestroyLevel();
        f.Seconds(0.6);
        Assert.True(f.Lose.Entity.ActiveSelf);
    }

    [Theory]
    // the level file says whether its hint shows at load, whatever its number
    [InlineData(1, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(3, false)]
    public void The_first_hint_shows_at_once_only_where_the_level_asks_for_it(int id, bool hintAtLoad)
    {
        using var f = new FlowFixture();
        f.WritePlainLevel(id, hintAtLoad);
        f.Frames(1);
        f.Game.LoadLevel(id);
        f.Frames(1);

        var step = f.Live!.Find("Step")!;
        Assert.Equal(hintAtLoad, step.ActiveSelf);
        Assert.Equal(hintAtLoad, f.Game.currentLevel!.tutorial!.playing);
        Assert.Equal(!hintAtLoad, f.HintBadge.ActiveSelf);
        // a hint that shows is not sold again
        Assert.Equal(!hintAtLoad, f.GamePlay.btnHint!.interactable);
        // The capture copy is dormant and its guide does not run, so its step keeps the inactive
        // state written in the file even when the live level shows its hint.
        Assert.False(f.Copy!.Find("Step")!.ActiveSelf);
    }

    /// <summary>
    /// There are 80 levels, so 79 comes just before the last. Its neighbours 78 and 80 guard
    /// against an error of one either way.
    /// </summary>
    [Theory]
    [InlineData(78, false)]
    [InlineData(79, true)]
    [InlineData(80, false)]
    [InlineData(1, false)]
    public void Only_level_79_is_the_one_before_the_last(int id, bool expected)
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(id);
        f.Frames(1);
        f.Game.LoadLevel(id);
        Assert.Equal(expected, f.Game.playBeforeLastLevel);
    }

    /// <summary>
    /// After a win the current number has normally moved on, so replay must go back: won 10,
    /// current 11, load 10. At the end the number stays at 80 because there is no 81, so simply
    /// subtracting one would wrongly load 79.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(79, 79)]
    [InlineData(80, 80)]
    public void Replay_after_a_win_loads_the_level_just_won(int won, int expected)
    {
        using var f = new FlowFixture();
        // For level 80 both arguments are 80, and the same file is just written twice.
        f.WritePlainLevels(won, Math.Min(won + 1, 80));
        f.Frames(1);
        f.Game.LoadLevel(won);
        f.Frames(1);
        f.Game.DoWin();
        f.Seconds(1.6);
        f.Game.currentLevelID = Math.Min(won + 1, SectionSettings.TotalLevel); // the win popup's progress advance

        f.Game.RePlayOnWin();
        Assert.Equal(expected, f.Game.currentLevelID);
        Assert.Equal("lv" + expected, f.Live!.Name);
        Assert.Equal(UIController.State.Play, f.UI.currentState);
    }

    /// <summary>
    /// NextLevel does not add one itself: it loads whatever currentLevelID holds, and moving that
    /// number on is the winning flow's job. With the number set to 7 it must load lv7, and there is
    /// no lv8 file to fall back on.
    /// </summary>
    [Fact]
    public void Next_and_replay_after_a_loss_load_the_current_level()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(6, 7);
        f.Frames(1);
        f.Game.LoadLevel(6);
        f.Game.RePlayOnLose();
        Assert.Equal("lv6", f.Live!.Name);
        f.Game.currentLevelID = 7;
        f.Game.NextLevel();
        Assert.Equal("lv7", f.Live!.Name);
    }

    /// <summary>
    /// The rounding mode matters to the canvas. Rounding 56.5 away from zero would give 0.57, which
    /// switches the canvas to fit height, while the even 0.56 leaves the authored factor alone.
    /// </summary>
    [Theory]
    [InlineData(0.5625f, 0.56f)] // 9:16
    [InlineData(0.565f, 0.56f)]  // hundredfold exactly 56.5: to the even 56
    [InlineData(0.555f, 0.56f)]  // hundredfold exactly 55.5: to the even 56
    [InlineData(0.575f, 0.58f)]  // 57.5: to the even 58
    [InlineData(0.5549f, 0.55f)]
    [InlineData(0.5751f, 0.58f)]
    [InlineData(0.75f, 0.75f)]
    public void Aspect_is_taken_to_hundredths_halves_to_even(float aspect, float expected)
    {
        Assert.Equal(56.5f, 0.565f * 100f); // the halfway cases really are halfway in single precision
        Assert.Equal(expected, GameController.AspectHundredths(aspect));
    }

    /// <summary>
    /// The authored factor is set to 0.3, which is neither 0 nor 1, so a factor left alone can be
    /// told from one that was set.
    /// </summary>
    [Theory]
    [InlineData(550, 1000, 0f)]    // 0.55: fit width
    [InlineData(570, 1000, 1f)]    // 0.57: fit height
    [InlineData(720, 1280, 0.3f)]  // 0.56: the authored factor stays
    [InlineData(565, 1000, 0.3f)]  // 0.565 rounds to 0.56
    public void The_canvas_match_factor_follows_the_screen_aspect(int w, int h, float expected)
    {
        using var f = new FlowFixture(w, h, g => g.canvasScaler!.matchWidthOrHeight = 0.3f);
        f.Frames(1);
        Assert.Equal(expected, f.Game.canvasScaler!.matchWidthOrHeight);
    }

    /// <summary>
    /// Loading replaces both the live level and its capture copy. The test loads twice within a
    /// frame and then again after some frames, so it covers replacing a pair that has never run as
    /// well as one that has.
    /// </summary>
    [Fact]
    public void Repeated_loads_leave_one_live_instance_and_one_dormant_copy()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(3, 4);
        f.Frames(1);
        f.Game.LoadLevel(3);
        f.Game.LoadLevel(3); // same frame: the first pair is removed at once
        Assert.Single(f.LevelParent.Children, c => !c.IsRemoved);
        Assert.Single(f.CaptureParent.Children, c => !c.IsRemoved);
        f.Frames(3);
        f.Game.LoadLevel(4);
        f.Frames(10);

        // No filter here, unlike above: after ten frames the removed entities must have left the
        // child lists altogether.
        Assert.Single(f.LevelParent.Children);
        Assert.Single(f.CaptureParent.Children);
        Assert.Equal("lv4", f.Live!.Name);
        Assert.Equal("lv4", f.Copy!.Name);
        // Ten frames are about 0.17 seconds, longer than the tenth of a second that the copy needs
        // to grow to 100.
        Assert.Equal(new System.Numerics.Vector3(100f), f.Copy.LocalScale);

        // the live instance runs; the copy's components are never created, run or drawn
        var liveProbes = f.Live.GetComponentsInChildren<FlowProbe>(includeInactive: true);
        var copyProbes = f.Copy.GetComponentsInChildren<FlowProbe>(includeInactive: true);
        Assert.All(liveProbes, p => Assert.True(p.awakes == 1 && p.starts == 1 && p.updates > 0));
        // One probe is on the root and one on Piece. Checking the count first matters, because
        // Assert.All passes on an empty list and would then prove nothing.
        Assert.Equal(2, copyProbes.Count);
        Assert.All(copyProbes, p => Assert.Equal(0, p.awakes + p.starts + p.updates + p.enables));
        var copyPiece = f.Copy.Find("Piece")!;
        Assert.True(DrawList.Visible(f.Live.Find("Piece")!));
        Assert.False(DrawList.Visible(copyPiece));
        // The copy can be drawn only while the returned scope is open; the next line checks that
        // disposing it hides the piece again.
        using (DrawList.RevealDormant(f.Copy)) Assert.True(DrawList.Visible(copyPiece));
        Assert.False(DrawList.Visible(copyPiece));
        // Every load reports, including the first one, which was replaced within its own frame.
        Assert.Equal(new[] { "load 3", "load 3", "load 4" }, f.Bridge.Sent);
    }

    /// <summary>
    /// The copy starts at the level's own scale of 0.5 and ends at 100. The check at 0.05 seconds
    /// is wide, so it proves growth is under way without fixing its curve; by 0.11 seconds the end
    /// value must be exact. The live level keeps 0.5 throughout.
    /// </summary>
    [Fact]
    public void The_copy_grows_to_its_snapshot_scale_in_a_tenth_of_a_second()
    {
        using var f = new FlowFixture();
        f.WriteLevel(3, """{ "root": { "name": "lv3", "scale": 0.5, "components": [ { "type": "LevelContent" } ] } }""");
        f.Frames(1);
        f.Game.LoadLevel(3);
        Assert.Equal(0.5f, f.Copy!.LocalScale.X);
        f.Seconds(0.05);
        Assert.InRange(f.Copy.LocalScale.X, 1f, 99f);
        f.Seconds(0.06);
        Assert.Equal(100f, f.Copy.LocalScale.X);
        Assert.Equal(0.5f, f.Live!.LocalScale.X);
    }

    /// <summary>
    /// Four ways to fail: no file, a root without LevelContent, JSON cut off in the middle, and a
    /// reference to an id that does not exist. In each case the refusal must come before anything
    /// of the running game is touched.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("no level root", """{ "root": { "name": "lv9", "components": [ { "type": "FlowProbe" } ] } }""")]
    [InlineData("malformed", """{ "root": { "name": "lv9", "components": [ { "type": "LevelContent", """)]
    [InlineData("bad field", """{ "root": { "name": "lv9", "components": [ { "type": "LevelContent", "ObjectDelete": ["#nobody"] } ] } }""")]
    public void A_level_that_cannot_be_played_is_refused_and_the_game_stays_put(string what, string? json)
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(3);
        if (json is not null) f.WriteLevel(9, json);
        f.Frames(1);
        f.Game.LoadLevel(3);
        f.Frames(1);
        f.Game.DoWin();
        // By now the winning flow has closed the level screen, so a load that got partway would
        // show up in the state, the title or the popup.
        f.Seconds(2); // the win popup is up
        // Noted just before the refused load, so the checks compare with the state at that moment
        // rather than with fixed numbers.
        var live = f.Game.currentLevelRoot;
        int current = f.Game.currentLevelID; // moved on by the win popup

        f.Game.LoadLevel(9);
        f.Frames(2);

        Assert.Single(f.Errors, e => e.Contains("level 9 not loaded"));
        Assert.Same(live, f.Game.currentLevelRoot);
        // The case name is passed as the failure message, so a failing run says which kind of file
        // it was.
        Assert.True(live.Exists(), what);
        Assert.Single(f.LevelParent.Children);
        Assert.Single(f.CaptureParent.Children);
        Assert.Equal(current, f.Game.currentLevelID);
        Assert.Equal(UIController.State.None, f.UI.currentState);
        Assert.Equal("LEVEL 3", f.GamePlay.levelName!.text);
        Assert.True(f.Win.Entity.ActiveSelf);
        Assert.DoesNotContain("load 9", f.Bridge.Sent);
        // A level is tried out under a temporary holder of this name, which must be gone after a
        // failure too.
        Assert.DoesNotContain(f.Scene.Root.Children, c => c.Name == "<level check>");
    }

    /// <summary>
    /// The flag is a private field, so it is set by reflection. The setup callback does this before
    /// the controller starts, and no frame is stepped before the results are read.
    /// </summary>
    [Fact]
    public void Unlock_all_opens_every_level_on_each_start()
    {
        using var f = new FlowFixture(setup: g => typeof(GameController)
            .GetField("unlockAllLevel", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(g, true));
        Assert.Equal(80, SectionSettings.LastLevel);
        Assert.Equal(80, SectionSettings.CurrentLevel);
        Assert.True(SectionSettings.WinAllLevel);
        Assert.Equal(80, f.Game.currentLevelID);
    }

    /// <summary>
    /// The stored values disagree on purpose: the last level is 79 of 80, yet win-all is set.
    /// Starting must clear the flag and still resume at 42.
    /// </summary>
    [Fact]
    public void A_start_before_the_last_level_clears_win_all_and_resumes_the_current_level()
    {
        var store = new KeyValueStore();
        store.SetInt(SectionSettings.LastLevelKey, 79);
        store.SetInt(SectionSettings.CurrentLevelkey, 42);
        store.SetInt(SectionSettings.WinAllLevelKey, 1);
        using var f = new FlowFixture();
        Prefs.Store = store; // the fixture starts from an empty store; wake a second controller on this one
        // Added outside a batch, the controller wakes during AddComponent, so the checks need no
        // frame. The newest controller also takes over the static instance.
        var g = f.Scene.CreateEntity("Game2").AddComponent<GameController>();
        Assert.False(SectionSettings.WinAllLevel);
        Assert.Equal(42, g.currentLevelID);
        Assert.Same(g, GameController.instance);
    }
}

/// <summary>
/// Compares the work done inside DoWin with and without preparing the next level, using the scene's
/// count of happenings instead of a clock, so the result does not depend on the machine's speed.
/// </summary>
public sealed class NextLevelAheadTests
{
    [Fact]
    public void A_next_level_prepared_ahead_is_not_built_again_in_the_frame_of_the_win()
    {
        // Each run gets its own fixture and follows the same steps, so preparation is the one
        // difference between the two counts.
        long BuiltAtTheWin(bool prepare)
        {
            using var f = new FlowFixture();
            f.WritePlainLevels(4, 5);
            f.Frames(1);
            f.Game.LoadLevel(4);
            // Waits for the preparation to finish, since a half-done one could still add to the
            // count. After 30 seconds Wait returns false and the test fails instead of hanging.
            if (prepare) Assert.True(f.Game.PrepareNextLevel().Wait(TimeSpan.FromSeconds(30)));
            f.Frames(2);
            long before = f.Scene.Happenings;
            f.Game.DoWin();
            long made = f.Scene.Happenings - before;
            f.Seconds(2);
            Assert.Equal(5, f.Game.currentLevelID); // advanced either way
            Assert.Empty(f.Errors);
            return made;
        }
        long unprepared = BuiltAtTheWin(prepare: false), prepared = BuiltAtTheWin(prepare: true);
        // the trial build makes its holder and the level under it, and takes them away again
        Assert.True(prepared + 2 <= unprepared, $"{prepared} happenings at a prepared win, {unprepared} at one that builds");
    }
}

/// <summary>
/// Notes the requested rectangle and does not call the base method, so no picture is taken during
/// the test.
/// </summary>
internal sealed class RecordingCapture : ImageCapturing
{
    public readonly List<CaptureRect> Taken = new();
    public override void TakeLevelScreenshot(CaptureRect rect) => Taken.Add(rect);
}

/// <summary>
/// Keeps the clips in the order in which they were asked for, nulls included, without passing them
/// to the base class.
/// </summary>
internal sealed class RecordingSoundManager : SoundManager
{
    public readonly List<AudioClip?> Played = new();
    public override void PlayAudioClip(AudioClip? clip) => Played.Add(clip);
}

public class GameControllerServiceTests
{
    /// <summary>
    /// The template has a depth of 3 and a rotation of 30 so that leftovers would show. Each copy
    /// must take x and y from the cut and have zero depth and rotation.
    /// </summary>
    [Fact]
    public void The_cut_effect_is_copied_at_the_top_of_the_scene_where_the_cut_hit()
    {
        using var f = new FlowFixture();
        File.WriteAllText(Path.Combine(f.ContentDir, "CutFx.json"),
            """{ "root": { "name": "CutFx", "position": [5, 5, 3], "rotation": 30 } }""");
        f.Game.effectCutTemplate = f.Game.contentLoader!.Load("CutFx");
        f.Game.InsEffectCut(new System.Numerics.Vector2(1.5f, -2f));
        f.Game.InsEffectCut(new System.Numerics.Vector2(0f, 0f));

        var made = f.Scene.Root.Children.Where(c => c.Name == "CutFx").ToList();
        // Two cuts make two separate copies; the first is not moved to the second place.
        Assert.Equal(2, made.Count);
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 0f), made[0].Position);
        Assert.Equal(0f, made[0].Rotation);
    }

    /// <summary>
    /// The unusual 600 by 1000 screen shows that the rectangle follows the actual size and not the
    /// fixture's default 720 by 1280.
    /// </summary>
    [Fact]
    public void The_win_snapshot_is_asked_for_the_whole_screen_and_the_hint_sound_is_played()
    {
        using var f = new FlowFixture(600, 1000);
        var capture = f.Scene.CreateEntity("Capture").AddComponent<RecordingCapture>();
        f.Game.imageCapturing = capture;
        var sound = f.Scene.CreateEntity("Sound").AddComponent<RecordingSoundManager>();
        SoundManager.instance = sound;
        sound.hintButton = new AudioClip("hint", new float[10]);

        f.Game.CapturePose2WhenWin();
        f.Game.PlaySoundHint();

        Assert.Equal(new[] { new CaptureRect(0, 0, 600, 1000) }, capture.Taken);
        Assert.Equal(new[] { sound.hintButton }, sound.Played);
    }

    /// <summary>
    /// Level files leave the cache when their level is replaced or destroyed, while shared prefabs
    /// stay for the next level. A dropped level must still load again from its file.
    /// </summary>
    [Fact]
    public void Unloading_a_level_lets_go_of_the_level_files_no_level_uses_and_keeps_the_shared_pieces()
    {
        using var g = new Screens.PopupGame();
        var loader = g.Game.contentLoader!;
        g.Game.LoadLevel(3);
        g.Scene.Step(Screens.PopupGame.Dt);
        Assert.Contains("Level/lv3", loader.CachedPaths);
        g.Game.LoadLevel(4);
        Assert.DoesNotContain("Level/lv3", loader.CachedPaths);
        Assert.Contains("Level/lv4", loader.CachedPaths);
        Assert.Contains("Prefabs/Rope", loader.CachedPaths);

        g.Game.DestroyLevel(); // home from a popup
        Assert.DoesNotContain(loader.CachedPaths, p => p.StartsWith("Level/"));
        Assert.Contains("Prefabs/Rope", loader.CachedPaths);

        // read again when it is next played
        Assert.True(g.Game.LoadLevel(3));
        Assert.Equal("lv3", g.Game.currentLevelRoot!.Name);
        Assert.Empty(g.Errors);
    }
}

