using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Screens;

namespace Knotwick.Game.Tests.Services;

/// <summary>The game with its own video card, driven through the in-level buttons.</summary>
internal sealed class CardGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Scene Scene;
    public readonly GameController Game;
    public readonly ScriptedInput Input = new();
    public readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> _sink;

    public CardGame(bool noFill = false)
    {
        Scene = new Scene(new SceneOptions { Strict = true, ScreenWidth = 720, ScreenHeight = 1280 });
        _sink = (level, line) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(line); };
        Log.AddSink(_sink, Scene);
        var settings = new ServiceSettings { VideoNoFill = noFill };
        Game = GameSetup.Create(Scene, new ContentLoader(), services: new GameServices { Settings = settings });
        Scene.InputSource = Input;
        Scene.Step(Dt);
    }

    public UIController UI => UIController.instance!;
    public VideoCard Card => UI.Entity.GetComponentInChildren<VideoCard>(includeInactive: true)!;
    public LoadingAdsPopup Loading => UI.Entity.GetComponentInChildren<LoadingAdsPopup>(includeInactive: true)!;

    public void Seconds(double s) => Scene.Run(s, Dt);

    public void Tap(Entity e)
    {
        var p = PopupGame.ScreenPoint(e);
        Input.Press(p).Release(p);
        Scene.Step(Dt);
        Scene.Step(Dt);
    }

    /// <summary>Waits for the card's background report to have been made (not for any time to pass in the game).</summary>
    public void ReportDone()
    {
        var report = Card.lastReport;
        Assert.NotNull(report);
        Assert.True(SpinWait.SpinUntil(() => report.IsCompleted, TimeSpan.FromSeconds(30)), "the report thread never ran");
    }

    public void Dispose() => Log.RemoveSink(_sink);
}

public sealed class VideoCardTests
{
    [Theory]
    // no fill, seconds watched before the close button (null: not closed) → card shown, level skipped, loading popup up
    [InlineData(false, 5.2, true, true, false)]   // watched to the end, then closed
    [InlineData(false, null, true, false, false)] // watched to the end, card left open: the reward waits under it
    [InlineData(false, 2.0, true, false, false)]  // closed early: nothing
    [InlineData(true, null, false, false, true)]  // no fill: no card, the loading popup tells the player
    public void Skip_goes_through_the_video_card(bool noFill, double? closeAfter, bool cardShown, bool skipped, bool loadingShown)
    {
        using var g = new CardGame(noFill);
        g.Game.LoadLevel(2);
        g.Scene.Step(CardGame.Dt);
        g.Tap(g.UI.gamePlay!.btnSkip!.Entity);
        Assert.Equal(cardShown, g.Card.Entity.ActiveSelf);
        Assert.Equal(cardShown, g.Scene.AppPaused);
        Assert.Equal(UIController.State.Play, g.UI.currentState); // nothing is granted while the video plays

        if (closeAfter is { } s)
        {
            g.Seconds(s);
            if (s >= g.Card.seconds) g.ReportDone();
            g.Tap(g.Card.closeButton!.Entity);
            Assert.False(g.Card.Entity.ActiveSelf);
            Assert.False(g.Scene.AppPaused);
        }
        else
        {
            g.Seconds(5.2);
            g.ReportDone(); // the reward, or the no-fill answer, is reported from a worker

        }
        g.Seconds(0.1);
        Assert.Equal(skipped, g.UI.currentState == UIController.State.None);
        g.Seconds(6);
        Assert.Equal(skipped, g.UI.currentState == UIController.State.None); // closed early stays unrewarded
        Assert.Equal(loadingShown, g.Loading.Entity.ActiveSelf);
        if (cardShown) Assert.Equal(closeAfter is null ? new[] { true } : new[] { true, false }, g.Card.pauses);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_card_counts_down_and_blocks_the_level_behind_it()
    {
        using var g = new CardGame();
        g.Game.LoadLevel(3);
        g.Scene.Step(CardGame.Dt);
        g.Tap(g.UI.gamePlay!.btnHint!.Entity);
        Assert.Equal("5", g.Card.countdown!.text);
        g.Seconds(2.5);
        Assert.Equal("3", g.Card.countdown.text);
        // the card covers the screen: a tap on the place of the skip button reaches the card, not the button
        var hit = UIRaycast.Raycast(g.Scene, PopupGame.ScreenPoint(g.UI.gamePlay.btnSkip!.Entity));
        Assert.True(hit?.Entity.IsDescendantOf(g.Card.Entity), $"the tap reached {hit?.Entity.PathName}");
        g.Seconds(2.6);
        g.ReportDone();
        g.Seconds(0.1);
        Assert.Equal(VideoCard.WatchedText, g.Card.caption!.text);
        Assert.True(g.UI.hintObj!.ActiveSelf, "the hint was given while the card still covers the level");
        g.Tap(g.Card.closeButton!.Entity);
        g.Seconds(0.1);
        Assert.False(g.UI.hintObj.ActiveSelf, "the hint was not given");
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Under_the_card_the_level_waits_and_the_hint_lands_on_it_still_in_play()
    {
        using var g = new CardGame();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Log.AddSink(sink, g.Scene);
        try
        {
            g.Game.LoadLevel(3);
            g.Seconds(1.0);
            // the rope cut as the level's solution cuts it, and Hint pressed at once
            g.Input.Swipe(new Vector2(405, 360), new Vector2(315, 400), 9);
            g.Seconds(0.25);
            var ember = g.Game.currentLevelRoot!.SelfAndDescendants().First(e => e.Tag == "Finish" && !e.IsRemoved);
            g.Tap(g.UI.gamePlay!.btnHint!.Entity);
            Assert.True(g.Card.showing);
            var at = ember.Position;
            double gameTime = g.Scene.Time;

            g.Seconds(g.Card.seconds + 1.0); // the whole video and a second more
            g.ReportDone();
            g.Seconds(0.2);
            Assert.Equal(at, ember.Position); // the ember hangs where it was in the air
            Assert.Equal(gameTime, g.Scene.Time);
            Assert.Equal(UIController.State.Play, g.UI.currentState);
            Assert.DoesNotContain(lines, l => l is "Win" or "Complete 03" || l.StartsWith("Watch Hint"));
            Assert.True(g.Card.watched); // the card and its countdown ran meanwhile

            g.Tap(g.Card.closeButton!.Entity);
            g.Seconds(0.2);
            Assert.Contains("Watch Hint 03", lines); // the reward lands on the level still in play
            Assert.NotEqual(at, ember.Position);
            g.Seconds(6);
            Assert.Contains("Complete 03", lines);
            Assert.True(g.UI.winPopup!.Entity.ActiveSelf);
            Assert.Empty(g.Errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Theory]
    [InlineData("video")]
    [InlineData("loading")]
    [InlineData("rate")]
    public void While_a_video_its_loading_card_or_the_rate_prompt_is_up_R_and_M_do_nothing_and_Esc_closes_it(string up)
    {
        using var g = new CardGame(noFill: up == "loading");
        g.Game.LoadLevel(3);
        g.Scene.Step(CardGame.Dt);
        g.Game.DoLose();
        g.Seconds(2.6); // the lose popup is up and its skip button answers
        var lost = g.Game.currentLevelRoot;
        Entity popup;
        if (up == "rate")
        {
            var rate = RateController.instance!.ratePopup!;
            rate.Show();
            g.Seconds(1.1);
            popup = rate.Entity;
        }
        else
        {
            g.Tap(g.UI.losePopup!.buttonNext!.Entity);
            if (up == "loading") g.ReportDone(); // the no-fill answer comes from a worker
            g.Seconds(0.1);
            popup = up == "video" ? g.Card.Entity : g.Loading.Entity;
        }
        Assert.True(popup.ActiveInHierarchy);
        bool sound = SoundManager.instance!.soundEnable;

        g.Input.Keys(Key.R);
        g.Seconds(1.0);
        g.Input.Keys(Key.M);
        g.Seconds(0.1);
        Assert.Same(lost, g.Game.currentLevelRoot); // the lost level was not played again unseen
        Assert.Equal(sound, SoundManager.instance.soundEnable);
        Assert.True(popup.ActiveInHierarchy);

        g.Input.Keys(Key.Escape);
        g.Seconds(0.5);
        Assert.False(popup.ActiveInHierarchy);
        Assert.True(g.UI.losePopup!.Entity.ActiveSelf); // the Esc went to what was over the popup
        Assert.Same(lost, g.Game.currentLevelRoot);
        Assert.Empty(g.Errors);
    }
}
