using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>What the player hears while solving the first level: the cut of the rope and the lantern catching light.</summary>
public class LevelSoundTests
{
    [Fact]
    public void SolvingTheFirstLevelSoundsTheCutAndTheLitLantern()
    {
        using var play = new LevelPlay(1);
        var (outcome, _) = play.Run(play.Check.Frames(), play.Check.Within);
        Assert.Equal(LevelPlay.Won, outcome);
        for (int i = 0; i < 60; i++) play.Scene.Step(1f / 60f);
        var heard = play.Scene.Audio.Events
            .Where(e => e.Kind == AudioEventKind.OneShot && e.Clip is not null)
            .Select(e => e.Clip!.Name)
            .ToList();
        Assert.Contains("rope_cut", heard);
        Assert.Contains("lantern_lit", heard);
        Assert.True(heard.IndexOf("rope_cut") < heard.IndexOf("lantern_lit"), string.Join(", ", heard));
    }
}
