/*
 * Runs an empty scene for one second and expects sixty frames.
 */
using Knotwick.Engine;

namespace Knotwick.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EmptySceneSteps()
    {
        var scene = new Scene();
        scene.Run(1.0);
        Assert.Equal(60, scene.Frame);
    }
}
