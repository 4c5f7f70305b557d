/*
 * Runs ropes through real physics steps, with the gravity that the fixture otherwise leaves at
 * zero. Build puts a goal prefab into a JSON level, instantiates it and hands back the rope, the
 * ember and the goal; the tests then cut a generated link with HitMe and look at where things end
 * up. The last two tests make their own setups: a plank moved by hand without gravity, and a chain
 * whose links are written out in the level. Tests that compare resting positions first wait more
 * than three seconds, because links gain their weight gradually.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Mechanics;

/// <summary>Ropes under real physics, built from the prefabs as a level file would build them.</summary>
public class RopePhysicsTests
{
    /// <summary>
    /// GOAL is replaced with a prefab path before parsing. A value such as "#hook:Body2D" names a
    /// component on the entity with that id, and the rope may refer to the ember although it comes
    /// later in the list. The key "weigth" has to match the spelling of the Rope field.
    /// </summary>
    private const string LevelJson = """
    {
      "root": {
        "name": "lvRope",
        "children": [
          { "id": "hook", "template": "Prefabs/Hook", "position": [0, 3] },
          { "template": "Prefabs/Rope", "position": [0, 3],
            "components": [ { "type": "Rope", "hook": "#hook:Body2D", "links": 7, "weigth": "#ember:Weight" } ] },
          { "id": "ember", "template": "Prefabs/Ember", "position": [0, 0.5] },
          { "id": "below", "template": "GOAL", "position": [0, -3] }
        ]
      }
    }
    """;

    private static (MechanicsFixture fx, Rope rope, Entity ember, Entity goal) Build(string goalTemplate)
    {
        var fx = new MechanicsFixture();
        fx.Scene.Physics.Gravity = new Vector2(0, -9.81f);
        // The slash is replaced so that the goal adds no path level to the name: "Prefabs/Lantern"
        // gives "Test/lvRope_Prefabs_Lantern".
        var t = fx.Loader.Parse("Test/lvRope_" + goalTemplate.Replace('/', '_'), LevelJson.Replace("GOAL", goalTemplate));
        var root = fx.Loader.Instantiate(t, fx.Level.Entity);
        var rope = root.GetComponentInChildren<Rope>()!;
        var ember = root.Find("Ember")!;
        // The goal is found by its place, so it must stay the last child in LevelJson. The ember
        // is found by name, though the level gives it only an id and a template.
        var goal = root.Children[^1];
        return (fx, rope, ember, goal);
    }

    [Fact]
    public void TheChainSettlesUnderItsHookWithTheEmberAtItsEnd()
    {
        var (fx, rope, ember, _) = Build("Prefabs/Lantern");
        fx.Seconds(4); // past the gravity ramp
        Assert.Equal(7, rope.generated.Count);
        var last = rope.generated[^1];
        for (int i = 0; i < rope.generated.Count; i++)
        {
            var p = rope.generated[i].Position2D;
            Assert.InRange(p.X, -0.05f, 0.05f);
            // The hook is at 3 and links hang 0.3 apart, so the first is expected at 2.7 and the
            // seventh, i = 6, at 2.7 - 1.8 = 0.9.
            Assert.InRange(p.Y, 2.7f - 0.3f * i - 0.05f, 2.7f - 0.3f * i + 0.05f);
        }
        // The joint point is 0.4 below the last link's origin: 0.9 - 0.4 = 0.5, the height at
        // which the level placed the ember.
        Assert.InRange(Vector2.Distance(ember.Position2D, last.TransformPoint(new Vector2(0, -0.4f))), 0f, 0.05f);
    }

    [Fact]
    public void CuttingALinkDropsTheEmberIntoTheLantern()
    {
        var (fx, rope, ember, lantern) = Build("Prefabs/Lantern");
        fx.Seconds(1);
        rope.generated[2].GetComponent<TargetEffect>()!.HitMe();
        fx.Seconds(2);
        Assert.True(ember.IsRemoved);                       // taken in by the lantern
        Assert.Equal((1, 0), (fx.Wins, fx.Losses));
        Assert.True(lantern.Find("Lit")!.ActiveSelf);      // which lights up
        // Links 0 and 1 hang near 2.7 and 2.4, so a limit of 2 counts just those two; link 2 was
        // cut and the rest have fallen.
        Assert.Equal(2, rope.Entity.Children.Count(c => !c.IsRemoved && c.Position.Y > 2f)); // the links above the cut still hang
    }

    [Fact]
    public void AFloorSwallowsTheFallingEmberAndDecidesNothing()
    {
        var (fx, rope, ember, _) = Build("Prefabs/Floor");
        fx.Seconds(1);
        // Cutting the first link leaves no other link joined to the hook, which is why the whole
        // list can be expected to be gone.
        rope.generated[0].GetComponent<TargetEffect>()!.HitMe();
        fx.Seconds(2);
        Assert.True(ember.IsRemoved);
        Assert.All(rope.generated, l => Assert.True(l.IsRemoved)); // the falling links are swallowed too
        Assert.Equal((0, 0), (fx.Wins, fx.Losses));
    }

    [Fact]
    public void APlankMovedOntoItsSpotIsPlaced()
    {
        var fx = new MechanicsFixture();
        var plank = fx.Loader.Instantiate("Prefabs/Plank", fx.Level.Entity);
        var bridge = fx.Prop("bridge", active: false);
        var piece = plank.GetComponent<TargetEffect>()!;
        // The bridge starts hidden, so its appearing shows that the plank's reveal list ran.
        piece.show.Add(bridge);
        fx.Loader.Instantiate("Prefabs/PlankSpot", fx.Level.Entity);
        plank.Position = new Vector3(3, 0, 0);
        fx.Frames(2);
        // The plank moves 0.1 a frame, from x = 3 to x = 0 at i = 30. The loop stops as soon as
        // its collider is switched off, so it is not dragged on after being placed.
        for (int i = 0; i <= 30 && piece.boxme!.Enabled; i++) { plank.Position = new Vector3(3 - i * 0.1f, 0, 0); fx.Frames(1); }
        Assert.False(piece.boxme!.Enabled);   // it met the spot while held
        fx.Frames(1);
        Assert.True(bridge.ActiveSelf);
        fx.Seconds(0.5);
        Assert.InRange(plank.Position.Y, -0.01f, 0.01f); // placed, it fades where it is instead of falling
    }

    /// <summary>
    /// This chain is written out link by link instead of generated from a count. Each hinge names
    /// the body above it, and ropePhysics lists the links from the hook down, the order in which a
    /// cut releases them. The ledge is centred at y = 0 and 0.2 high, so its top is at 0.1.
    /// </summary>
    private const string PrePlaced = """
    {
      "root": {
        "name": "lvListed",
        "children": [
          { "id": "hook", "template": "Prefabs/Hook", "position": [0, 3] },
          { "name": "Rope", "position": [0, 3],
            "components": [ { "type": "Rope", "ropePhysics": ["#l0:TargetEffect", "#l1:TargetEffect", "#l2:TargetEffect", "#l3:TargetEffect"] } ],
            "children": [
              { "id": "l0", "template": "Prefabs/RopeLink", "position": [0, -0.3], "components": [ { "type": "HingeJoint2D", "connectedBody": "#hook:Body2D" } ] },
              { "id": "l1", "template": "Prefabs/RopeLink", "position": [0, -0.6], "components": [ { "type": "HingeJoint2D", "connectedBody": "#l0:Body2D" } ] },
              { "id": "l2", "template": "Prefabs/RopeLink", "position": [0, -0.9], "components": [ { "type": "HingeJoint2D", "connectedBody": "#l1:Body2D" } ] },
              { "id": "l3", "template": "Prefabs/RopeLink", "position": [0, -1.2], "components": [ { "type": "HingeJoint2D", "connectedBody": "#l2:Body2D" } ] }
            ] },
          { "name": "Ledge", "position": [0, 0],
            "components": [ { "type": "Body2D", "bodyType": "Static" }, { "type": "BoxCollider2D", "size": [3, 0.2] } ] }
        ]
      }
    }
    """;

    [Fact]
    public void ReleasedListedLinksTurnSolidAndLandWhileTheLinksAboveTheCutHang()
    {
        var fx = new MechanicsFixture();
        fx.Scene.Physics.Gravity = new Vector2(0, -9.81f);
        var root = fx.Loader.Instantiate(fx.Loader.Parse("Test/lvListed", PrePlaced), fx.Level.Entity);
        var rope = root.GetComponentInChildren<Rope>()!;
        fx.Seconds(3.5); // past the gravity ramp
        // Taken only after the ramp, so that the chain's stretching under its growing weight is
        // not mistaken for movement caused by the cut.
        var top = rope.ropePhysics[0]!.Entity.Position2D;
        rope.ropePhysics[1]!.HitMe();
        fx.Seconds(2);
        Assert.True(rope.ropePhysics[1]!.Entity.IsRemoved);
        Assert.InRange(Vector2.Distance(rope.ropePhysics[0]!.Entity.Position2D, top), 0f, 0.05f); // still hangs
        foreach (var link in rope.ropePhysics.Skip(2))
        {
            // A trigger collider would let the link pass through the ledge, so the release has to
            // make it solid as well as let it fall.
            Assert.False(link!.boxme!.IsTrigger);
            Assert.InRange(link.Entity.Position.Y, 0.1f, 0.3f); // lying on the ledge, not through it
        }
    }
}
