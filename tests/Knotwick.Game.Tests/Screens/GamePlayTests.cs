using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>The in-level buttons, tapped through the real pointer path.</summary>
public sealed class GamePlayTests
{
    [Fact]
    public void Skip_wins_the_level_and_its_popup_advances_the_progress()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(2);
        g.Scene.Step(PopupGame.Dt);
        g.Tap(g.UI.gamePlay!.btnSkip!.Entity);
        Assert.Equal(UIController.State.None, g.UI.currentState);
        g.Seconds(1.6);
        Assert.True(g.Win.Entity.ActiveSelf);
        Assert.Equal(3, SectionSettings.CurrentLevel);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Buttons_do_nothing_once_the_outcome_is_reported()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(2);
        g.Scene.Step(PopupGame.Dt);
        int before = SectionSettings.CurrentLevel;
        g.Game.DoLose();
        g.UI.gamePlay!.OnClickSkipLevel();
        g.UI.gamePlay.OnClickWatchHintVideo();
        g.Seconds(1.6);
        Assert.True(g.Lose.Entity.ActiveSelf);
        Assert.False(g.Win.Entity.ActiveSelf);
        Assert.Equal(before, SectionSettings.CurrentLevel);
    }

    [Fact]
    public void Hint_hides_the_badge_and_keeps_the_level_in_play()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(3);
        g.Scene.Step(PopupGame.Dt);
        var badge = g.UI.hintObj;
        Assert.NotNull(badge);
        Assert.True(badge.ActiveInHierarchy, "the badge shows while the hint is not taken");
        g.Tap(g.UI.gamePlay!.btnHint!.Entity);
        Assert.False(badge.ActiveSelf);
        Assert.Equal(UIController.State.Play, g.UI.currentState);
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData(1, 0)] // its hand shows at load: there is nothing to sell
    [InlineData(7, 1)] // sold once; from then on it shows and moves on by itself
    public void A_hint_that_shows_is_not_sold_again(int id, int videos)
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(id);
        g.Scene.Step(PopupGame.Dt);
        var hint = g.UI.gamePlay!.btnHint!;
        g.Tap(hint.Entity);
        g.Tap(hint.Entity);
        Assert.Equal(videos, g.Ads.shows);
        Assert.True(g.Game.currentLevel!.tutorial!.playing, "the hint shows");
        Assert.False(hint.interactable);
        Assert.Equal(GamePlay.SoldOutAlpha, hint.Entity.GetComponent<Image>()!.color.A);
        Assert.False(g.UI.hintObj!.ActiveInHierarchy);
        Assert.Empty(g.Errors);
    }

    [Theory]
    // level, then what happens: the badge is seen while a level is in play and its hint not taken
    [InlineData(1, "load", false)] // levels 1 and 2 show their hint at load (their gesture is new)
    [InlineData(2, "load", false)]
    [InlineData(3, "load", true)]
    [InlineData(3, "win", false)]
    [InlineData(3, "lose", false)]
    [InlineData(3, "replay", true)] // the win popup's replay plays the level again, hint not taken
    public void The_hint_badge_sits_on_the_hint_button_while_the_hint_is_there_to_take(int id, string step, bool seen)
    {
        using var g = new PopupGame();
        var badge = g.UI.hintObj;
        Assert.NotNull(badge);
        var hint = g.UI.gamePlay!.btnHint!.Entity;
        Assert.True(badge.Parent == hint, "the badge is drawn on the hint button");
        Assert.Equal("hint_badge", badge.GetComponent<Image>()?.sprite);
        // it does not take the button's taps
        Assert.Equal(hint, UIRaycast.Raycast(g.Scene, PopupGame.ScreenPoint(badge))?.Entity);

        if (step is "win" or "lose" or "replay") g.Finish(id, win: step != "lose");
        else { g.Game.LoadLevel(id); g.Scene.Step(PopupGame.Dt); }
        if (step == "replay")
        {
            g.Seconds(1.1); // the next and replay buttons have appeared
            g.Tap(g.Win.listButton[0]!);
            g.Scene.Step(PopupGame.Dt);
            Assert.False(g.Win.Entity.ActiveSelf, "replay was not pressed");
        }
        Assert.Equal(seen, badge.ActiveInHierarchy);
        Assert.Empty(g.Errors);
    }
}
