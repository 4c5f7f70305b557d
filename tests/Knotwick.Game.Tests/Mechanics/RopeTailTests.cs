using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>What the falling tail of a cut rope meets on its way down.</summary>
public class RopeTailTests
{
    private const float HookY = 3f, BelowY = 0f;

    /// <summary>
    /// A rope of seven links from the prefabs hanging from a hook, with <paramref name="below"/> (a level prefab, or
    /// a second rope) under its end; the rope's first link is cut and the tail falls for two seconds.
    /// </summary>
    private static (List<Entity> tail, Entity? below) CutAbove(string below)
    {
        var fx = new MechanicsFixture();
        fx.Scene.Physics.Gravity = new Vector2(0, -9.81f);
        string under = below switch
        {
            "rope" => $$"""
                { "id": "hook2", "template": "Prefabs/Hook", "position": [-1, {{BelowY}}] },
                { "id": "other", "template": "Prefabs/Rope", "position": [-1, {{BelowY}}], "rotation": 90,
                  "components": [ { "type": "Rope", "hook": "#hook2:Body2D", "links": 7 } ] }
                """,
            // an ember floating where the tail falls
            "Ember" => $$"""
                { "id": "under", "template": "Prefabs/Ember", "position": [0, {{BelowY}}],
                  "components": [ { "type": "Body2D", "gravityScale": 0 } ] }
                """,
            _ => $$"""{ "id": "under", "template": "Prefabs/{{below}}", "position": [0, {{BelowY}}] }""",
        };
        var json = $$"""
            { "root": { "name": "tail", "children": [
              { "id": "hook", "template": "Prefabs/Hook", "position": [0, {{HookY}}] },
              { "id": "rope", "template": "Prefabs/Rope", "position": [0, {{HookY}}],
                "components": [ { "type": "Rope", "hook": "#hook:Body2D", "links": 7 } ] },
              {{under}} ] } }
            """;
        var root = fx.Loader.Instantiate(fx.Loader.Parse("Tests/tail", json), fx.Level.Entity);
        fx.Frames(2);
        var rope = root.GetComponentsInChildren<Rope>().First(r => r.Entity.Name == "Rope" && r.hook!.Entity.Position2D.Y == HookY);
        rope.generated[0].GetComponent<TargetEffect>()!.HitMe();
        fx.Seconds(2);
        return (rope.generated.Skip(1).Where(l => l.Exists()).ToList(), root.Children.FirstOrDefault(c => c.Name != "Hook" && c.Name != "Rope"));
    }

    [Fact]
    public void ACutTailLandsOnALedgeAndRestsThere()
    {
        var (tail, ledge) = CutAbove("Ledge");
        Assert.Equal(6, tail.Count);
        float top = BelowY + 0.1f;
        Assert.All(tail, l => Assert.True(l.Position2D.Y > top - 0.02f, $"{l.Name} fell through to {l.Position2D.Y:0.00}"));
        Assert.All(tail, l => Assert.True(l.GetComponent<Body2D>()!.Velocity.Length() < 0.1f, $"{l.Name} still moves"));
        Assert.NotNull(ledge);
    }

    [Theory]
    [InlineData("Lantern")]
    [InlineData("Ember")]
    [InlineData("rope")]
    public void ACutTailFallsThroughWhatIsNotTheLevelsFixedShapes(string below)
    {
        var (tail, _) = CutAbove(below);
        Assert.NotEmpty(tail);
        Assert.All(tail, l => Assert.True(l.Position2D.Y < BelowY - 3, $"{l.Name} stopped at {l.Position2D.Y:0.00} over the {below}"));
    }
}
