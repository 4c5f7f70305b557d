using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// What a rewind does around the level, in the whole game: it is no new load, the music goes on, the level's sounds are
/// not played again, a hint bought stays bought; what the player does meanwhile counts; and when it can be asked for.
/// </summary>
public class RewindTests
{
    private const int Level = 4; // three cuts, a hint sold in the bar

    [Fact]
    public void ARewindIsNoNewLoadAndLeavesTheMusicAndTheProgressAlone()
    {
        using var g = new RewindGame(Level);
        var check = LevelChecks.ReadCheck(new ContentLoader(), Level);
        g.PlayThroughStep(check, 1);
        Assert.Equal(2, g.Rewind.Gestures);
        var music = g.Sound.backgroundSound!;
        var track = music.clip;
        Assert.True(music.isPlaying);
        var progress = (SectionSettings.CurrentLevel, SectionSettings.LastLevel, SectionSettings.WinAllLevel);
        int analytics = g.Analytics.Count, lines = g.Lines.Count, sounds = g.Scene.Audio.Events.Count;

        g.RewindAndWait();

        Assert.Equal(1, g.Rewind.Gestures);
        Assert.Equal(Level, g.Game.currentLevelID);
        Assert.Equal(UIController.State.Play, g.UI.currentState);
        Assert.Equal(analytics, g.Analytics.Count); // no "LevelLoaded_04" nor its user property
        var since = g.Lines.Skip(lines).ToList();
        Assert.DoesNotContain(since, l => l.StartsWith("Load ", StringComparison.Ordinal));
        Assert.Contains(since, l => l.StartsWith("rewind: level 4 back", StringComparison.Ordinal)); // the one line a rewind writes
        Assert.DoesNotContain(since, l => l.StartsWith("rewind of level", StringComparison.Ordinal)); // and nothing it complains of
        Assert.Equal(progress, (SectionSettings.CurrentLevel, SectionSettings.LastLevel, SectionSettings.WinAllLevel));
        // the music plays on, the same track, untouched; nothing of the replayed level is heard
        Assert.Same(track, music.clip);
        Assert.True(music.isPlaying);
        var heard = g.Scene.Audio.Events.Skip(sounds).ToList();
        Assert.DoesNotContain(heard, e => e.Source == music);
        Assert.DoesNotContain(heard, e => e.Kind is AudioEventKind.Play or AudioEventKind.OneShot);
    }

    [Fact]
    public void ABoughtHintStaysShownAndIsNotSoldAgain()
    {
        using var g = new RewindGame(Level);
        var check = LevelChecks.ReadCheck(new ContentLoader(), Level);
        g.PlayThroughStep(check, 0);
        g.Tap(g.UI.gamePlay!.btnHint!.Entity);
        Assert.Equal(1, g.Ads.shows);
        g.Ads.Reward();
        g.Step();
        g.Step();
        var hint = () => g.Game.currentLevel!.tutorial!;
        Assert.True(hint().playing);
        g.PlayThroughStep(check, 1);

        // back past the second cut: the hint was bought before it, the replay buys it where play did (no video)
        g.RewindAndWait();
        Assert.True(hint().playing);
        // back past the first: the hint was bought after it, and is shown again where play goes on
        g.RewindAndWait();
        Assert.Equal(0, g.Rewind.Gestures);
        Assert.True(hint().playing);
        Assert.Equal(1, g.Ads.shows);
        Assert.False(g.UI.hintObj!.ActiveSelf);
        Assert.Single(g.Lines, l => l.StartsWith("Watch Hint", StringComparison.Ordinal));
        Assert.Equal(new[] { "LevelLoaded_04", "LevelLoaded=lvl_04" }, g.Analytics); // the load's, once
    }

    [Fact]
    public void APressMadeWhileTheReplayRunsReachesTheRewoundLevel()
    {
        using var g = new RewindGame(Level);
        var check = LevelChecks.ReadCheck(new ContentLoader(), Level);
        g.PlayThroughStep(check, 1);
        var swipe = check.Steps[0].Path;
        g.Input.Keys(Key.Backspace);
        g.Step();
        Assert.True(g.Rewind.Busy);
        // the player's next swipe begins before the replay is done: frozen frames gather it
        g.Input.Press(swipe[0]).Hold(swipe[^1]);
        g.Scene.Step(RewindGame.Dt);
        g.Scene.Step(RewindGame.Dt);
        g.Step();
        g.Step();
        Assert.False(g.Rewind.Busy);
        // the swipe is under way in the rewound level: its trail is out, and it is the level's newest gesture
        Assert.True(g.Game.slashCut!.ActiveSelf);
        Assert.Equal(2, g.Rewind.Gestures);
    }

    [Fact]
    public void APointerHeldThroughARewindPressesAnewInTheRewoundLevel()
    {
        using var g = new RewindGame(Level);
        var check = LevelChecks.ReadCheck(new ContentLoader(), Level);
        g.PlayThroughStep(check, 0);
        var p = new System.Numerics.Vector2(360, 1100); // on nothing
        g.Input.Press(p);
        g.Step();
        g.Input.Enqueue(new InputState { Held = true, Position = p, KeysPressed = new[] { Key.Backspace } });
        g.Step();
        Assert.True(g.Rewind.Busy);
        while (g.Rewind.Busy) { g.Input.Hold(p); g.Step(); }
        // the level is back before that press: what still touches it comes down on it again
        Assert.True(g.Scene.Input.Down);
        Assert.Equal(PointerEvent.Press(p), g.Scene.Input.Events[0]);
        Assert.Equal(2, g.Rewind.Gestures);
    }

    [Fact]
    public void ARewindIsThereOnceAGestureIsMadeAndNotOnceTheOutcomeIsDecided()
    {
        using var g = new RewindGame(Level);
        var check = LevelChecks.ReadCheck(new ContentLoader(), Level);
        var button = g.UI.gamePlay!.Entity.FindInDescendants("BtnRewind")!;
        g.Play(10);
        Assert.False(button.ActiveSelf);
        g.Input.Keys(Key.Backspace);
        g.Step();
        Assert.False(g.Rewind.Busy); // nothing to take back yet
        g.PlayThroughStep(check, 0);
        Assert.True(button.ActiveSelf);

        // pressed, the button takes the gesture back, down to the level's start, where it hides again
        g.Tap(button);
        g.Step();
        Assert.Equal(0, g.Rewind.Gestures);
        g.Step();
        Assert.False(button.ActiveSelf);

        // played to its win: the outcome stands
        g.Play((int)(check.Within * 60));
        Assert.Equal(UIController.State.None, g.UI.currentState);
        Assert.False(g.Rewind.Available);
        Assert.False(button.ActiveInHierarchy);
        g.Input.Keys(Key.Backspace);
        g.Step();
        Assert.False(g.Rewind.Busy);
    }
}
