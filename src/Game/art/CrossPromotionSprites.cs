using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>Pictures of the cross-promotion panel: the still its video screen shows until a video plays.</summary>
internal static class CrossPromotionSprites
{
    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.Ui("cross_still", 240, 360, new Vector2(240, 360), CrossStill));
    }

    /// <summary>A dusk card with a glowing ember and a play mark in its middle.</summary>
    static void CrossStill(Raster r)
    {
        var card = Shape.RoundRect(2, 2, 238, 358, 22);
        r.Fill(card, Paint.Linear(0, 2, 0, 358, (0f, SkyTop), (0.55f, SkyMid), (1f, SkyLow)));
        r.Glow(120, 170, 90, Amber, 0.8f);
        var disc = Shape.Circle(120, 170, 46);
        r.Outline(disc, 3f);
        r.Fill(disc, Paint.Linear(0, 124, 0, 216, EmberHot, EmberDeep));
        r.Fill(Shape.Polygon(106, 146, 106, 194, 146, 170), White, 1, 0.92f);
        r.Stroke(card, 4f, WoodDark, 0.9f);
    }
}
