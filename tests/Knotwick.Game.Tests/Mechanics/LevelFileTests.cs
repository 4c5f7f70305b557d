/*
 * Loads a small level from JSON text and plays it through once: a rope link is hit, the lower part
 * is released, and the falling ember is handed to the lantern. This checks that fields, templates
 * and id references in the text reach the components, and that rope, condition, manager and goal
 * then work together. The order matters, because the cut marks the condition that the lantern's
 * arrival later relies on to win.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>The mechanics written the way a level file writes them: every field by its name, references by id.</summary>
public class LevelFileTests
{
    /// <summary>
    /// A reference is "#id" for an object or "#id:Type" for a component on it, and may point to an
    /// object further down, as the manager does to "cut". The joints form a chain from the hook
    /// through l0 to l3 and on to the ember. The null in ropePhysics keeps its slot, so l2 is at
    /// index 3 and l3 at index 4.
    /// </summary>
    private const string Level = """
    {
      "root": {
        "name": "lvFile",
        "components": [ { "type": "ConditionManager", "conditionType": "Bool", "conditions": ["#cut:Condition"], "notConditions": [null] } ],
        "children": [
          { "id": "cut", "name": "RopeCut", "components": [ { "type": "Condition", "showObjs": ["#hint"], "hideObjs": [] } ] },
          { "id": "hint", "name": "Hint", "active": false },
          { "id": "hook", "template": "Prefabs/Hook", "position": [0, 4] },
          { "id": "rope", "name": "Rope", "position": [0, 4],
            "components": [ { "type": "Rope", "ropePhysics": ["#l0:TargetEffect", "#l1:TargetEffect", null, "#l2:TargetEffect", "#l3:TargetEffect"],
                              "condititon": ["#cut:Condition"], "FadeAll": false } ],
            "children": [
              { "id": "l0", "template": "Prefabs/RopeLink", "position": [0, -0.3],
                "components": [ { "type": "HingeJoint2D", "connectedBody": "#hook:Body2D" } ] },
              { "id": "l1", "template": "Prefabs/RopeLink", "position": [0, -0.6],
                "components": [ { "type": "HingeJoint2D", "connectedBody": "#l0:Body2D" } ] },
              { "id": "l2", "template": "Prefabs/RopeLink", "position": [0, -0.9],
                "components": [ { "type": "HingeJoint2D", "connectedBody": "#l1:Body2D" },
                                { "type": "TargetEffect", "removeAnchorObj": ["#ember"], "delay": 0.2, "show": ["#spark"], "scaleTo": [1, 1, 1] } ] },
              { "id": "l3", "template": "Prefabs/RopeLink", "position": [0, -1.2],
                "components": [ { "type": "HingeJoint2D", "connectedBody": "#l2:Body2D" } ] }
            ] },
          { "id": "ember", "template": "Prefabs/Ember", "position": [0, 2.4],
            "components": [ { "type": "HingeJoint2D", "connectedBody": "#l3:Body2D" } ] },
          { "id": "spark", "name": "Spark", "active": false },
          { "id": "lantern", "template": "Prefabs/Lantern", "position": [0, -3],
            "components": [ { "type": "TargetEffect", "noFade": false } ] }
        ]
      }
    }
    """;

    [Fact]
    public void APrePlacedRopeCutBelowItsMiddleMeetsTheRuleAndTheGoalWins()
    {
        var fx = new MechanicsFixture();
        // Placed under the fixture's level entity, so that decisions made by the loaded objects
        // arrive in fx.Wins and fx.Losses.
        var root = fx.Loader.Instantiate(fx.Loader.Parse("Test/lvFile", Level), fx.Level.Entity);
        fx.Frames(1);
        var rope = root.Find("Rope")!.GetComponent<Rope>()!;
        Assert.Equal(4, rope.Entity.Children.Count); // nothing generated next to the listed links
        var l2 = rope.ropePhysics[3]!;

        Assert.Equal("Spark", Assert.Single(l2.show)!.Name);
        Assert.Equal(0.2f, l2.delay);
        l2.HitMe();
        // The index of the hit link, with the empty slot counted: l2 is the third link but has
        // index 3.
        Assert.Equal(3, rope.idRopeDT);
        var dynamic = rope.ropePhysics.Select(l => l is null ? "_" : l.rdRope!.BodyType == BodyType.Dynamic ? "x" : ".");
        Assert.Equal("xx_xx", string.Join("", dynamic)); // the links are dynamic from the prefab; only the released ones turn solid
        // Links above the cut stay triggers, while the hit link and the one below it become solid,
        // so the pattern is two dots, the empty slot and two crosses.
        var solid = rope.ropePhysics.Select(l => l is null ? "_" : l.boxme!.IsTrigger ? "." : "x");
        Assert.Equal(".._xx", string.Join("", solid));
        // The ember is listed in the hit link's removeAnchorObj, so its joint to l3 is switched
        // off and it comes loose.
        Assert.False(root.Find("Ember")!.GetComponent<HingeJoint2D>()!.Enabled);
        // The rope lists this condition, so cutting it marks the condition without any goal object
        // being touched.
        Assert.True(root.Find("RopeCut")!.GetComponent<Condition>()!.applied);

        // Well past the link's delay of 0.2 seconds, by which time the spark is shown and the hit
        // link itself is gone.
        fx.Seconds(0.45);
        Assert.True(root.Find("Spark")!.ActiveSelf);
        Assert.True(l2.Entity.IsRemoved);

        var lantern = root.Find("Lantern")!.GetComponent<TargetEffect>()!;
        lantern.ReadCollision(root.Find("Ember")!);
        fx.Frames(1);
        Assert.Equal((1, 0), (fx.Wins, fx.Losses)); // the rule, not noFade, decided
        // The hint is the condition's reminder, shown for unmet conditions; this one was met by
        // the cut, so it stays hidden.
        Assert.False(root.Find("Hint")!.ActiveSelf);
    }
}
