using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Flow;

namespace Knotwick.Game.Tests.Screens;

/// <summary>The game's own scene with the shipped levels, driven by a scripted pointer.</summary>
internal sealed class PopupGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Scene Scene;
    public readonly GameController Game;
    public readonly ScriptedInput Input = new();
    public readonly List<string> Errors = new();
    /// <summary>The video service: it grants every video at once and counts them.</summary>
    public readonly InstantRewardAds Ads = new();
    private readonly Action<LogLevel, string> _sink;

    /// <param name="contentDir">The content folder the game plays from; the shipped one unless given.</param>
    /// <param name="store">The saved settings the game starts with; a fresh install's unless given.</param>
    public PopupGame(string? contentDir = null, KeyValueStore? store = null)
    {
        Scene = new Scene(new SceneOptions { Strict = true, ScreenWidth = 720, ScreenHeight = 1280 });
        if (store is not null) Prefs.Use(Scene, store);
        _sink = (level, line) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(line); };
        Log.AddSink(_sink, Scene);
        // videos are granted as soon as they are asked for; the video card's own road is in the services tests
        Game = GameSetup.Create(Scene, new ContentLoader(contentDir), services: new GameServices { Ads = Ads });
        Scene.InputSource = Input;
        Scene.Step(Dt);
    }

    public UIController UI => UIController.instance!;
    public WinPopup Win => UI.winPopup!;
    public LosePopup Lose => UI.losePopup!;

    /// <summary>Frames of play for <paramref name="s"/> seconds (a rewind asked for meanwhile is waited for, as a window's frames would).</summary>
    public void Seconds(double s)
    {
        for (int i = 0, n = (int)Math.Round(s / Dt); i < n; i++)
        {
            Rewind.RewindWait.ForReplay(Scene);
            Scene.Step(Dt);
        }
    }

    /// <summary>Plays <paramref name="id"/> and has it won (or lost), until its popup is up.</summary>
    public void Finish(int id, bool win)
    {
        Game.LoadLevel(id);
        Scene.Step(Dt);
        if (win) Game.DoWin(); else Game.DoLose();
        var popup = win ? (Component)Win : Lose;
        for (int i = 0; i < 600 && !popup.Entity.ActiveSelf; i++) Scene.Step(Dt);
        Assert.True(popup.Entity.ActiveSelf, "the popup did not open");
    }

    /// <summary>Where an interface element's centre is on the screen, in pixels.</summary>
    public static Vector2 ScreenPoint(Entity e)
    {
        var frame = UILayout.FrameOf(e);
        var centre = (frame.RectMin + frame.RectMax) * 0.5f;
        return Vector2.Transform(Vector2.Transform(centre, frame.ToCanvas), frame.Canvas!.CanvasToSurface);
    }

    /// <summary>A press and release of the pointer at the element's centre, one frame each; a change of screen it starts is waited out.</summary>
    public void Tap(Entity e)
    {
        var p = ScreenPoint(e);
        Input.Press(p).Release(p);
        Scene.Step(Dt);
        Scene.Step(Dt);
        WaitForFade();
    }

    /// <summary>Steps until the fade screen has covered the screen and the change of screen behind it is done.</summary>
    public void WaitForFade()
    {
        for (int i = 0; i < 120 && UI.Covering; i++) Scene.Step(Dt);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    /// <summary>A temporary copy of the shipped content folder, for a test to put its own level files in.</summary>
    public static string CopyOfContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-content-" + Guid.NewGuid().ToString("N"));
        var from = ContentLoader.DefaultRoot();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }
}

/// <summary>A temporary folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "knotwick-" + Guid.NewGuid().ToString("N"));
    public TempDir() => Directory.CreateDirectory(Path);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

public sealed class ResultPopupTests
{
    [Theory]
    // last open, level won → last open, current, all won
    [InlineData(5, 5, 6, 6, false)]    // the highest open level opens the next one
    [InlineData(5, 3, 5, 4, false)]    // an earlier level only moves the current level on
    [InlineData(79, 79, 80, 80, false)]
    [InlineData(80, 79, 80, 80, false)]
    [InlineData(80, 80, 80, 80, true)] // the last level: both stay, and all levels are won
    public void Winning_advances_the_saved_progress_and_losing_leaves_it(int last, int won, int expLast, int expCurrent, bool winAll)
    {
        using var f = new FlowFixture();
        SectionSettings.LastLevel = last;
        SectionSettings.CurrentLevel = won;
        f.Game.currentLevelID = won;

        f.Lose.OnOpen();
        Assert.Equal((last, won, false), (SectionSettings.LastLevel, SectionSettings.CurrentLevel, SectionSettings.WinAllLevel));
        f.Lose.OnClose();

        f.Win.OnOpen();
        Assert.Equal((expLast, expCurrent, winAll), (SectionSettings.LastLevel, SectionSettings.CurrentLevel, SectionSettings.WinAllLevel));
        Assert.Equal(expCurrent, f.Game.currentLevelID);
        Assert.Equal(expLast, Prefs.GetInt("LastLevelKey"));
        Assert.Equal(expCurrent, Prefs.GetInt("CurrentLevelKey"));
    }

    [Theory]
    [InlineData(80, new[] { 80, 1 }, "")]      // after the last level the game starts over at level 1, from the level list
    [InlineData(5, new[] { 5, 1 }, "level 6")] // the next level's file is not there yet: the same
    public void Next_past_the_last_level_there_is_starts_over_at_level_1_from_the_level_list(int won, int[] files, string warned)
    {
        using var f = new FlowFixture();
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (l, line) => { if (l == LogLevel.Warning) warnings.Add(line); };
        Log.AddSink(sink, f.Scene);
        try
        {
            f.WritePlainLevels(files);
            SectionSettings.LastLevel = won;
            f.Game.LoadLevel(won);
            f.Frames(1);
            f.Win.OnOpen();
            f.Win.OnClickNextLevel();
            Assert.False(f.Win.Entity.ActiveSelf);
            Assert.Equal(1, f.Game.currentLevelID);
            Assert.Equal(1, SectionSettings.CurrentLevel);
            Assert.Equal(Math.Min(won + 1, 80), SectionSettings.LastLevel); // the progress won is kept
            Assert.Null(f.Live); // no level: the level list is the way on
            Assert.False(f.GamePlay.Entity.ActiveSelf);
            if (warned != "") Assert.Contains(warnings, w => w.Contains(warned));
            Assert.Empty(f.Errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_new_run_resumes_at_the_saved_level_or_at_level_1_when_it_is_not_there()
    {
        using var f = new FlowFixture();
        f.WritePlainLevels(1, 3);
        f.Game.currentLevelID = 3;
        Assert.Equal(3, f.Game.ResumeLevel());
        f.Game.currentLevelID = 4;
        Assert.Equal(1, f.Game.ResumeLevel());
        f.Game.currentLevelID = 0;
        Assert.Equal(1, f.Game.ResumeLevel());
    }

    [Fact]
    public void Each_opening_picks_one_of_the_six_titles_of_its_popup()
    {
        using var g = new PopupGame();
        Assert.Equal(new[] { "Perfect!", "Whoo-hoo!", "Cheer up!", "Congratulation!", "Excellent!", "So Easy!" }, g.Win.tittleRandoms);
        Assert.Equal(new[] { "Try harder next time", "Don't give up", "You're almost got it", "Go on, you can do it!", "Do it again!", "Just a little harder" }, g.Lose.tittleRandoms);
        foreach (ResultPopup popup in new ResultPopup[] { g.Win, g.Lose })
        {
            popup.random = new Random(7);
            var seen = new HashSet<string>();
            for (int i = 0; i < 60; i++)
            {
                if (popup is WinPopup w) w.OnOpen(); else ((LosePopup)popup).OnOpen();
                seen.Add(popup.tittleText!.text);
                popup.OnClose();
            }
            Assert.Equal(popup.tittleRandoms.ToHashSet(), seen);
        }
    }

    [Fact]
    public void The_finished_level_shrinks_into_the_frame_and_closing_resets_the_look()
    {
        using var g = new PopupGame();
        g.Finish(1, win: true);
        var level = g.Game.currentLevelRoot!;
        var win = g.Win;
        Assert.All(win.fxWin, fx => Assert.False(fx!.Entity.ActiveSelf));
        g.Seconds(0.6);
        Assert.Equal(new Vector3(0.5f), level.LocalScale);
        Assert.True(Vector2.Distance(win.ShowPoint(), new Vector2(level.Position.X, level.Position.Y)) < 1e-3f);
        // the frame's centre on the screen is where the level's centre now shows
        var onScreen = g.Scene.MainCamera!.WorldToScreen(new Vector2(level.Position.X, level.Position.Y));
        Assert.True(Vector2.Distance(PopupGame.ScreenPoint(win.rootShowLevel!), onScreen) < 0.5f);
        Assert.Equal(1f, win.container!.alpha);
        Assert.All(win.fxWin, fx => Assert.True(fx!.Entity.ActiveSelf));
        g.Seconds(0.5);
        Assert.All(win.listButton, b => Assert.Equal(Vector2.One, new Vector2(b!.LocalScale.X, b.LocalScale.Y)));

        win.OnClose();
        Assert.Equal(0f, win.container.alpha);
        Assert.All(win.listButton, b => Assert.Equal(Vector3.Zero, b!.LocalScale));
        Assert.All(win.fxWin, fx => Assert.False(fx!.Entity.ActiveSelf));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(23, false)]
    [InlineData(32, false)]
    [InlineData(29, false)] // with a lamp that blinks on, its ledges left out of the world
    public void A_moving_trap_goes_on_travelling_its_track_in_the_framed_level(int id, bool win)
    {
        using var g = new PopupGame();
        g.Finish(id, win);
        var level = g.Game.currentLevelRoot!;
        var trap = level.GetComponentInChildren<MoveTrap>()!;
        var wheel = trap.trapMove!.Entity;
        var track = wheel.Parent!;
        float a = track.InverseTransformPoint(trap.pos1!.Position2D).X, b = track.InverseTransformPoint(trap.pos2!.Position2D).X;
        var seen = new List<Vector3>();
        for (int i = 0; i < 60 * 5; i++) { g.Scene.Step(PopupGame.Dt); seen.Add(wheel.LocalPosition); }
        // along its rail, in the level's own units: from one end to the other and back, never off the track
        float lo = seen.Min(p => p.X), hi = seen.Max(p => p.X);
        Assert.True(hi - lo > 0.8f * Math.Abs(b - a), $"the wheel travelled only {lo:0.00}..{hi:0.00} of {a}..{b}");
        Assert.All(seen, p => Assert.InRange(p.X, Math.Min(a, b) - 0.01f, Math.Max(a, b) + 0.01f));
        Assert.All(seen, p => Assert.Equal(seen[0].Y, p.Y, 3));
        Assert.Equal(new Vector3(0.5f), level.LocalScale); // while the level sits in the frame
        // and nothing of the level is in the physics world: the outcome stays what it was
        Assert.All(level.GetComponentsInChildren<Body2D>(includeInactive: true), body => Assert.False(body.IsActiveAndEnabled));
        Assert.All(level.GetComponentsInChildren<Collider2D>(includeInactive: true), c => Assert.False(c.IsActiveAndEnabled));
        Assert.True((win ? (Component)g.Win : g.Lose).Entity.ActiveSelf);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void An_ember_the_water_takes_fizzles_out_where_it_fell_with_a_hiss()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(10);
        g.Seconds(0.6);
        // both ropes cut at once: the ember drops into the pond
        var cam = g.Scene.MainCamera!;
        g.Input.Swipe(cam.WorldToScreen(new Vector2(0.2f, 4.1f)), cam.WorldToScreen(new Vector2(1.6f, 4.2f)), 6);
        g.Input.Swipe(cam.WorldToScreen(new Vector2(3.45f, 2.9f)), cam.WorldToScreen(new Vector2(2.95f, 2.95f)), 6);
        var ember = g.Game.currentLevelRoot!.SelfAndDescendants().First(e => e.Tag == "Finish");
        Vector2 last = ember.Position2D;
        for (int i = 0; i < 60 * 5 && !ember.IsRemoved; i++) { last = ember.Position2D; g.Scene.Step(PopupGame.Dt); }
        Assert.True(ember.IsRemoved, "the ember never reached the water");

        var end = g.Scene.Root.Children.Single(e => e.Name == "EmberLost" && !e.IsRemoved);
        Assert.True(Vector2.Distance(end.Position2D, last) < 0.5f, $"the end shows at {end.Position2D}, the ember was at {last}");
        g.Scene.Step(PopupGame.Dt);
        Assert.Contains(g.Scene.Audio.Events, ev => ev.Clip?.Name == SoundBank.EmberHiss);
        var body = end.GetComponent<EmberEnd>()!.ember!;
        g.Seconds(EmberEnd.DyingSeconds + 0.05);
        Assert.True(body.Entity.LocalScale.X < 0.5f && body.color.A < 0.1f, "the ember did not shrink and go out");
        Assert.True(end.GetComponent<ParticleEffect>()!.isPlaying); // its smoke still rises
        g.Seconds(2);
        Assert.True(end.IsRemoved);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Next_ignores_the_pointer_for_a_second_then_a_tap_on_it_loads_level_2()
    {
        using var g = new PopupGame();
        g.Finish(1, win: true);
        var next = g.Win.buttonNext!;
        g.Seconds(0.6); // grown in, still locked
        Assert.False(next.interactable);
        g.Tap(next.Entity);
        Assert.True(g.Win.Entity.ActiveSelf);
        Assert.Equal("lv1", g.Game.currentLevelRoot!.Name);

        g.Seconds(0.5);
        Assert.True(next.interactable);
        g.Tap(next.Entity);
        Assert.False(g.Win.Entity.ActiveSelf);
        Assert.True(g.UI.gamePlay!.Entity.ActiveSelf);
        Assert.Equal(2, g.Game.currentLevelID);
        Assert.Equal("lv2", g.Game.currentLevelRoot!.Name);
        Assert.Equal(UIController.State.Play, g.UI.currentState);
        Assert.Equal((2, 2), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Replay_reloads_the_level_just_played(bool win)
    {
        using var g = new PopupGame();
        SectionSettings.LastLevel = 2;
        g.Finish(2, win);
        var before = g.Game.currentLevelRoot;
        g.Seconds(1.1);
        var replay = (win ? (ResultPopup)g.Win : g.Lose).listButton[0]!;
        g.Tap(replay);
        Assert.Equal(2, g.Game.currentLevelID);
        Assert.NotSame(before, g.Game.currentLevelRoot);
        Assert.Equal("lv2", g.Game.currentLevelRoot!.Name);
        Assert.Equal(Vector3.One, g.Game.currentLevelRoot.LocalScale);
        Assert.False(g.Win.Entity.ActiveSelf || g.Lose.Entity.ActiveSelf);
        Assert.True(g.UI.gamePlay!.Entity.ActiveSelf);
        // the win was counted once, the loss not at all
        Assert.Equal(win ? (3, 3) : (2, 2), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
    }

    private sealed class RewardBridge : Bridge
    {
        public Callback? pending;
        public override void ShowReward(Callback action) => pending = action;
    }

    [Fact]
    public void Skipping_a_lost_level_waits_for_the_reward_then_advances_and_loads_the_next()
    {
        using var g = new PopupGame();
        Bridge.instance = null; // this bridge stands in for the game's own
        var bridge = g.Scene.CreateEntity("Rewards").AddComponent<RewardBridge>();
        Bridge.instance = bridge;
        SectionSettings.LastLevel = 3;
        g.Finish(3, win: false);
        g.Seconds(1.1);
        g.Tap(g.Lose.buttonNext!.Entity);
        // the video is showing: nothing has moved yet
        Assert.NotNull(bridge.pending);
        Assert.True(g.Lose.Entity.ActiveSelf);
        Assert.Equal((3, 3), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));

        bridge.pending!();
        g.WaitForFade();
        Assert.False(g.Lose.Entity.ActiveSelf);
        Assert.Equal((4, 4), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
        Assert.Equal("lv4", g.Game.currentLevelRoot!.Name);
        Assert.Empty(g.Errors);
    }

    [Theory]
    // the level skipped → last open, current, all won, the level then in play (none: the level list at its first row)
    [InlineData(79, 80, 80, false, true)]
    [InlineData(80, 80, 1, true, false)]
    public void Skipping_the_last_two_levels_goes_on_to_80_then_to_the_list(int skipped, int last, int current, bool winAll, bool inPlay)
    {
        var content = PopupGame.CopyOfContent();
        try
        {
            foreach (var id in new[] { 79, 80 }) // stand-ins for the last two levels
                File.Copy(Path.Combine(content, "Level", "lv1.json"), Path.Combine(content, "Level", $"lv{id}.json"), overwrite: true);
            using var g = new PopupGame(content);
            Bridge.instance = null; // this bridge stands in for the game's own
            var bridge = g.Scene.CreateEntity("Rewards").AddComponent<RewardBridge>();
            Bridge.instance = bridge;
            RateController.HasRate = true; // no rate prompt over the popup
            SectionSettings.LastLevel = skipped;
            g.Finish(skipped, win: false);
            g.Seconds(1.1);
            g.Tap(g.Lose.buttonNext!.Entity);
            bridge.pending!();
            g.Scene.Step(PopupGame.Dt); // the reward reaches the main thread
            g.WaitForFade();
            Assert.False(g.Lose.Entity.ActiveSelf);
            Assert.Equal((last, current, winAll), (SectionSettings.LastLevel, SectionSettings.CurrentLevel, SectionSettings.WinAllLevel));
            Assert.Equal(inPlay, g.Game.currentLevelRoot.Exists());
            Assert.Equal(current, g.Game.currentLevelID);
            if (!inPlay)
            {
                Assert.True(g.UI.listLevel!.Showing);
                Assert.Equal((0, 0.5f), g.UI.listLevel.lastJump);
            }
            Assert.Empty(g.Errors);
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    private static (int last, int current) SavedOnDisk(string dataDir)
    {
        var fresh = new KeyValueStore(dataDir);
        return (fresh.GetInt(SectionSettings.LastLevelKey, -1), fresh.GetInt(SectionSettings.CurrentLevelkey, -1));
    }

    [Fact]
    public void The_win_is_saved_at_the_win_and_the_popup_finds_it_done()
    {
        using var data = new TempDir();
        using var g = new PopupGame();
        Prefs.Store = new KeyValueStore(data.Path);
        SectionSettings.LastLevel = 2;
        g.Game.LoadLevel(2);
        g.Scene.Step(PopupGame.Dt);
        g.Game.DoWin();
        // the game is closed (or dies) here, before the popup: what is on disk keeps the win (written by a worker
        // from the win on, so that the frame of the win does not wait for the disk)
        Assert.False(g.Win.Entity.ActiveSelf);
        Prefs.Store.WaitForSaves();
        Assert.Equal((3, 3), SavedOnDisk(data.Path));

        g.Seconds(1.6);
        Assert.True(g.Win.Entity.ActiveSelf);
        Assert.Equal(3, g.Game.currentLevelID);
        Assert.Equal((3, 3), (SectionSettings.LastLevel, SectionSettings.CurrentLevel)); // advanced once only
        Assert.Equal((3, 3), SavedOnDisk(data.Path));
        g.Seconds(1.1);
        g.Tap(g.Win.buttonNext!.Entity);
        Assert.Equal("lv3", g.Game.currentLevelRoot!.Name);
        Assert.Equal((3, 3), SavedOnDisk(data.Path));
        Assert.Empty(g.Errors);
    }

    [Theory]
    // the file of level 6, and whether level 5 is won (or lost and skipped for a video)
    [InlineData("{ \"root\": { \"name\": \"lv6\", ", false)]                                   // not valid JSON
    [InlineData("{ \"root\": { \"name\": \"lv6\" } }", false)]                                  // no level root
    [InlineData("{ \"root\": { \"components\": [ { \"type\": \"NoSuchPiece\" } ] } }", false)] // an unknown piece
    [InlineData("{ \"root\": { \"name\": \"lv6\", ", true)]
    public void A_next_level_the_loader_refuses_is_said_on_the_popup_and_not_advanced_to(string lv6, bool skip)
    {
        using var data = new TempDir();
        var content = PopupGame.CopyOfContent();
        try
        {
            File.WriteAllText(Path.Combine(content, "Level", "lv6.json"), lv6);
            using var g = new PopupGame(content);
            Prefs.Store = new KeyValueStore(data.Path);
            SectionSettings.LastLevel = 5;
            SectionSettings.CurrentLevel = 5;
            RateController.HasRate = true; // no rate prompt over the popup at level 6
            Bridge.instance = null; // this bridge stands in for the game's own
            var bridge = g.Scene.CreateEntity("Rewards").AddComponent<RewardBridge>();
            Bridge.instance = bridge;
            g.Finish(5, win: !skip);
            ResultPopup popup = skip ? g.Lose : g.Win;
            g.Seconds(1.1);
            if (skip)
            {
                g.Tap(g.Lose.buttonNext!.Entity);
                bridge.pending!();
                g.WaitForFade();
            }

            // the progress stays on the level that loaded, in memory and on disk
            Assert.Equal(5, g.Game.currentLevelID);
            Assert.Equal((5, 5), (SectionSettings.LastLevel, SectionSettings.CurrentLevel));
            Assert.Equal((5, 5), SavedOnDisk(data.Path));
            // one line on the screen, one in the log, and only the way back
            Assert.True(popup.Entity.ActiveSelf);
            Assert.True(popup.errorText!.Entity.ActiveInHierarchy);
            Assert.Equal("Level 6 could not be opened", popup.errorText.text);
            Assert.False(popup.buttonNext!.Entity.ActiveInHierarchy);
            Assert.Single(g.Errors);
            Assert.Contains("level 6", g.Errors[0]);
            Assert.Equal("lv5", g.Game.currentLevelRoot!.Name);

            g.Tap(popup.listButton[0]!); // replay
            Assert.False(popup.Entity.ActiveSelf);
            Assert.False(popup.errorText.Entity.ActiveSelf);
            Assert.True(popup.buttonNext.Entity.ActiveSelf); // given back for the next opening
            Assert.Equal("lv5", g.Game.currentLevelRoot!.Name);
            Assert.Equal(UIController.State.Play, g.UI.currentState);
            Assert.True(g.UI.gamePlay!.Entity.ActiveSelf);
            Assert.Equal((5, 5), SavedOnDisk(data.Path));
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
