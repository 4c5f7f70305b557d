using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// What a player sees of each level as it loads: every piece the physics knows is drawn and lies in the
/// portrait view below the top bar, and the goal visitor is out of the pointer's reach.
/// </summary>
public class LevelLayoutTests
{
    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void EveryColliderIsDrawnAndInsideThePlayfield(int id)
    {
        using var play = new LevelPlay(id);
        // the rules the level check command reports as warnings are errors for the shipped levels
        var faults = LevelRules.ColliderFaults(play.Root!);
        Assert.True(faults.Count == 0, $"lv{id}: " + string.Join("; ", faults));
    }

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void EveryHazardIsSeenAllTheTime(int id)
    {
        // left alone for its whole check time, as the devices cycle: a hazard that shrinks or grows keeps a bud in view
        using var play = new LevelPlay(id);
        for (double t = 0; t < play.Check.Within; t += 0.25)
        {
            var faults = LevelRules.HiddenHazardFaults(play.Root!);
            Assert.True(faults.Count == 0, $"lv{id} at {t:0.00} s: " + string.Join("; ", faults));
            play.Run(new List<InputState>(), 0.25);
        }
    }

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void TheGoalVisitorIsOnTheLayerThePointerSkips(int id)
    {
        using var play = new LevelPlay(id);
        var visitors = LevelRules.GoalVisitors(play.Root!);
        Assert.NotEmpty(visitors);
        Assert.All(visitors, v => Assert.True(v.Layer == PlayCut.NoCutLayer, $"lv{id}: {v.PathName} is on layer '{v.Layer}'"));
    }
}
