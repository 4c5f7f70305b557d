using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Shrinks its entity when created on screens narrower than 9:16; never enlarges it.</summary>
public class ScaleLevelPlay : Component
{
    /// <summary>The factor computed when created (an authored value is replaced).</summary>
    public float scaleheight;

    protected override void Awake()
    {
        scaleheight = ScaleScreen.Factor(Scene);
        if (scaleheight < 1f) Entity.LocalScale *= scaleheight;
    }
}
