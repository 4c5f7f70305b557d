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
        g.Tap(g.UI.gamePlay!.btnHint!.Entity);
        if (badge is not null) Assert.False(badge.ActiveSelf);
        Assert.Equal(UIController.State.Play, g.UI.currentState);
        Assert.Empty(g.Errors);
    }
}
