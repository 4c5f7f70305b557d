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
    public void EachMarkMeansOneThing(int id)
    {
        // the marks of the level guide's table, each where it belongs and nowhere else
        using var play = new LevelPlay(id);
        var all = play.Root!.SelfAndDescendants().ToList();
        var lampOff = all.SelectMany(e => e.GetComponents<LampOnOff>()).SelectMany(l => l.NguocChieu.Concat(l.DenBao)).Where(r => r is not null).ToHashSet();
        var faults = new List<string>();
        foreach (var e in all)
            foreach (var r in e.GetComponents<SpriteRenderer>())
            {
                bool solid = e.GetComponents<Collider2D>().Any(c => !c.IsTrigger);
                string? fault = r.sprite switch
                {
                    "plank_spot" when e.Tag != "BoxCheckDrag" => "a plank's spot where no plank settles",
                    "ledge_off" when !lampOff.Contains(r) => "a lamp's light off that no lamp switches",
                    "bridge_gone" or "reveal_mark" or "puff_bud" when e.GetComponent<Collider2D>() is not null => "a mark with a collider",
                    "trap_rail" when solid => "a rail the ember stops on",
                    _ => null,
                };
                if (fault is not null) faults.Add($"{e.PathName} ({r.sprite}): {fault}");
            }
        Assert.True(faults.Count == 0, $"lv{id}: " + string.Join("; ", faults));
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
