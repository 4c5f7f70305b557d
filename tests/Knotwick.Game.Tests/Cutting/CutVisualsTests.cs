/*
 * Attaches the cut visuals to a bare controller, then makes one cut effect and follows it from its
 * placing to its removal.
 */
using Knotwick.Engine;
using Knotwick.Game.Tests.Mechanics;
using Xunit;

namespace Knotwick.Game.Tests.Cutting;

public class CutVisualsTests
{
    [Fact]
    public void TheBootstrappedControllerHasAHiddenTrailAndASparkThatClearsItselfAway()
    {
        var fx = new MechanicsFixture();
        var loader = new ContentLoader();
        var holder = fx.Scene.CreateEntity("Holder");
        CutVisuals.Attach(fx.Controller, holder, loader);
        Assert.NotNull(fx.Controller.slashCut!.GetComponent<TrailRenderer>());
        Assert.False(fx.Controller.slashCut.ActiveSelf);

        fx.Controller.InsEffectCut(new System.Numerics.Vector2(1, 2));
        // under the holder beside the trail, where the level's sparks are kept
        var spark = fx.Controller.effectCutParent!.Children.Single(c => c.Name == "CutEffect");
        Assert.NotNull(spark.GetComponent<ParticleEffect>());
        Assert.Equal(1f, spark.Position.X, 3);
        // The test only lets time pass, so the spark must remove itself within 1.6 s; the
        // reference taken earlier still answers IsRemoved.
        fx.Seconds(1.6);
        Assert.True(spark.IsRemoved);
    }
}
