/*
 * Paints the interface pictures: buttons, panel, stars, level tiles, small marks and particles.
 * Register hands each one to the caller's add with its design size, its canvas size and a painter;
 * RoundButton, StarPic and Tile are shared by several pictures through their arguments. Painters
 * keep no state and build from back to front, typically shadow, outline, fills and then gloss.
 * Raised pieces use a copy of the face moved down as a lip, which has to be filled before the face
 * so that only its lower edge shows.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>Interface pictures (sizes in canvas pixels of the 720 × 1280 reference view).</summary>
internal static class UiSprites
{
    public static void Register(Action<SpriteArt> add)
    {
        // The slice border must contain the rounded corners, since the middle stretches. Here the
        // middle is 42 to 78: the left corners end at x 40, and the lip's lower corners begin at y
        // 78, exactly on the border.
        add(GameArt.Ui("button", 120, 120, new Vector2(320, 120), Button, slice: 42));
        add(GameArt.Ui("panel", 160, 160, new Vector2(600, 700), Panel, slice: 60));
        add(GameArt.Ui("button_round", 128, 128, new Vector2(112, 112), r => RoundButton(r, null)));
        // Each pass of the loop has its own glyph variable, so each lambda keeps its own icon even
        // if it runs after the loop ends. A new entry in Icons.All gets its button from here
        // without further code.
        foreach (var (name, glyph) in Icons.All)
            add(GameArt.Ui("btn_" + name, 128, 128, new Vector2(112, 112), r => RoundButton(r, glyph)));
        add(GameArt.Ui("star", 96, 96, new Vector2(96, 96), r => StarPic(r, filled: true)));
        add(GameArt.Ui("star_empty", 96, 96, new Vector2(96, 96), r => StarPic(r, filled: false)));
        add(GameArt.Ui("tile_locked", 160, 160, new Vector2(160, 160), r => Tile(r, TileLook.Locked)));
        add(GameArt.Ui("tile_unlocked", 160, 160, new Vector2(160, 160), r => Tile(r, TileLook.Open)));
        add(GameArt.Ui("tile_solved", 160, 160, new Vector2(160, 160), r => Tile(r, TileLook.Solved)));
        add(GameArt.Ui("tick", 64, 64, new Vector2(64, 64), Tick));
        add(GameArt.Ui("spark", 32, 32, new Vector2(32, 32), Spark));
        add(GameArt.Ui("dust", 32, 32, new Vector2(32, 32), DustPuff));
        add(GameArt.Ui("trail", 64, 32, new Vector2(64, 32), Trail));

        // the in-level overlay
        add(GameArt.Ui("hint_badge", 48, 48, new Vector2(44, 44), HintBadge));
    }

    /// <summary>A small berry-red disc with a cream rim and a play mark: a hint is there, for a video.</summary>
    static void HintBadge(Raster r)
    {
        var disc = Shape.Circle(24, 23, 19);
        r.DropShadow(disc, 0, 2, 3, 0.35f);
        r.Outline(disc, 2.5f);
        // Two discs make the rim: cream at radius 18.5, then red at 15.5, which leaves 3 units of
        // cream showing. Swapping the fills would hide the red.
        r.Fill(disc.Grow(-0.5f), Cream);
        r.Fill(disc.Grow(-3.5f), Paint.Linear(0, 6, 0, 42, Berry, Lip));
        r.Fill(Shape.Ellipse(24, 13, 9, 4), White, 1.5f, 0.4f);
        r.Fill(Shape.Polygon(19, 15, 32, 23, 19, 31).Grow(1f), White);
    }

    static void Button(Raster r)
    {
        var face = Shape.RoundRect(6, 5, 114, 104, 34);
        // Moved 8 down, the lip ends at y 112 while the face ends at 104, so 8 units of it show
        // below as the button's thickness.
        var lip = face.Move(0, 8);
        r.DropShadow(lip, 0, 3, 6, 0.35f);
        r.Outline(face.Union(lip), 3f);
        r.Fill(lip, Lip);
        r.Fill(face, Paint.Linear(0, 5, 0, 104, (0f, AmberLight), (0.55f, Amber), (1f, AmberDark)));
        // The gloss ends at y 38, above the slice border at 42, so stretching the button's height
        // does not stretch it.
        r.Fill(Shape.RoundRect(18, 11, 102, 38, 14), White, 1.5f, 0.28f);
    }

    static void Panel(Raster r)
    {
        var outer = Shape.RoundRect(6, 4, 154, 150, 40);
        r.DropShadow(outer, 0, 6, 8, 0.4f);
        r.Outline(outer, 3.5f);
        r.Fill(outer, Paint.Linear(0, 4, 0, 150, WoodLight, WoodDark));
        var inner = Shape.RoundRect(18, 16, 142, 138, 28);
        r.Fill(inner.Grow(2.5f), WoodDark, 1, 0.7f);
        // only vertical gradients: the middle of a sliced picture is stretched
        r.Fill(inner, Paint.Linear(0, 16, 0, 138, Cream, Parchment));
        r.Fill(Shape.Capsule(40, 20, 120, 20, 3), White, 1, 0.5f);
        foreach (var (x, y) in new[] { (14f, 12f), (146f, 12f), (14f, 142f), (146f, 142f) })
        {
            r.Fill(Shape.Circle(x, y, 4.2f), BrassDark);
            r.Fill(Shape.Circle(x - 0.8f, y - 0.8f, 2.6f), Brass);
        }
    }

    /// <summary>
    /// The glyph is called last, on this same raster, so it lies over the gloss and must be drawn
    /// in these 128 by 128 units, round the face's centre at (64, 58). A null glyph leaves the face
    /// plain.
    /// </summary>
    internal static void RoundButton(Raster r, Action<Raster, Paint>? glyph)
    {
        var face = Shape.Circle(64, 58, 52);
        var lip = face.Move(0, 7);
        r.DropShadow(lip, 0, 3, 6, 0.35f);
        r.Outline(face.Union(lip), 3f);
        r.Fill(lip, AmberDark);
        r.Fill(face, Paint.Linear(0, 6, 0, 110, Cream, CreamShade));
        r.Stroke(face.Grow(-4), 5f, Amber, 0.9f);
        r.Fill(Shape.Ellipse(64, 26, 28, 10), White, 2, 0.5f);
        glyph?.Invoke(r, Ink);
    }

    static void StarPic(Raster r, bool filled)
    {
        // Rounding grows the star outward, so the tips reach 45.5 units from the centre rather
        // than 42; allow for it when changing the size.
        var star = Shape.Star(48, 50, 42, 19, 5, 3.5f);
        r.DropShadow(star, 0, 3, 4, filled ? 0.3f : 0.15f);
        r.Outline(star, 3f);
        if (filled)
        {
            r.Fill(star, Paint.Radial(42, 38, 48, (0f, AmberLight), (0.45f, StarGold), (1f, StarDeep)));
            r.Fill(Shape.Star(46, 44, 24, 10, 5, 1.5f), White, 3, 0.35f);
        }
        else
        {
            r.Fill(star, Paint.Linear(0, 8, 0, 92, LockedLight, LockedDark), opacity: 0.9f);
            // Ring keeps just a band 2 wide along the edge of a smaller star, which makes the
            // empty star look hollow.
            r.Fill(Shape.Star(48, 52, 30, 13, 5, 2).Ring(2), LockedDark, 0, 0.6f);
        }
    }

    /// <summary>
    /// Open has no arm of its own in Tile: it takes the default colours and the final else. A new
    /// look would therefore be drawn as Open until it gets its own arm and branch.
    /// </summary>
    enum TileLook { Locked, Open, Solved }

    static void Tile(Raster r, TileLook look)
    {
        var face = Shape.RoundRect(8, 6, 152, 144, 30);
        var lip = face.Move(0, 8);
        r.DropShadow(lip, 0, 3, 5, 0.35f);
        r.Outline(face.Union(lip), 3f);
        var (top, mid, bottom, edge) = look switch
        {
            TileLook.Locked => (LockedLight, Locked, LockedDark, LockedDark),
            TileLook.Solved => (AmberLight, Amber, AmberDark, Lip),
            _ => (Cream, AmberLight, Amber, AmberDark),
        };
        // The lip is filled before the face, which then covers all but its lowest 8 units.
        r.Fill(lip, edge);
        r.Fill(face, Paint.Linear(0, 6, 0, 144, (0f, top), (0.5f, mid), (1f, bottom)));
        r.Fill(Shape.RoundRect(20, 12, 140, 40, 14), White, 2, look == TileLook.Locked ? 0.12f : 0.3f);
        if (look == TileLook.Locked)
        {
            // a padlock below the number
            var shackle = Shape.Arc(80, 114, 9, MathF.PI, MathF.Tau, 4.5f).Union(Shape.Capsule(71, 114, 71, 118, 4.5f)).Union(Shape.Capsule(89, 114, 89, 118, 4.5f));
            // The shackle's legs run past y 116, where the body starts, so the body has to be
            // filled after the shackle to hide their ends.
            var body = Shape.RoundRect(67, 116, 93, 136, 4);
            r.Outline(shackle.Union(body), 2f);
            r.Fill(shackle, IronLight);
            r.Fill(body, Paint.Linear(0, 116, 0, 136, Brass, BrassDark));
            // Outline here is the Palette colour, not the Raster method of that name.
            r.Fill(Shape.Circle(80, 124, 2.6f).Union(Shape.Capsule(80, 124, 80, 130, 2)), Outline);
        }
        else if (look == TileLook.Solved)
        {
            var badge = Shape.Circle(128, 120, 17);
            r.Outline(badge, 2.5f);
            r.Fill(badge, Paint.Linear(0, 103, 0, 137, Leaf, LeafDark));
            // Both strokes share the point (126, 127), and their round ends form a smooth corner
            // there.
            var tick = Shape.Capsule(120, 120, 126, 127, 5).Union(Shape.Capsule(126, 127, 137, 112, 5));
            r.Fill(tick, White);
        }
        else
        {
            // the open level glows softly from inside
            r.Glow(80, 78, 60, White, 0.25f, 1.5f);
        }
    }

    static void Tick(Raster r)
    {
        var tick = Shape.Capsule(14, 34, 26, 47, 11).Union(Shape.Capsule(26, 47, 50, 16, 11));
        r.DropShadow(tick, 0, 2, 3, 0.3f);
        r.Outline(tick, 3f);
        r.Fill(tick, Paint.Linear(0, 10, 0, 54, Leaf, LeafDark));
        r.Fill(Shape.Capsule(28, 41, 46, 18, 3), White, 1, 0.35f);
    }

    static void Spark(Raster r)
    {
        // Inside this class the bare name Spark means this method, so the colour needs the Palette
        // prefix.
        r.Glow(16, 16, 16, Palette.Spark, 0.7f, 2f);
        var cross = Shape.Star(16, 16, 14, 3.2f, 4, 0.5f);
        r.Fill(cross, Palette.Spark, 1.2f, 0.9f);
        r.Fill(Shape.Circle(16, 16, 3.5f), White, 1.5f);
    }

    static void DustPuff(Raster r)
    {
        r.Fill(Shape.Circle(16, 17, 10), Dust, 8, 0.8f);
        r.Fill(Shape.Circle(13, 14, 6), Color.White, 6, 0.35f);
    }

    /// <summary>
    /// Both bands run from x -4 to 68 in a picture 64 wide. Their ends fall outside it, since an
    /// edge at 0 or 64 would fade the trail along its length.
    /// </summary>
    static void Trail(Raster r)
    {
        // white, to be tinted: a soft band with a bright core, even along its length
        r.Fill(Shape.Rect(-4, 4, 68, 28), White, 8, 0.55f);
        r.Fill(Shape.Rect(-4, 12, 68, 20), White, 4, 1f);
    }
}
