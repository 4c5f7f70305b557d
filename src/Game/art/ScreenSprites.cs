using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>Pictures of the main menu and the level list (sizes in canvas pixels of the 720 × 1280 reference view).</summary>
internal static class ScreenSprites
{
    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.Ui("cell_glow", 128, 128, new Vector2(214, 214), CellGlow));
        add(GameArt.Ui("tile_shade", 160, 160, new Vector2(160, 160), TileShade));
        add(GameArt.Ui("header_bar", 120, 120, new Vector2(720, 180), HeaderBar, slice: 40));
        add(GameArt.Ui("menu_rope", 24, 320, new Vector2(18, 240), MenuRope));
    }

    /// <summary>A warm halo behind the level to play next.</summary>
    static void CellGlow(Raster r)
    {
        r.Glow(64, 64, 60, AmberLight, 1.1f, 2.2f);
        r.Stroke(Shape.RoundRect(12, 12, 116, 116, 26), 4f, Cream, 0.8f);
    }

    /// <summary>A soft veil over a locked tile, so the number reads as out of reach.</summary>
    static void TileShade(Raster r) => r.Fill(Shape.RoundRect(8, 6, 152, 152, 30), White, 2f, 0.9f);

    /// <summary>A length of twisted rope hanging straight down, the kind the title sign hangs from, ending in a knot.</summary>
    static void MenuRope(Raster r)
    {
        var body = Shape.Capsule(12, 0, 12, 300, 11);
        r.Outline(body, 2.4f);
        r.Fill(body, Paint.Linear(5, 0, 19, 0, (0f, RopeShade), (0.35f, Palette.Rope), (0.6f, Palette.Rope), (1f, RopeDark)));
        for (int i = 0; i < 27; i++)
        {
            float y = i * 11f;
            var strand = Shape.Capsule(4, y, 20, y + 7, 2.6f).Intersect(body.Grow(-1f));
            r.Fill(strand, RopeDark, opacity: 0.5f);
        }
        r.Fill(Shape.Capsule(9, 4, 9, 296, 2f), Cream, opacity: 0.45f);
        // the knot at the end
        var knot = Shape.Circle(12, 304, 10);
        r.Outline(knot, 2.4f);
        r.Fill(knot, Paint.Radial(10, 300, 12, (0f, Palette.Rope), (1f, RopeDark)));
    }

    /// <summary>A dark wooden bar with a brass line along its lower edge.</summary>
    static void HeaderBar(Raster r)
    {
        var bar = Shape.Rect(0, 0, 120, 110);
        r.DropShadow(bar, 0, 4, 6, 0.4f);
        r.Fill(bar, Paint.Linear(0, 0, 0, 110, Wood, WoodDark));
        r.Fill(Shape.Rect(0, 100, 120, 108), Paint.Linear(0, 100, 0, 108, Brass, BrassDark));
        r.Fill(Shape.Rect(0, 8, 120, 14), White, 1.5f, 0.12f);
    }
}
