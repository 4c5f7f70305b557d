/*
 * Checks the geometry that RopeScene.Build lays out, before any physics runs. Each case builds
 * three ropes, turns both anchors of each hinge into world points with World and compares them.
 * The scene is never stepped, so a gap cannot be hidden by the solver pulling the bodies together.
 */
using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Mechanics;

public class RopeSceneTests
{
    // Each hinge's two anchors are one point in the world, so nothing jumps at the first step.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 30f)]
    [InlineData(true, 0f)]
    [InlineData(true, -35f)]
    public void EveryHingeJoinsItsBodiesAtOnePoint(bool hingedAtCentre, float tilt)
    {
        var scene = new Scene();
        var weight = new RopeScene.EndWeight("Weight", 1f, 0.3f, 0.45f, hingedAtCentre);
        var roots = RopeScene.Build(scene, new RopeScene.Layout
        {
            Ropes = 3,
            Top = r => new Vector2(r * 1.5f, 5),
            Tilt = _ => tilt,
            Weight = weight,
        });

        Assert.Equal(3, roots.Count);
        // A chain of Links + 2 bodies needs one hinge fewer than it has bodies, hence the Links +
        // 1 per rope counted below.
        Assert.All(roots, root => Assert.Equal(RopeScene.Links + 2, root.GetComponentsInChildren<Body2D>().Count()));
        var hinges = scene.FindAll<HingeJoint2D>().ToList();
        Assert.Equal(3 * (RopeScene.Links + 1), hinges.Count);
        foreach (var h in hinges)
        {
            var here = World(h.Entity, h.anchor);
            var there = World(h.connectedBody!.Entity, h.connectedAnchor);
            Assert.True(Vector2.Distance(here, there) < 1e-4f, $"{h.Entity.PathName}: {here} against {there}");
        }
        // the weight's centre is its drop below the last link's bottom
        var last = roots[0].Children.Single(c => c.Name == $"Link{RopeScene.Links - 1}");
        var end = roots[0].Children.Single(c => c.Name == "Weight");
        // Half a link leads from the last link's centre to its bottom, and Drop from there to the
        // weight. A distance is compared, so the tilt does not matter.
        Assert.Equal(RopeScene.LinkLength * 0.5f + weight.Drop, Vector2.Distance(end.Position2D, last.Position2D), 4);
    }

    private static Vector2 World(Entity e, Vector2 local)
    {
        // Rotation is in degrees. At 90 degrees, local (1, 0) ends up at (0, 1) from the entity's
        // position. Scale is left out, so this holds for unscaled entities.
        float rad = e.Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rad);
        return e.Position2D + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }
}
