using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Fits its entity to the screen's aspect when created: larger on screens wider than 9:16, smaller on narrower ones.</summary>
public class ScaleScreen : Component
{
    /// <summary>The aspect of a 9:16 portrait screen.</summary>
    public const float PortraitAspect = 0.5625f;

    /// <summary>How much wider than 9:16 the screen is.</summary>
    public static float Factor(Scene scene) =>
        scene.ScreenHeight <= 0 ? 1f : (float)scene.ScreenWidth / scene.ScreenHeight / PortraitAspect;

    protected override void Awake()
    {
        float k = Factor(Scene);
        var s = Entity.LocalScale;
        Entity.LocalScale = new Vector3(k * s.X, k * s.Y, 1);
    }
}
