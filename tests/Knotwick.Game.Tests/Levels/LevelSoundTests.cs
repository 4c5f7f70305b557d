using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>What the player hears while solving a level: every action with a visible effect has its sound.</summary>
public class LevelSoundTests
{
    private static List<string> HeardWhileSolving(int id)
    {
        using var play = new LevelPlay(id);
        var (outcome, _) = play.Run(play.Check.Frames(), play.Check.Within);
        Assert.Equal(LevelPlay.Won, outcome);
        for (int i = 0; i < 60; i++) play.Scene.Step(1f / 60f);
        return play.Scene.Audio.Events
            .Where(e => e.Kind == AudioEventKind.OneShot && e.Clip is not null)
            .Select(e => e.Clip!.Name)
            .ToList();
    }

    [Fact]
    public void SolvingTheFirstLevelSoundsTheCutAndTheLitLantern()
    {
        var heard = HeardWhileSolving(1);
        Assert.Contains("rope_cut", heard);
        Assert.Contains("lantern_lit", heard);
        Assert.True(heard.IndexOf("rope_cut") < heard.IndexOf("lantern_lit"), string.Join(", ", heard));
    }

    [Theory]
    // level, the sounds heard in this order (others may come between), how many lanterns light, how many grabs
    [InlineData(4, new[] { "rope_cut", "lantern_lit" }, 2, 0)]                              // the two hand-built lanterns
    [InlineData(5, new[] { "plank_grab", "plank_place", "rope_cut", "lantern_lit" }, 1, 1)] // the plank picked up and set down
    public void Each_visible_step_of_a_solution_is_heard_in_order(int id, string[] inOrder, int lanterns, int grabs)
    {
        var heard = HeardWhileSolving(id);
        string all = string.Join(", ", heard);
        int at = -1;
        foreach (var name in inOrder)
        {
            int next = heard.FindIndex(at + 1, h => h == name);
            Assert.True(next > at, $"lv{id}: '{name}' not heard after the step before it: {all}");
            at = next;
        }
        Assert.True(heard.Count(h => h == "lantern_lit") == lanterns, $"lv{id}: {lanterns} lantern(s) should be heard lighting: {all}");
        Assert.True(heard.Count(h => h == "plank_grab") == grabs, $"lv{id}: one grab sound per grab: {all}");
    }
}
