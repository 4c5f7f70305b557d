using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// Once a one-chance moment has passed, either it comes again or the level ends soon: played with a chance missed on
/// purpose, these levels still have an outcome to give.
/// </summary>
public class DeadStateTests
{
    /// <summary>Plays the level's solution with the given steps only, each moved later by its shift.</summary>
    private static (string? outcome, double at) Play(int id, int[] steps, double[]? shifts, double seconds)
    {
        using var play = new LevelPlay(id);
        var all = play.Check.Steps;
        var chosen = steps.Select((k, i) => all[k] with { At = all[k].At + (shifts?[i] ?? 0) }).ToList();
        var check = new LevelSolution(chosen, play.Check.Expect, play.Check.Within);
        return play.Run(check.Frames(), seconds);
    }

    [Theory]
    // the ram shuts again with the ember still hanging
    [InlineData(31, new[] { 0 }, 7.0)]
    [InlineData(35, new[] { 0 }, 6.0)]
    public void A_missed_chance_ends_the_level(int id, int[] steps, double within)
    {
        var (outcome, at) = Play(id, steps, null, within + 10);
        Assert.True(outcome == LevelPlay.Lost && at <= within, $"lv{id}: {(outcome ?? "no outcome")} at {at:0.00} s, not a loss within {within} s");
    }

    [Theory]
    // the release of a swing from the clockwork hook, missed: some moment of the swings after still wins
    [InlineData(4, 2)]
    [InlineData(16, 1)]
    [InlineData(26, 1)]
    [InlineData(36, 1)]
    public void A_missed_release_comes_again(int id, int release)
    {
        var steps = Enumerable.Range(0, release + 1).ToArray();
        bool won = false;
        for (double late = 6.0; late <= 10.0 && !won; late += 0.1)
        {
            var shifts = steps.Select(k => k == release ? late : 0).ToArray();
            won = Play(id, steps, shifts, 30).outcome == LevelPlay.Won;
        }
        Assert.True(won, $"lv{id}: no release 6–10 s after the first one wins");
    }
}
