using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Checks;

/// <summary>
/// The level that the worked example of docs/levels.md builds (tests/fixtures/levels/Level/first-light.json), played
/// from a folder of its own the way the authoring tools open one: its solution wins, left alone it does not, and
/// random plays of it neither throw nor soft-lock.
/// </summary>
public class WorkedExampleLevelTests
{
    public static string FixtureDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knotwick.sln")))
                return Path.Combine(d.FullName, "tests", "fixtures", "levels", "Level");
        throw new DirectoryNotFoundException("the checkout (Knotwick.sln) was not found above the test folder");
    }

    [Fact]
    public void TheWorkedExampleWinsByItsSolutionAndNotLeftAlone()
    {
        using var folder = LevelFolder.Open(FixtureDir());
        var level = Assert.Single(folder.Levels);
        Assert.Equal("first-light", level.Name);
        Assert.Null(level.CheckError);

        var solved = LevelStats.PlaySolution(folder, level);
        Assert.True(solved.Outcome == PlayOutcome.Win, $"{solved.Outcome} at {solved.At:0.00} s: {solved.Error}");
        Assert.InRange(solved.At, 0.5, level.Within);

        var alone = LevelStats.PlaySolution(folder, level, leftAlone: true);
        Assert.True(alone.Outcome == PlayOutcome.NoOutcome, $"left alone: {alone.Outcome} at {alone.At:0.00} s {alone.Error}");
    }

    [Fact]
    public void RandomPlaysOfTheWorkedExampleAreCleanAndRepeatable()
    {
        using var folder = LevelFolder.Open(FixtureDir());
        var level = folder.Levels[0];
        var first = Enumerable.Range(0, 4).Select(p => LevelStats.Play(folder, level, seed: 3, p)).ToList();
        Assert.All(first, r => Assert.True(r.Outcome is PlayOutcome.Win or PlayOutcome.Lose, $"play {r.Play}: {r.Outcome} {r.Error}"));
        // the same seed plays the same games, in any order
        var again = Enumerable.Range(0, 4).Reverse().Select(p => LevelStats.Play(folder, level, seed: 3, p)).Reverse().ToList();
        Assert.Equal(first, again);
    }
}
