/*
 * Plays each level in the folder three times with a fixed base seed and fails on an exception or a
 * play that reaches no outcome; winning and losing are equally acceptable.
 */
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Checks;

/// <summary>Random plays of the shipped levels, and the figures made from them.</summary>
public class LevelStatsTests
{
    private const int PlaysPerLevel = 3;

    [Fact]
    public void RandomPlaysOfEveryShippedLevelThrowNothingAndNeverSoftLock()
    {
        using var folder = LevelFolder.Open(null);
        Assert.NotEmpty(folder.Levels);
        // Failures are gathered instead of stopping at the first, so one run reports every bad
        // play.
        var bad = new List<string>();
        foreach (var (level, play) in LevelStats.Jobs(folder.Levels, PlaysPerLevel))
        {
            var r = LevelStats.Play(folder, level, seed: 13, play);
            if (r.Outcome is PlayOutcome.Exception or PlayOutcome.NoOutcome)
                bad.Add($"{r.Level} play {r.Play}: {r.Outcome} at {r.At:0.00} s (last input {r.LastInputAt:0.00} s) {r.Error}");
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
