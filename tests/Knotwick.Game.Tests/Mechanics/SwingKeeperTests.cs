/*
 * Builds a small level in which an ember hangs from a main rope and is held to the left by a
 * second one, the tie. Cutting the tie starts the swing, and the tests then compare how far it
 * reaches early and late, or how it moves once the main rope is cut too. Build chooses between a
 * plain hook and one with a SwingKeeper; Cut and Reach act on the level it returns.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>
/// A swing from a plain hook dies down, so a release missed once is missed for good; from the clockwork hook
/// (<c>Prefabs/SwingHook</c>) it keeps the reach of its first swing until its rope is cut.
/// </summary>
public class SwingKeeperTests
{
    /// <summary>
    /// HOOK and KEEPER are swapped for real text before parsing. The match is case-sensitive, so
    /// ids such as "hook" and "tieHook" stay as they are.
    /// </summary>
    private const string LevelJson = """
    {
      "root": {
        "name": "lvSwing",
        "children": [
          { "id": "hook", "name": "Pivot", "template": "HOOK", "position": [0, 3],
            "components": [ KEEPER ] },
          { "id": "rope", "name": "Main", "template": "Prefabs/Rope", "position": [0, 3],
            "components": [ { "type": "Rope", "hook": "#hook:Body2D", "links": 7, "weigth": "#ember:Weight" } ] },
          { "id": "tieHook", "template": "Prefabs/Hook", "position": [-2.2, 3] },
          { "id": "tie", "name": "Tie", "template": "Prefabs/Rope", "position": [-2.2, 3],
            "components": [ { "type": "Rope", "hook": "#tieHook:Body2D", "links": 4, "weigth": "#ember:Weight" } ] },
          { "id": "ember", "template": "Prefabs/Ember", "position": [-1.6, 1.2] }
        ]
      }
    }
    """;

    /// <summary>
    /// The fixture switches gravity off, so it has to be set here or nothing would swing. Without a
    /// keeper, KEEPER becomes nothing and the components list is simply empty.
    /// </summary>
    private static (MechanicsFixture fx, Entity root) Build(bool keeper)
    {
        var fx = new MechanicsFixture();
        fx.Scene.Physics.Gravity = new Vector2(0, -9.81f);
        string json = LevelJson
            .Replace("HOOK", keeper ? "Prefabs/SwingHook" : "Prefabs/Hook")
            .Replace("KEEPER", keeper ? """{ "type": "SwingKeeper", "swinger": "#ember:Body2D", "rope": "#rope:Rope" }""" : "");
        var t = fx.Loader.Parse("Test/lvSwing_" + keeper, json);
        var root = fx.Loader.Instantiate(t, fx.Level.Entity);
        return (fx, root);
    }

    /// <summary>
    /// The links must already be generated, and the index must be within the rope's count: 4 for
    /// Tie, 7 for Main.
    /// </summary>
    private static void Cut(Entity root, string rope, int link) =>
        root.Find(rope)!.GetComponent<Rope>()!.generated[link].GetComponent<TargetEffect>()!.HitMe();

    /// <summary>The furthest the ember goes to the right of the hook in the given seconds.</summary>
    private static float Reach(MechanicsFixture fx, Entity ember, double seconds)
    {
        // Reach moves the scene on as it measures. The hook stands at x = 0, so the ember's X is
        // the reach itself.
        float best = float.MinValue;
        for (double t = 0; t < seconds; t += 1.0 / 60) { fx.Seconds(1.0 / 60); best = Math.Max(best, ember.Position2D.X); }
        return best;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clockwork_hook_keeps_the_first_swings_reach(bool keeper)
    {
        var (fx, root) = Build(keeper);
        var ember = root.Find("Ember")!;
        fx.Seconds(1);
        Cut(root, "Tie", 1);
        // The ember starts about 2.4 from the hook (1.6 across, 1.8 down), which as a pendulum
        // takes a little over 3 seconds per swing, so 3.5 seconds takes in a rightmost point.
        float first = Reach(fx, ember, 3.5);
        fx.Seconds(20);
        float later = Reach(fx, ember, 3.5);
        // Without a real first swing, an ember hanging still would pass the range check below.
        Assert.True(first > 1.2f, $"the first swing reaches {first:0.00}");
        if (keeper) Assert.InRange(later, first - 0.1f, first + 0.1f);
        else Assert.True(later < first * 0.5f, $"a plain swing still reaches {later:0.00} of {first:0.00}");
    }

    [Fact]
    public void Once_its_rope_is_cut_the_swinger_flies_free()
    {
        var (fx, root) = Build(keeper: true);
        var ember = root.Find("Ember")!;
        var keep = root.Find("Pivot")!.GetComponent<SwingKeeper>()!;
        fx.Seconds(1);
        Cut(root, "Tie", 1);
        fx.Seconds(2);
        Assert.False(float.IsNaN(keep.KeptEnergy), "armed on the first pass under the hook");
        Cut(root, "Main", 3);
        // Read before the next step, so it is the speed at the moment of release.
        var v0 = ember.GetComponent<Body2D>()!.Velocity;
        fx.Seconds(0.3);
        // free fall: the speed across changes only by the air's damping, never raised
        var v1 = ember.GetComponent<Body2D>()!.Velocity;
        Assert.True(Math.Abs(v1.X) <= Math.Abs(v0.X) + 1e-3f, $"across {v0.X:0.000} then {v1.X:0.000}");
    }
}
