/*
 * Runs the game's screens on simulated time and checks which screen shows, which music plays, what
 * the level list draws and what is saved. Each test seeds a key-value store through Saved and
 * hands it to a PopupGame, except the aspect-ratio test, which builds a bare Scene to choose its
 * own screen size. Calls, pointer or keys then act on the game, and g.Seconds or Scene.Step moves
 * time on, since fades, swells and queued input only progress with frames. Checks often sit just
 * before and just after a moment, so changing a duration in the game means changing the waits
 * here. SoundManager, Bridge, RateController and SectionSettings are reached statically, so a
 * PopupGame has to exist before they are read.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Flow;

namespace Knotwick.Game.Tests.Screens;

/// <summary>The screen controller, the main menu, the level list and the desktop keys, in the game's own screen tree.</summary>
public sealed class ScreenFlowTests
{
    /// <summary>
    /// Writes all five keys, so no test leans on what the game assumes for a missing one. Flags are
    /// stored as 1 or 0 because the store is given integers. Saved(false, last: 2, current: 2)
    /// describes a returning player with level 1 passed, level 2 open and sound on.
    /// </summary>
    private static KeyValueStore Saved(bool firstOpen, int last = 1, int current = 1, bool winAll = false, bool sound = true)
    {
        var s = new KeyValueStore();
        s.SetInt(SectionSettings.FirstOpenKey, firstOpen ? 1 : 0);
        s.SetInt(SectionSettings.LastLevelKey, last);
        s.SetInt(SectionSettings.CurrentLevelkey, current);
        s.SetInt(SectionSettings.WinAllLevelKey, winAll ? 1 : 0);
        s.SetInt(SectionSettings.SoundKey, sound ? 1 : 0);
        return s;
    }

    /// <summary>
    /// Names the current background clip by the list that holds it, trying play, menu, then level
    /// list; a clip present in two lists would be reported under the first. It looks at the clip
    /// assigned, not at whether it is audible, so during a cross-fade it can still name the old
    /// music.
    /// </summary>
    private static string Music()
    {
        var m = SoundManager.instance!;
        var clip = m.backgroundSound!.clip;
        if (clip is null) return "none";
        if (m.listMusicGamePlay.Contains(clip)) return "play";
        if (m.listMusicMainMenu.Contains(clip)) return "menu";
        if (m.listMusicSelectLevel.Contains(clip)) return "list";
        return "other";
    }

    private static string Screen(PopupGame g) => ScreenKeys.CurrentScreen(g.UI);

    [Theory]
    // first start, saved current level → the first screen, the music, the level in play
    [InlineData(true, 3, "play", "play", "lv3")]   // the very first start: straight into the resumed level, no menu
    [InlineData(false, 80, "list", "list", null)] // resumed at level 80: the level list, at its first row
    [InlineData(false, 3, "menu", "menu", null)]  // otherwise: the main menu
    public void The_first_screen_follows_the_first_start_and_the_resumed_level(bool first, int current, string screen, string music, string? level)
    {
        using var g = new PopupGame(store: Saved(first, last: current, current: current));
        Assert.Equal(screen, Screen(g));
        Assert.Equal(music, Music());
        // Exists() is asked before Name is read, so null stands for "no level in play" in the rows
        // that end on the menu or the list.
        Assert.Equal(level, g.Game.currentLevelRoot.Exists() ? g.Game.currentLevelRoot.Name : null);
        Assert.Equal(screen == "play", g.UI.currentState == UIController.State.Play);
        // The first row stored this flag as 1, so start-up itself has to clear it; otherwise every
        // run would skip the menu.
        Assert.False(SectionSettings.FirstOpen);
        Assert.False(g.UI.fadeScreen!.Entity.ActiveSelf); // no fade on the way in
        // lastJump is a pair of row and placement: row 0, with 0.5 asking for the row to be
        // centred.
        if (screen == "list") Assert.Equal((0, 0.5f), g.UI.listLevel!.lastJump);
        // the cross-promotion panel is asked for half a second after the first screen, on every path
        var bridge = Bridge.instance!;
        // The two waits bracket the half second: at 0.4 s the container is still unset, at 0.55 s
        // it must be the UI's own.
        g.Seconds(0.4);
        Assert.Null(bridge.g_container);
        g.Seconds(0.15);
        Assert.Same(g.UI.crossAdsContainer, bridge.g_container);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)] // already opaque: still the whole 0.45 s
    public void The_fade_runs_its_callback_when_the_screen_is_covered_at_0_45_s(float alphaBefore)
    {
        using var g = new PopupGame(store: Saved(false));
        var fade = g.UI.fadeScreen!;
        fade.Entity.SetActive(alphaBefore > 0);
        fade.Alpha = alphaBefore;
        // Scene time is noted before the fade starts, so calledAt becomes an elapsed time. The -1
        // marks "not called yet", a value no elapsed time can have.
        double calledAt = -1, start = g.Scene.Time;
        float alphaThen = -1;
        g.UI.StartFadeScreen(() => { calledAt = g.Scene.Time - start; alphaThen = fade.Alpha; });
        Assert.True(fade.Entity.ActiveSelf);
        g.Seconds(0.43);
        Assert.Equal(-1, calledAt);
        g.Seconds(0.05);
        // Time moves in whole frames, so the callback may come up to one Dt after 0.45 s but not
        // before it; the extra 1e-3 absorbs rounding. The waits of 0.43 s and 0.05 s put the
        // checks at 0.43 s and 0.48 s, either side of that moment.
        Assert.InRange(calledAt, 0.45 - 1e-3, 0.45 + PopupGame.Dt + 1e-3);
        Assert.Equal(1f, alphaThen, 3);
        g.Seconds(0.5); // uncovered again, and out of the way
        Assert.False(fade.Entity.ActiveSelf);
    }

    [Fact]
    public void The_settings_button_is_locked_while_its_group_moves_and_the_group_resets_on_the_way_back()
    {
        using var g = new PopupGame(store: Saved(false));
        var ui = g.UI;
        var sound = ui.listSettingButton[0]!;
        // The expected vector borrows the button's own Z, so only X and Y are required to be zero
        // here. After BackToMain the last check of this test wants Z at zero too.
        Assert.Equal(Vector3.Zero with { Z = sound.LocalScale.Z }, sound.LocalScale); // collapsed as authored
        ui.OnSettingButtonClick();
        g.Seconds(0.2);
        // Were this click obeyed, it would flip settingGroupShowing back to false, so the flag
        // staying true proves that it was dropped.
        ui.OnSettingButtonClick(); // within 0.5 s: ignored
        Assert.True(ui.settingGroupShowing);
        // 0.2 s and 0.35 s make 0.55 s since the first click, just past the lock, so the next
        // click counts again.
        g.Seconds(0.35);
        Assert.False(ui.isPlaySettingAnim);
        Assert.Equal(1f, sound.LocalScale.X, 3);
        ui.OnSettingButtonClick();
        Assert.False(ui.settingGroupShowing);
        g.Seconds(0.6);
        Assert.Equal(0f, sound.LocalScale.X, 3);
        // No frame is stepped between these calls and the checks, so both flags and the scale have
        // to be reset on the spot and not by an animation that ends later.
        ui.ZoomOutSetting();
        ui.BackToMain();
        Assert.False(ui.settingGroupShowing || ui.isPlaySettingAnim);
        Assert.Equal(Vector3.Zero, sound.LocalScale);
    }

    [Fact]
    public void Sound_off_and_on_moves_the_music_and_the_icon_and_is_saved_for_the_next_run()
    {
        // One store serves both games: the first is disposed before the second is built, so the
        // sound setting can only pass from one to the other through the store.
        var store = Saved(false);
        using (var g = new PopupGame(store: store))
        {
            Assert.Equal("menu", Music());
            Assert.Equal("btn_sound_on", g.UI.soundImage!.sprite);
            g.UI.OnSoundButtonClick();
            Assert.False(SoundManager.instance!.soundEnable);
            Assert.Equal("btn_sound_off", g.UI.soundImage.sprite);
            // Switching off does not have to remove the clip at once; the check waits 2.1 s for
            // the music to be gone.
            g.Seconds(2.1);
            Assert.Equal("none", Music());
        }
        // The fallback of -1 tells a saved "off" (0) from a key that was never written.
        Assert.Equal(0, store.GetInt(SectionSettings.SoundKey, -1));
        using (var again = new PopupGame(store: store))
        {
            Assert.Equal("btn_sound_off", again.UI.soundImage!.sprite);
            Assert.Equal("none", Music());
            again.UI.OnSoundButtonClick();
            Assert.Equal("menu", Music()); // no clip was set: it starts at once
            Assert.Equal("btn_sound_on", again.UI.soundImage.sprite);
            Assert.Equal(1, store.GetInt(SectionSettings.SoundKey, -1));
        }
    }

    [Fact]
    public void A_base_button_pressed_twice_within_its_swell_runs_its_action_once()
    {
        using var g = new PopupGame(store: Saved(false));
        var e = g.Scene.CreateEntity("Pressed");
        var b = e.AddComponent<BaseButton>();
        int runs = 0;
        b.completedAnimCallback.AddListener(() => runs++);
        g.Scene.Step(PopupGame.Dt);
        b.ButtonClick();
        // The second press comes 0.05 s into the swell, before the action has run. At 0.15 s the
        // action has run once and the scale is back at exactly one, which is the state in which a
        // third press is accepted.
        g.Seconds(0.05);
        b.ButtonClick();
        Assert.Equal(0, runs);
        g.Seconds(0.1);
        Assert.Equal(1, runs);
        Assert.Equal(Vector3.One, e.LocalScale);
        b.ButtonClick();
        g.Seconds(0.15);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// The factor is the screen's aspect divided by 9:16. For 720 × 1560 that is 0.4615 / 0.5625 =
    /// 0.8205, and for 960 × 1280 it is 0.75 / 0.5625 = 1.3333. ScaleScreen applies it as it is,
    /// while ScaleLevelPlay caps it at 1.
    /// </summary>
    [Theory]
    // screen, then the factor and what each component leaves of an authored scale of (2, 3, 4)
    [InlineData(720, 1280, 1f, 1f)]           // 9:16: unchanged (ScaleScreen sets z to 1)
    [InlineData(720, 1560, 0.8205f, 0.8205f)] // 9:19.5: both shrink
    [InlineData(960, 1280, 1.3333f, 1f)]      // 3:4: ScaleScreen enlarges, ScaleLevelPlay leaves it
    public void Scale_screen_and_scale_level_play_fit_the_aspect(int w, int h, float screenK, float levelK)
    {
        var scene = new Scene(new SceneOptions { Strict = true, ScreenWidth = w, ScreenHeight = h });
        ScaleScreen s = null!;
        ScaleLevelPlay l = null!;
        scene.Batch(() =>
        {
            var a = scene.CreateEntity("a");
            a.LocalScale = new Vector3(2, 3, 4);
            s = a.AddComponent<ScaleScreen>();
            var b = scene.CreateEntity("b");
            b.LocalScale = new Vector3(2, 3, 4);
            l = b.AddComponent<ScaleLevelPlay>();
            l.scaleheight = 7; // replaced
        });
        scene.Step(1f / 60f);
        Assert.Equal(new Vector3(2 * screenK, 3 * screenK, 1), s.Entity.LocalScale, new Vec3Near());
        Assert.Equal(new Vector3(2, 3, 4) * levelK, l.Entity.LocalScale, new Vec3Near());
        // The 7 set above must have been overwritten with the uncapped factor: on the 3:4 screen
        // scaleheight is 1.3333 although the level keeps its authored scale.
        Assert.Equal(screenK, l.scaleheight, 3);
    }

    /// <summary>
    /// The expected factors are rounded to four decimals, so vectors are compared within a distance
    /// of 2e-3 and not exactly. Vectors that count as equal must share a hash code, which for a
    /// tolerance only a constant can promise; use this for comparing pairs, not as a key comparer
    /// for large sets.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 2e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// For LastLevel 50, levels 1 to 49 are passed, 50 is current and 51 to 80 are locked. Level 80
    /// has no successor to open, so its win shows only in WinAllLevel: without the flag 80 is still
    /// current, with it no level is current and none is locked (81 lies past the end).
    /// </summary>
    [Theory]
    // LastLevel, WinAllLevel → passed / current / locked ranges (inclusive; 0 0 when none)
    [InlineData(1, false, 0, 0, 1, 2)]
    [InlineData(50, false, 1, 49, 50, 51)]
    [InlineData(78, false, 1, 77, 78, 79)]
    [InlineData(80, false, 1, 79, 80, 81)]
    [InlineData(80, true, 1, 80, 0, 81)]
    public void Cell_looks_follow_the_highest_open_level_and_the_last_win(int last, bool winAll, int passFrom, int passTo, int current, int lockedFrom)
    {
        for (int id = 1; id <= 80; id++)
        {
            // The -1 cast matches no look, so a level that falls between the ranges of a row fails
            // the test instead of slipping through.
            var want = id >= passFrom && id <= passTo && passFrom > 0 ? CellLook.Passed
                     : id == current ? CellLook.Current
                     : id >= lockedFrom ? CellLook.Locked : (CellLook)(-1);
            Assert.Equal(want, LevelCellView.LookOf(id, last, winAll, 80));
        }
        // and the cells the list draws show it, whatever the level played
        using var g = new PopupGame(store: Saved(false, last, current: 3, winAll));
        g.UI.listLevel!.OnOpen(true, false);
        g.Scene.Step(PopupGame.Dt);
        // Cells whose container is hidden are left out, because the list keeps such cells in its
        // tree, as the last row does with its third one.
        var cells = g.UI.listLevel.scroller!.Content.GetComponentsInChildren<LevelCellView>().Where(c => c.container!.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cells);
        foreach (var c in cells)
        {
            var look = LevelCellView.LookOf(c.ID, last, winAll, 80);
            Assert.Equal(look, c.look);
            Assert.Equal(look == CellLook.Locked, c.lockObj!.ActiveSelf);
            Assert.Equal(look == CellLook.Passed, c.doneObj!.ActiveSelf);
            Assert.Equal(look == CellLook.Current, c.playingObj!.ActiveSelf);
            Assert.Equal(look != CellLook.Locked, c.button!.interactable);
            Assert.Equal(c.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), c.itemLevelIdText!.text);
        }
    }

    /// <summary>
    /// Rows hold three levels, so a level's row is (level - 1) / 3 in whole numbers: 50 gives 49 /
    /// 3 = 16 and 72 gives 71 / 3 = 23. Level 73 gives row 24, and from there on the target becomes
    /// row 26, the last row of levels, with placement 1 instead of 0.5.
    /// </summary>
    [Theory]
    // scrollToFirst, firstOpen, LastLevel, current level → row, placement
    [InlineData(false, true, 1, 9, 0, 0.5f)]    // from the main menu: the highest open level's row
    [InlineData(false, true, 50, 9, 16, 0.5f)]
    [InlineData(false, true, 72, 9, 23, 0.5f)]  // three rows from the end: still centred
    [InlineData(false, true, 73, 9, 26, 1f)]    // two rows from the end: the end of the list
    [InlineData(false, true, 78, 9, 26, 1f)]
    [InlineData(false, false, 50, 10, 3, 0.5f)] // from a level or a popup: the current level's row
    [InlineData(false, false, 50, 80, 26, 1f)]
    [InlineData(true, false, 50, 40, 0, 0.5f)]  // to the first row
    public void The_list_jumps_to_the_row_that_matters_for_the_way_it_was_opened(bool first, bool fromMenu, int last, int current, int row, float placement)
    {
        Assert.Equal((row, placement), ListLevel.TargetRow(first, fromMenu, last, current));
        using var g = new PopupGame(store: Saved(false, last, current));
        g.Game.currentLevelID = current;
        var list = g.UI.listLevel!;
        list.OnOpen(first, fromMenu);
        var scroll = list.scroller!;
        // 80 levels in threes fill 27 rows, numbered 0 to 26, and the footer makes 28. At 275
        // units each the content is 7700 long.
        Assert.Equal(28, list.GetNumberOfCells(scroll));
        Assert.Equal(28 * 275f, scroll.ContentSize, 1);
        float rowTop = row * 275f, rowCentre = rowTop + 137.5f;
        // Placement 1 sets the row's bottom edge on the viewport's bottom edge: for row 26 that is
        // 27 × 275 = 7425, which leaves the footer below the visible part. Placement 0.5 lines up
        // the two centres, so row 16 has its centre at 4400 + 137.5 = 4537.5. The clamp below
        // matters for row 0, whose centring would otherwise ask for a position above the top.
        float expected = placement == 1f ? rowTop + 275f - scroll.ViewportSize : rowCentre - scroll.ViewportSize / 2;
        Assert.Equal(Math.Clamp(expected, 0, scroll.MaxScroll), scroll.ScrollPosition, 1);
        // only the rows in sight have views, and each names its levels
        g.Scene.Step(PopupGame.Dt);
        // A viewport can cut a row at its top and another at its bottom, so up to two rows more
        // than fit whole may have views.
        Assert.InRange(scroll.ActiveViews.Count, 1, (int)(scroll.ViewportSize / 275f) + 2);
        // The view's name counts cells from zero while level IDs count from one: row 16, with
        // levels 49 to 51, is named "Cell 48 to 50".
        Assert.Contains(scroll.ActiveViews, kv => kv.Value.view.Name == $"Cell {row * 3} to {row * 3 + 2}");
    }

    [Fact]
    public void The_last_row_hides_its_81st_cell_and_the_footer_comes_last()
    {
        using var g = new PopupGame(store: Saved(false, 80, 80));
        var list = g.UI.listLevel!;
        list.OnOpen(true, false);
        // Views exist only for rows in sight, so the list is sent to its end and given a frame
        // before rows 26 and 27 are looked up.
        list.scroller!.ScrollPosition = list.scroller.MaxScroll;
        g.Scene.Step(PopupGame.Dt);
        var views = list.scroller.ActiveViews;
        Assert.Equal("[Cross Ads]", views[27].view.Name);
        var lastRow = views[26].view.GetComponent<LevelRowCellView>()!;
        // Row 26 starts at 26 × 3 + 1 = 79, so its third cell still receives the ID 81; it is kept
        // out of sight by switching off its container, not by being left out of the row.
        Assert.Equal(new[] { 79, 80, 81 }, lastRow.rowCellViews.Select(c => c!.ID));
        Assert.False(lastRow.rowCellViews[2]!.container!.ActiveSelf);
        Assert.True(lastRow.rowCellViews[1]!.container!.ActiveSelf);
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_list_and_a_drag_turns_the_page_once()
    {
        using var g = new PopupGame(store: Saved(false, 1, 1));
        var list = g.UI.listLevel!;
        g.UI.HideMainMenu();
        list.OnOpen(true, false);
        g.Scene.Step(PopupGame.Dt);
        var scroll = list.scroller!;
        var page = SoundManager.instance!.nextPageLevelAudioSource!;
        var middle = PopupGame.ScreenPoint(scroll.Entity);
        Assert.Equal(0f, scroll.ScrollPosition);

        g.Input.Wheel(-2, middle); // wheel back: on down the list
        g.Scene.Step(PopupGame.Dt);
        float wheeled = scroll.ScrollPosition;
        Assert.True(wheeled > 100, $"the wheel moved the list {wheeled}");
        Assert.False(page.isPlaying); // the wheel turns no page

        // a drag upwards of 300 px moves the list on about as far, and its start plays the page-turn once
        g.Input.Press(middle);
        // Ten moves of 30 px lead up to the release at the same 300 px, so the release adds no
        // movement of its own. Press, ten holds and release make twelve inputs, matched by the
        // twelve frames stepped below.
        for (int i = 1; i <= 10; i++) g.Input.Hold(middle - new Vector2(0, 30 * i));
        g.Input.Release(middle - new Vector2(0, 300));
        for (int i = 0; i < 12; i++) g.Scene.Step(PopupGame.Dt);
        Assert.True(page.isPlaying);
        Assert.InRange(scroll.ScrollPosition - wheeled, 150, 700);
        // and the rows in sight are the ones drawn
        Assert.All(scroll.ActiveViews.Keys, i => Assert.InRange(i * 275f, scroll.ScrollPosition - 275f, scroll.ScrollPosition + scroll.ViewportSize));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Main_menu_to_the_list_to_a_level_and_back_through_the_pointer()
    {
        // With level 2 as the highest open one, the list offers a passed level (1), the current
        // one (2) and a locked one (3).
        using var g = new PopupGame(store: Saved(false, last: 2, current: 2));
        Assert.Equal("menu", Screen(g));
        g.Tap(g.UI.menuObj!.Find("BtnLevels")!);
        g.Seconds(0.7); // the press swell, then the fade
        Assert.Equal("list", Screen(g));
        g.Seconds(0.5);
        Assert.Equal("list", Music());

        var list = g.UI.listLevel!;
        // Searches the views afresh on each call, because the list builds them only for rows in
        // sight. It throws if the wanted level is not among them.
        LevelCellView Cell(int id) => list.scroller!.Content.GetComponentsInChildren<LevelCellView>().First(c => c.ID == id);
        g.Tap(Cell(3).bgImage!.Entity); // locked: nothing
        Assert.Equal("list", Screen(g));
        g.Tap(Cell(1).bgImage!.Entity); // passed: replayed at once
        Assert.Equal("play", Screen(g));
        Assert.Equal("lv1", g.Game.currentLevelRoot!.Name);
        Assert.Equal(UIController.State.Play, g.UI.currentState);

        g.Tap(g.UI.gamePlay!.btnBack!.Entity);
        Assert.Equal("list", Screen(g));
        Assert.False(g.Game.currentLevelRoot.Exists());
        Assert.Equal((0, 0.5f), list.lastJump); // the row of level 1, the level left
        g.Tap(list.Entity.Find("Header")!.Find("BtnBack")!);
        g.Seconds(0.7);
        Assert.Equal("menu", Screen(g));
        Assert.Equal((2, 2), (SectionSettings.LastLevel, SectionSettings.CurrentLevel)); // nothing saved moved
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Play_on_the_main_menu_starts_the_highest_open_level_behind_the_fade()
    {
        // The two saved numbers differ on purpose: reaching lv3 shows that the button follows
        // LastLevel and not the current level.
        using var g = new PopupGame(store: Saved(false, last: 3, current: 1));
        g.Tap(g.UI.menuObj!.Find("BtnPlay")!);
        // The base button's swell is over within 0.15 s and the fade covers the screen at 0.45 s,
        // so the change falls by about 0.6 s: not yet at 0.3 s, done at 0.7 s.
        g.Seconds(0.3);
        Assert.Equal("menu", Screen(g)); // still behind the fade
        g.Seconds(0.4);
        Assert.Equal("play", Screen(g));
        Assert.Equal("lv3", g.Game.currentLevelRoot!.Name);
        g.Seconds(0.5); // the menu music has faded into the play music
        Assert.Equal("play", Music());
        Assert.Empty(g.Errors);
    }

    [Theory]
    // the screen the keys start on, the keys, the screen after, and whether the run ends
    [InlineData("play", new[] { Key.Escape }, "list", false)]
    [InlineData("list", new[] { Key.Escape }, "menu", false)]
    [InlineData("menu", new[] { Key.Escape }, "menu", false)] // asks first
    [InlineData("menu", new[] { Key.Escape, Key.Escape }, "menu", true)]
    [InlineData("lose", new[] { Key.Escape }, "list", false)] // the popup's home
    [InlineData("lose", new[] { Key.R }, "play", false)]
    [InlineData("play", new[] { Key.R }, "play", false)]
    public void Keys_do_what_the_screens_buttons_do(string from, Key[] keys, string to, bool quits)
    {
        // A first start goes straight into the saved level, which is the short way to "play" and,
        // after a lost level, to "lose". The other rows begin on the menu.
        using var g = new PopupGame(store: Saved(from == "play" || from == "lose", last: 2, current: 2));
        var before = g.Game.currentLevelRoot;
        if (from == "list") { g.UI.HideMainMenu(); g.UI.listLevel!.OnOpen(false, true); }
        // The level root is read again after Finish, so the later check compares against the level
        // that was lost.
        if (from == "lose") { g.Finish(2, win: false); before = g.Game.currentLevelRoot; }
        Assert.Equal(from, Screen(g));
        foreach (var k in keys)
        {
            g.Input.Keys(k);
            g.Scene.Step(PopupGame.Dt);
            // Each key is given its frame and any fade it starts is waited out, so the next key
            // meets a settled screen.
            g.WaitForFade();
        }
        Assert.Equal(to, Screen(g));
        Assert.Equal(quits, g.Scene.QuitRequested);
        if (to == "play")
        {
            // A restart has the same name, lv2, so only a different object proves that the level
            // was built anew.
            Assert.NotSame(before, g.Game.currentLevelRoot);
            Assert.Equal("lv2", g.Game.currentLevelRoot!.Name);
        }
        if (from == "menu") Assert.True(g.UI.quitPrompt!.ActiveSelf);
        Assert.Equal((2, 2), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Esc_closes_the_rate_prompt_before_it_leaves_the_screen_under_it()
    {
        using var g = new PopupGame(store: Saved(false, last: 2, current: 2));
        var rate = RateController.instance!.ratePopup!;
        rate.Show();
        g.Seconds(1.1); // grown in, and past the moment it may be closed
        g.Input.Keys(Key.Escape);
        g.Scene.Step(PopupGame.Dt);
        Assert.False(rate.Entity.ActiveSelf);
        Assert.Equal("menu", Screen(g));
        Assert.False(g.UI.quitPrompt!.ActiveSelf); // the Esc went to the prompt, not to the menu
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void M_turns_sound_off_and_on_anywhere_and_saves_it()
    {
        using var g = new PopupGame(store: Saved(true));
        Assert.Equal("play", Music());
        g.Input.Keys(Key.M);
        g.Scene.Step(PopupGame.Dt);
        Assert.False(SoundManager.instance!.soundEnable);
        Assert.False(SectionSettings.SoundEnable);
        Assert.Equal("btn_sound_off", g.UI.soundImage!.sprite);
        // The old clip has to be gone before sound comes back; with no clip set, the play music
        // starts at once and can be checked after a single frame.
        g.Seconds(2.1);
        g.Input.Keys(Key.M);
        g.Scene.Step(PopupGame.Dt);
        Assert.True(SectionSettings.SoundEnable);
        Assert.Equal("play", Music()); // the music of the screen in play
    }

    [Fact]
    public void The_dimming_panel_fades_in_a_straight_line_and_a_fade_in_after_a_fade_out_keeps_it()
    {
        using var g = new PopupGame(store: Saved(false, last: 2, current: 2));
        var panel = g.UI.panelPopup!;
        const float dim = 190f / 255f;
        g.UI.FadeInPanel();
        var alphas = new List<float>();
        for (int i = 0; i < 12; i++) { g.Scene.Step(PopupGame.Dt); alphas.Add(panel.Alpha); }
        // The fade takes twelve frames with equal steps, so after frame i + 1 the alpha is that
        // share of 190/255. The twelfth value is checked below with a tighter tolerance.
        for (int i = 0; i < 11; i++) Assert.Equal(dim * (i + 1) / 12f, alphas[i], 3); // 0.186 after 3 frames
        Assert.Equal(dim, alphas[11], 4);

        g.UI.FadeOutPanel();
        for (int i = 0; i < 3; i++) g.Scene.Step(PopupGame.Dt);
        // Three of the twelve fade-out frames have passed, leaving 9/12 of the dimming, about
        // 0.559.
        Assert.Equal(dim * 0.75f, panel.Alpha, 3);
        g.UI.FadeInPanelForLoading(); // a popup that dims for itself before the fade-out has ended
        // Half a second runs well past the point where the interrupted fade-out would have ended.
        // Had it not been cancelled, its ending would switch the panel off under the new popup.
        g.Seconds(0.5);
        Assert.True(panel.Entity.ActiveSelf, "the panel was hidden under the popup that asked for it");
        Assert.Equal(150f / 255f, panel.Alpha, 4);
        g.UI.FadeOutPanel();
        g.Seconds(0.3);
        Assert.False(panel.Entity.ActiveSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_quit_question_fades_after_a_few_seconds_and_only_a_second_Esc_while_it_shows_quits()
    {
        using var g = new PopupGame(store: Saved(false, last: 2, current: 2));
        var prompt = g.UI.quitPrompt!;
        var group = prompt.GetComponent<CanvasGroup>()!;
        void Esc() { g.Input.Keys(Key.Escape); g.Scene.Step(PopupGame.Dt); }
        Esc();
        Assert.True(prompt.ActiveSelf);
        // The waits are built from the controller's own constants, so retuning them does not break
        // the test. The checks fall 0.1 s before the fade, halfway through it, where the range
        // leaves room for whole frames, and 0.1 s after its end.
        g.Seconds(UIController.QuitPromptSeconds - 0.1);
        Assert.Equal(1f, group.alpha);
        g.Seconds(0.1 + UIController.QuitPromptFadeSeconds / 2);
        Assert.InRange(group.alpha, 0.3f, 0.7f); // fading
        g.Seconds(UIController.QuitPromptFadeSeconds / 2 + 0.1);
        Assert.False(prompt.ActiveSelf);

        Esc(); // gone: this one asks again
        Assert.False(g.Scene.QuitRequested);
        Assert.True(prompt.ActiveSelf);
        // The last showing ended faded out, so asking again has to restore the alpha as well as
        // switch the prompt on.
        Assert.Equal(1f, group.alpha);
        g.Seconds(1);
        Esc();
        Assert.True(g.Scene.QuitRequested);
        Assert.Empty(g.Errors);
    }
}
