/*
 * Checks how LevelStats turns single play results into one row per level, how those rows are
 * written as CSV and Markdown, and how the plays are split into shards and seeded. The first test
 * passes hand-made results through Summarise and then feeds the rows to both writers; the second
 * works on the job list and PlaySeed alone.
 */
using Xunit;

namespace Knotwick.Game.Tests.Checks;

public class LevelStatsSummaryTests
{
    /// <summary>
    /// Only an exception carries a text, which the Markdown report repeats; the play number is
    /// fixed at 0.
    /// </summary>
    private static PlayResult R(string level, PlayOutcome o, double at) => new(level, 0, o, at, 0, o == PlayOutcome.Exception ? "boom" : null);

    [Fact]
    public void RatesAndTheMedianOfTheTimesToAnOutcome()
    {
        var results = new[]
        {
            R("a", PlayOutcome.Win, 2), R("a", PlayOutcome.Win, 4), R("a", PlayOutcome.Lose, 3), R("a", PlayOutcome.NoOutcome, 30),
            R("b", PlayOutcome.Lose, 1), R("b", PlayOutcome.Exception, 0.5), R("b", PlayOutcome.Win, 5),
            R("c", PlayOutcome.NoOutcome, 20),
        };
        // Level "d" has no results but still gets a row, with zero rates and no median, so
        // dividing by its zero plays must be avoided. Rows follow the order of the names given.
        var rows = LevelStats.Summarise(new[] { "a", "b", "c", "d" }, results);
        Assert.Equal(new LevelStatsRow("a", 4, 0.5, 0.25, 0.25, 0, 3), rows[0]);      // median of 2, 3, 4; the soft-lock is not an outcome
        // The exception at 0.5 s counts as a play, which makes each rate 1/3, but its time stays
        // out of the median: (1 + 5) / 2 = 3.
        Assert.Equal(new LevelStatsRow("b", 3, 1 / 3.0, 1 / 3.0, 0, 1, 3), rows[1]);  // median of 1 and 5
        Assert.Equal(new LevelStatsRow("c", 1, 0, 0, 1, 0, null), rows[2]);
        Assert.Equal(new LevelStatsRow("d", 0, 0, 0, 0, 0, null), rows[3]);

        var csv = LevelStats.Csv(rows).Split('\n');
        Assert.Equal("level,plays,win_rate,lose_rate,no_outcome_rate,exceptions,median_outcome_seconds", csv[0]);
        Assert.Equal("a,4,0.5,0.25,0.25,0,3", csv[1]);
        // A missing median is written as an empty last field, so the line ends with a comma.
        Assert.Equal("c,1,0,0,1,0,", csv[3]);
        var md = LevelStats.Markdown(rows, results, "levels", 4, 9);
        Assert.Contains("| b | 3 | 33.3 % | 33.3 % | 0.0 % | 1 | 3.00 |", md);
        Assert.Contains("- b, 1 plays (first: play 0): boom", md);
        // each soft-lock is listed with what it left in play, so it can be found again
        var stuck = LevelStats.Markdown(rows, new[] { new PlayResult("c", 7, PlayOutcome.NoOutcome, 20, 3.5, "ember at (1.0, -2.0)") }, "levels", 4, 9);
        Assert.Contains($"- c, play 7 (seed {LevelStats.PlaySeed(9, "c", 7)}), last input at 3.50 s, given up at 20.00 s: ember at (1.0, -2.0)", stuck);
    }

    /// <summary>
    /// Two levels with two plays each give four jobs, dealt out in turn. With three shards, shard 0
    /// takes jobs 0 and 3, shard 1 takes job 1 and shard 2 takes job 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 4)]
    [InlineData(0, 3, 0, 2)]
    [InlineData(1, 3, 1, 1)]
    [InlineData(2, 3, 2, 1)]
    public void ShardsShareThePlaysAndEveryPlayHasItsOwnSeed(int shard, int shards, int firstIndex, int count)
    {
        var levels = new[] { new LevelEntry("x", 1, "x.json", null, "none"), new LevelEntry("y", 2, "y.json", null, "none") };
        var all = LevelStats.Jobs(levels, 2).ToList();
        var mine = LevelStats.Jobs(levels, 2, shard, shards).ToList();
        Assert.Equal(count, mine.Count);
        Assert.Equal(all[firstIndex], mine[0]);
        Assert.Equal(4, all.Select(j => LevelStats.PlaySeed(1, j.level.Name, j.play)).Distinct().Count());
        // The same base seed, level and play give the same seed, so a reported play can be
        // repeated; another base seed gives a different one.
        Assert.Equal(LevelStats.PlaySeed(1, "x", 1), LevelStats.PlaySeed(1, "x", 1));
        Assert.NotEqual(LevelStats.PlaySeed(1, "x", 1), LevelStats.PlaySeed(2, "x", 1));
    }
}
