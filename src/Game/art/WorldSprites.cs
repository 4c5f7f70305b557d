/*
 * Paints the level's pictures from vector shapes in code. Register gives the callback one entry
 * per picture, pairing a name, a world size and a canvas size with the method that paints it. Each
 * painter works on the raster it is given in canvas coordinates, with y growing downwards, and
 * lays shapes from back to front, so the order of its calls decides what covers what. The painters
 * keep no state between them, and those that scatter details use a fixed random seed, so the
 * picture comes out the same each time.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>The pictures of the level world: rope, hooks, the ember, lanterns, floors, spikes, planks, the sky.</summary>
internal static class WorldSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;
    /// <summary>
    /// The coarse density goes to the two soft glows, the floor and the background; the remaining
    /// pictures use the fine one.
    /// </summary>
    const float Coarse = GameArt.PixelsPerUnit;

    /// <summary>
    /// The last two numbers are the canvas that the painter's coordinates are written for, in the
    /// same proportions as the world size: 0.12 × 0.32 units goes with 24 × 64. Changing the canvas
    /// means reworking the painter's numbers as well.
    /// </summary>
    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.World("rope_link", 0.12f, 0.32f, Fine, 24, 64, RopeLink));
        add(GameArt.World("hook", 0.3f, 0.3f, Fine, 64, 64, Hook));
        add(GameArt.World("ember", 0.5f, 0.5f, Fine, 100, 100, Ember));
        add(GameArt.World("ember_glow", 1.4f, 1.4f, Coarse, 100, 100, EmberGlow));
        // Both states share one size and one painter, so the lit picture lines up with the unlit
        // one when they are swapped.
        add(GameArt.World("lantern", 0.8f, 1.0f, Fine, 80, 100, r => Lantern(r, lit: false)));
        add(GameArt.World("lantern_lit", 0.8f, 1.0f, Fine, 80, 100, r => Lantern(r, lit: true)));
        add(GameArt.World("lantern_glow", 1.6f, 1.6f, Coarse, 100, 100, LanternGlow));
        add(GameArt.World("floor", 7.2f, 0.4f, Coarse, 720, 40, Floor));
        add(GameArt.World("ledge", 1.6f, 0.2f, Fine, 160, 20, Ledge));
        add(GameArt.World("wall", 0.2f, 2.4f, Fine, 20, 240, Wall));
        add(GameArt.World("spikes", 1.2f, 0.3f, Fine, 120, 30, Spikes));
        add(GameArt.World("plank", 1.4f, 0.22f, Fine, 140, 22, Plank));
        add(GameArt.World("plank_spot", 1.4f, 0.22f, Fine, 140, 22, PlankSpot));
        add(GameArt.World("box", 0.6f, 0.6f, Fine, 60, 60, Box));
        add(GameArt.World("drag_marker", 0.5f, 0.5f, Fine, 50, 50, DragMarker));
        add(GameArt.World("background", 7.2f, 12.8f, Coarse, 720, 1280, Background));
    }

    static void RopeLink(Raster r)
    {
        // The last capsule number is its full thickness, so the link spans x 4.5 to 19.5 and y 1.5
        // to 62.5, leaving room on the canvas for the outline.
        var body = Shape.Capsule(12, 9, 12, 55, 15);
        r.Outline(body, 2.8f);
        r.Fill(body, Paint.Linear(4, 0, 20, 0, (0f, RopeShade), (0.35f, Palette.Rope), (0.6f, Palette.Rope), (1f, RopeDark)));
        // the twist of the strands
        for (int i = -1; i < 5; i++)
        {
            // Each strand drops 9 while crossing 20; for i = 0 it runs from (2, 6) to (22, 15).
            // Cutting it to the body shrunk by 1.2 keeps the twist off the rim.
            float y = i * 12f + 6f;
            var strand = Shape.Capsule(2, y, 22, y + 9, 3.2f).Intersect(body.Grow(-1.2f));
            r.Fill(strand, RopeDark, opacity: 0.55f);
        }
        r.Fill(Shape.Capsule(8, 13, 8, 51, 2.5f), Cream, opacity: 0.55f);
    }

    static void Hook(Raster r)
    {
        var plate = Shape.Circle(32, 32, 24);
        r.Outline(plate, 3.5f);
        // The gradient's centre lies 10 up and left of the plate's centre, so its radius of 34 (10
        // + 24) just reaches the lower right rim, where the darkest colour falls. The light comes
        // from the upper left.
        r.Fill(plate, Paint.Radial(26, 24, 34, (0f, WoodLight), (0.7f, Wood), (1f, WoodDark)));
        r.Crescent(plate, -4, -5, WoodDark, opacity: 0.5f);
        var ring = Shape.Circle(32, 32, 12).Ring(7);
        r.Outline(ring, 1.8f);
        r.Fill(ring, Paint.Linear(22, 22, 42, 42, Brass, BrassDark));
        // The highlight follows the ring's own radius of 12, on the upper left to agree with the
        // plate's shading.
        r.Fill(Shape.Arc(32, 32, 12, MathF.PI * 1.05f, MathF.PI * 1.45f, 2.5f), Cream, opacity: 0.8f);
        r.Fill(Shape.Circle(32, 32, 4.5f), IronDark);
    }

    static void Ember(Raster r)
    {
        // The glow goes down first so that it shows only around the ball, in the 8 pixels between
        // the ball's radius of 42 and the canvas edge.
        r.Glow(50, 50, 50, Glow, 0.55f, 2.2f);
        var ball = Shape.Circle(50, 50, 42);
        r.Outline(ball, 3.4f, EmberRim, 0.9f);
        // The off-centre gradient makes the ball look round. The lower right rim is about 12.8 +
        // 42 = 54.8 from the gradient's centre, or 0.98 of the way to the rim colour, while the
        // upper left rim gets only to about 0.52.
        r.Fill(ball, Paint.Radial(42, 40, 56, (0f, EmberCore), (0.22f, EmberHot), (0.55f, Palette.Ember), (0.85f, EmberDeep), (1f, EmberRim)));
        // a deeper shade along the lower right and a hot heart
        r.Crescent(ball, -7, -7, EmberDeep, 3f, 0.55f);
        r.Glow(45, 45, 28, EmberCore, 0.55f, 1.4f);
        foreach (var (fx, fy, fr) in new[] { (62f, 62f, 2.6f), (54f, 72f, 1.8f), (70f, 50f, 1.6f) })
            r.Fill(Shape.Circle(fx, fy, fr), EmberHot, 1f, 0.8f);
        // The pivot is the ellipse's own centre, so the shine tilts without moving.
        r.Fill(Shape.Ellipse(36, 32, 10, 6.5f).Rotate(-0.6f, 36, 32), White, 1.5f, 0.75f);
        r.Fill(Shape.Circle(60, 26, 3), White, 0.8f, 0.6f);
    }

    /// <summary>A warm halo to put behind the ember (it does not turn, so it can be larger than the ball).</summary>
    static void EmberGlow(Raster r)
    {
        // Radius 50 on a 100-pixel canvas lets the halo end at the edges instead of being cut off.
        r.Glow(50, 50, 50, Glow, 0.45f, 2.2f);
        r.Glow(50, 50, 30, EmberHot, 0.3f, 2f);
    }

    /// <summary>
    /// The flag changes only the glow, what is inside the glass and the strength of the reflection.
    /// The silhouette and the metal parts are the same in both states.
    /// </summary>
    static void Lantern(Raster r, bool lit)
    {
        // Has to come before the outline and the metal, or it would tint them.
        if (lit) r.Glow(40, 56, 40, Glow, 0.45f, 1.8f);
        // hanging loop and cap
        var loop = Shape.Circle(40, 9, 6).Ring(3.5f);
        var cap = Shape.Polygon(27, 17, 53, 17, 62, 29, 18, 29).Grow(1.5f).Union(Shape.RoundRect(34, 13, 46, 19, 2));
        var glass = Shape.RoundRect(21, 29, 59, 80, 7);
        var foot = Shape.RoundRect(16, 80, 64, 91, 4).Union(Shape.RoundRect(24, 90, 56, 96, 3));
        // The parts are joined before outlining so that one line runs round the whole lantern,
        // with none drawn across the seams.
        var all = Shape.UnionAll(loop, cap, glass, foot);
        r.Outline(all, 2.2f);
        r.Fill(loop, IronLight);
        if (lit)
        {
            r.Fill(glass, Paint.Radial(40, 58, 34, (0f, EmberCore), (0.35f, EmberHot), (0.8f, Palette.Ember), (1f, EmberDeep)));
            // the flame
            var flame = Shape.Circle(40, 62, 7).Union(Shape.Polygon(33.5f, 60, 46.5f, 60, 40, 44).Grow(0.5f));
            // A teardrop: a circle of radius 7 with a triangle on top, tip at y 44. The white,
            // larger copy beneath it gives a bright rim, and the flame's gradient spans its full
            // height, 44 to 62 + 7 = 69.
            r.Fill(flame.Grow(3), White, 2.5f, 0.6f);
            r.Fill(flame, Paint.Linear(0, 44, 0, 69, EmberHot, White));
        }
        else
        {
            r.Fill(glass, Paint.Linear(0, 29, 0, 80, GlassDim, GlassDark));
            r.Fill(Shape.Capsule(40, 66, 40, 72, 3), IronDark);                 // cold wick
            r.Fill(Shape.RoundRect(34, 72, 46, 78, 2), IronLight, opacity: 0.8f);
        }
        // a reflection on the glass
        r.Fill(Shape.Capsule(27, 36, 27, 70, 3.5f), White, 1f, lit ? 0.35f : 0.22f);
        // frame bars over the glass
        var bars = Shape.UnionAll(Shape.Capsule(21, 30, 21, 80, 4), Shape.Capsule(59, 30, 59, 80, 4), Shape.Capsule(40, 30, 40, 42, 3), Shape.Capsule(40, 74, 40, 80, 3));
        r.Fill(bars, Iron);
        // Cap and foot come after the bars to hide their rounded ends, which reach slightly past y
        // 30 and 80.
        r.Fill(cap, Paint.Linear(0, 13, 0, 29, IronLight, IronDark));
        r.Fill(foot, Paint.Linear(0, 80, 0, 96, IronLight, IronDark));
        // At y 20 the cap's sloping sides are at about 24.75 and 55.25, so a line from 22 to 56
        // would stick out without the cut.
        r.Fill(Shape.Capsule(22, 20, 56, 20, 1.6f).Intersect(cap.Grow(-1.5f)), White, opacity: 0.3f);
    }

    static void LanternGlow(Raster r)
    {
        r.Glow(50, 50, 50, Glow, 0.5f, 1.6f);
        r.Glow(50, 50, 26, EmberHot, 0.35f, 1.5f);
    }

    static void Floor(Raster r)
    {
        // One generator feeds pebbles, moss and grass blades in turn. Adding, removing or
        // reordering a draw changes everything placed after it.
        var rng = new Random(7);
        var soil = Shape.Rect(0, 9, 720, 40);
        r.Fill(soil, Paint.Linear(0, 9, 0, 40, Soil, SoilDark));
        for (int i = 0; i < 70; i++)
        {
            float x = rng.NextSingle() * 720, y = 16 + rng.NextSingle() * 20;
            float rx = 2 + rng.NextSingle() * 4, ry = rx * (0.55f + 0.3f * rng.NextSingle());
            var p = Shape.Ellipse(x, y, rx, ry);
            // Every third stone is a dark hollow without a highlight: 24 of the 70. The other 46
            // are pebbles, lit at the upper left.
            r.Fill(p, i % 3 == 0 ? SoilDark : Pebble, opacity: 0.8f);
            if (i % 3 != 0) r.Fill(Shape.Ellipse(x - rx * 0.3f, y - ry * 0.35f, rx * 0.4f, ry * 0.3f), Cream, opacity: 0.25f);
        }
        // a mossy top edge of bumps
        // a mossy top edge of bumps (drawn one by one: each stays in its own small box)
        var clip = Shape.Rect(-10, 0, 730, 19);
        // The strip runs past both sides of the canvas and closes the gaps between bumps, which
        // can be up to 24 apart while the smallest are only 10 wide.
        var moss = new List<Shape> { Shape.Rect(-4, 3, 724, 12) };
        for (float x = -6; x < 730; x += 14 + rng.NextSingle() * 10)
            moss.Add(Shape.Circle(x, 9 + rng.NextSingle() * 3, 5 + rng.NextSingle() * 4).Intersect(clip));
        // All shadows are painted before any moss. In a single loop, each bump's shadow would
        // darken the neighbour painted before it.
        foreach (var m in moss) r.Fill(m.Move(0, 2.5f), SoilDark, 1.5f, 0.35f);
        // The gradient is fixed to the canvas, not to each shape, so overlapping bumps blend
        // without visible edges.
        var mossPaint = Paint.Linear(0, 0, 0, 18, MossLight, Moss);
        foreach (var m in moss) r.Fill(m, mossPaint);
        r.Fill(Shape.Rect(0, 0, 720, 2.4f), Outline, opacity: 0.6f);
        for (int i = 0; i < 40; i++)
        {
            float x = rng.NextSingle() * 720;
            r.Fill(Shape.Capsule(x, 4, x + 5, 8, 2f), MossLight, opacity: 0.7f);
        }
    }

    /// <summary>A short grassy ledge: the floor's look at a ledge's proportions.</summary>
    static void Ledge(Raster r)
    {
        var slab = Shape.RoundRect(1, 2, 159, 19, 5);
        r.Outline(slab, 1.6f);
        r.Fill(slab, Paint.Linear(0, 2, 0, 19, Soil, SoilDark));
        var rng = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            float x = 8 + rng.NextSingle() * 144, y = 11 + rng.NextSingle() * 5, rx = 1.4f + rng.NextSingle() * 1.8f;
            r.Fill(Shape.Ellipse(x, y, rx, rx * 0.7f), i % 3 == 0 ? SoilDark : Pebble, 0, 0.8f);
        }
        var mossPaint = Paint.Linear(0, 1, 0, 9, MossLight, Moss);
        var top = new List<Shape> { Shape.RoundRect(1, 1, 159, 7, 3) };
        // Bumps are cut to the slab plus half a pixel, so the moss cannot hang over the ledge's
        // ends.
        for (float x = 4; x < 158; x += 7 + rng.NextSingle() * 5) top.Add(Shape.Circle(x, 6 + rng.NextSingle() * 1.5f, 2.2f + rng.NextSingle() * 1.8f).Intersect(slab.Grow(0.5f)));
        // Shadows first, then moss, for the same reason as on the floor.
        foreach (var m in top) r.Fill(m.Move(0, 1.2f), SoilDark, 0.8f, 0.4f);
        foreach (var m in top) r.Fill(m, mossPaint);
    }

    /// <summary>An upright timber: grain runs along it, so it stretches to any height.</summary>
    static void Wall(Raster r)
    {
        var beam = Shape.RoundRect(1.5f, 1.5f, 18.5f, 238.5f, 4);
        r.Outline(beam, 1.6f);
        // The shading varies only across the width, so stretching the beam in height leaves it
        // unchanged.
        r.Fill(beam, Paint.Linear(1, 0, 19, 0, (0f, WoodLight), (0.45f, Wood), (1f, WoodDark)));
        foreach (var (x, y0, y1) in new[] { (6f, 10f, 120f), (11f, 60f, 230f), (14.5f, 20f, 90f), (8f, 150f, 225f) })
            r.Fill(Shape.Capsule(x, y0, x + 0.6f, y1, 0.9f), WoodGrain, 0, 0.55f);
        r.Fill(Shape.Capsule(4.5f, 6, 4.5f, 234, 1.3f), Cream, 0.5f, 0.3f);
    }

    static void Spikes(Raster r)
    {
        var bar = Shape.RoundRect(1, 23, 119, 30, 2);
        const int n = 6;
        float w = 120f / n;
        Shape spikes = bar;
        for (int i = 0; i < n; i++)
        {
            // With n = 6 each spike gets 20 pixels. The first has its base from 1.5 to 18.5 and
            // its tip at x 10. The base at y 25 dips 2 below the bar's top, so the union leaves no
            // gap, and the outline that follows runs round bar and spikes together.
            float x0 = i * w + 1.5f, x1 = (i + 1) * w - 1.5f;
            spikes = spikes.Union(Shape.Polygon(x0, 25, x1, 25, (x0 + x1) / 2, 3).Grow(0.6f));
        }
        r.Outline(spikes, 1.8f);
        r.Fill(spikes, Paint.Linear(0, 3, 0, 30, IronLight, IronDark));
        for (int i = 0; i < n; i++)
        {
            // xm is the tip's x again (1.5 + 10 - 1.5 = 10 for the first spike), so the highlight
            // runs down the left flank.
            float x0 = i * w + 1.5f, xm = x0 + w / 2 - 1.5f;
            r.Fill(Shape.Capsule(xm - 1.2f, 7, x0 + 4.5f, 22, 1.4f), White, opacity: 0.4f);
        }
        r.Fill(Shape.RoundRect(1, 27, 119, 30, 1.5f), Outline, opacity: 0.5f);
    }

    static void Plank(Raster r)
    {
        var board = Shape.RoundRect(1.2f, 1.2f, 138.8f, 20.8f, 4);
        r.Outline(board, 1.7f);
        r.Fill(board, Paint.Linear(0, 1, 0, 21, (0f, WoodLight), (0.6f, Wood), (1f, WoodDark)));
        // Shrunk by 1 so that the grain lines stay clear of the board's rim.
        var inner = board.Grow(-1);
        foreach (var (y, x0, x1) in new[] { (7f, 12f, 70f), (12.5f, 40f, 120f), (16f, 8f, 52f), (9.5f, 88f, 130f) })
            r.Fill(Shape.Capsule(x0, y, x1, y + 0.8f, 0.9f).Intersect(inner), WoodGrain, opacity: 0.6f);
        r.Fill(Shape.Ellipse(100, 14, 3.2f, 2f), WoodGrain, opacity: 0.8f);
        r.Fill(Shape.Capsule(5, 3.3f, 135, 3.3f, 1.4f), Cream, opacity: 0.35f);
        // The nails mirror each other about the middle, x 70, and each has its glint at the upper
        // left.
        foreach (float x in new[] { 7f, 133f })
        {
            r.Fill(Shape.Circle(x, 11, 2.3f), IronDark);
            r.Fill(Shape.Circle(x - 0.6f, 10.4f, 0.9f), IronLight);
        }
    }

    static void PlankSpot(Raster r)
    {
        // Same canvas and world size as the plank, so the marked place matches the board that goes
        // there. There is no solid outline and the fill is faint, so the scene behind shows
        // through.
        var board = Shape.RoundRect(2, 2, 138, 20, 4);
        r.Fill(board, Cream, opacity: 0.14f);
        // a dashed border: short capsules along the edges
        for (float x = 8; x < 134; x += 10) { r.Fill(Shape.Capsule(x, 2.2f, x + 5, 2.2f, 2.2f), Cream, opacity: 0.85f); r.Fill(Shape.Capsule(x, 19.8f, x + 5, 19.8f, 2.2f), Cream, opacity: 0.85f); }
        // One dash closes each short side. The long sides have 13 each, 5 long and starting every
        // 10 from x 8 to 128.
        r.Fill(Shape.Capsule(2.2f, 8, 2.2f, 14, 2.2f), Cream, opacity: 0.85f);
        r.Fill(Shape.Capsule(137.8f, 8, 137.8f, 14, 2.2f), Cream, opacity: 0.85f);
    }

    static void Box(Raster r)
    {
        var crate = Shape.RoundRect(3, 3, 57, 57, 4);
        r.Outline(crate, 1.9f);
        r.Fill(crate, Paint.Linear(0, 3, 0, 57, WoodLight, Wood));
        var inner = Shape.RoundRect(10, 10, 50, 50, 2);
        // The panel uses the darker pair of wood tones, which makes it look sunk into the frame.
        r.Fill(inner, Paint.Linear(0, 10, 0, 50, Wood, WoodDark));
        // The brace is cut to the panel plus 1, so it slightly overlaps the frame and no sliver of
        // panel shows at its ends.
        r.Fill(Shape.Capsule(12, 48, 48, 12, 7).Intersect(inner.Grow(1)), Paint.Linear(0, 10, 0, 50, WoodLight, Wood));
        // The lines come after both fills, because the brace would otherwise cover the panel's
        // edge at two corners.
        r.Stroke(inner, 1.4f, Outline, 0.5f);
        r.Stroke(Shape.Capsule(12, 48, 48, 12, 7).Intersect(inner), 1.2f, Outline, 0.4f);
        foreach (var (x, y) in new[] { (6.5f, 6.5f), (53.5f, 6.5f), (6.5f, 53.5f), (53.5f, 53.5f) })
            r.Fill(Shape.Circle(x, y, 1.8f), IronDark);
        r.Fill(Shape.Capsule(6, 5, 54, 5, 1.2f), Cream, opacity: 0.35f);
    }

    static void DragMarker(Raster r)
    {
        var disc = Shape.Circle(25, 25, 13);
        r.Fill(disc.Grow(2), Outline, 1, 0.45f);
        r.Fill(disc, Paint.Radial(22, 21, 16, Cream, CreamShade), opacity: 0.9f);
        r.Fill(Shape.Circle(25, 25, 5), AmberDark);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // One arrowhead pointing up is turned about the marker's centre by 0, 90, 180 and 270
            // degrees, so editing these points changes all four.
            var tip = Shape.Polygon(25, 1.5f, 31, 8, 19, 8).Grow(0.6f).Rotate(a, 25, 25);
            r.Fill(tip.Grow(1.4f), Outline, 0.5f, 0.6f);
            r.Fill(tip, Cream);
        }
    }

    static void Background(Raster r)
    {
        // The last two stops share a colour, so the sky is even from y 1152 (0.9 × 1280) down,
        // behind the hills.
        r.FillAll(Paint.Linear(0, 0, 0, 1280, (0f, SkyTop), (0.3f, SkyHigh), (0.58f, SkyMid), (0.78f, SkyLow), (0.9f, Horizon), (1f, Horizon)));
        var rng = new Random(11);
        // stars, thicker near the top
        for (int i = 0; i < 90; i++)
        {
            // The power pushes values towards zero, that is, to the top: a draw of 0.5 gives about
            // 0.31 × 760 = 234, so about half of the stars fall in the top 234 pixels.
            float y = MathF.Pow(rng.NextSingle(), 1.7f) * 760, x = rng.NextSingle() * 720;
            float size = 0.8f + rng.NextSingle() * 1.8f;
            // Stars fade as they get lower. At the lowest possible y, 760, the factor is still 1 -
            // 760 / 900 = 0.16, so opacity never drops to zero or below.
            float a = (0.35f + 0.65f * rng.NextSingle()) * (1f - y / 900f);
            r.Fill(Shape.Circle(x, y, size), Star, 0.8f, a);
            // Sizes range from 0.8 to 2.6, so roughly the largest fifth get a halo.
            if (size > 2.2f) r.Glow(x, y, size * 5, Star, 0.25f * a);
        }
        // the moon with a soft halo
        r.Glow(560, 230, 160, Moon, 0.22f, 2.2f);
        var moon = Shape.Circle(560, 230, 44);
        r.Fill(moon, Paint.Radial(548, 218, 52, Color.White, Moon));
        r.Fill(Shape.Circle(575, 244, 8), CreamShade, 1, 0.5f);
        r.Fill(Shape.Circle(545, 250, 5), CreamShade, 1, 0.45f);
        r.Fill(Shape.Circle(568, 212, 4), CreamShade, 1, 0.4f);
        // drifting clouds
        foreach (var (cx, cy, w) in new[] { (150f, 430f, 150f), (520f, 600f, 190f), (260f, 820f, 220f) })
        {
            // All measures are fractions of w, so one number scales the whole cloud; w is also its
            // full width, as the ellipse's half-width is w / 2.
            var cloud = Shape.UnionAll(Shape.Ellipse(cx, cy, w * 0.5f, w * 0.11f), Shape.Circle(cx - w * 0.15f, cy - w * 0.06f, w * 0.14f), Shape.Circle(cx + w * 0.1f, cy - w * 0.09f, w * 0.17f));
            r.Fill(cloud, Paint.Linear(0, cy - w * 0.25f, 0, cy + w * 0.1f, SkyLow, SkyMid), 6, 0.55f);
        }
        // far hills and the village on the near ones
        r.Glow(360, 1180, 420, Horizon, 0.35f, 1.5f);
        // The ground shapes run past the sides and bottom of the canvas, so their soft edges do
        // not show at the border.
        var far = Shape.Rect(-10, 1090, 730, 1290).Union(Shape.Ellipse(120, 1110, 260, 70)).Union(Shape.Ellipse(560, 1090, 300, 80));
        r.Fill(far, HillFar, 2);
        var near = Shape.Rect(-10, 1180, 730, 1290).Union(Shape.Ellipse(40, 1190, 240, 60)).Union(Shape.Ellipse(420, 1200, 260, 52)).Union(Shape.Ellipse(760, 1170, 200, 70));
        var houses = new List<Shape>();
        foreach (var (hx, hy, hw, hh) in new[] { (90f, 1138f, 40f, 34f), (150f, 1130f, 30f, 44f), (470f, 1150f, 44f, 32f), (640f, 1106f, 36f, 38f), (330f, 1160f, 28f, 28f) })
        {
            // The walls go 30 below hy to sink into the hill, whatever its slope there. For the
            // first house they span x 70 to 110 from y 1104 down; the roof overhangs by 5 on each
            // side, overlaps the walls by 1 and peaks at 1104 - 22 = 1082.
            var house = Shape.Rect(hx - hw / 2, hy - hh, hx + hw / 2, hy + 30).Union(Shape.Polygon(hx - hw / 2 - 5, hy - hh + 1, hx + hw / 2 + 5, hy - hh + 1, hx, hy - hh - hw * 0.55f));
            houses.Add(house);
        }
        r.Fill(near, HillNear, 1.5f);
        // Painted in the near hill's colour, so houses and hill merge into one silhouette.
        foreach (var house in houses) r.Fill(house, HillNear);
        // These windows repeat the x of each house in the table above. If a house moves, its
        // window has to be moved here too.
        foreach (var (hx, hy) in new[] { (90f, 1124f), (150f, 1112f), (470f, 1138f), (640f, 1092f), (330f, 1148f) })
        {
            r.Glow(hx, hy, 22, Window, 0.35f);
            r.Fill(Shape.RoundRect(hx - 5, hy - 6, hx + 5, hy + 6, 1.5f), Window);
            // The cross bars take the house's colour and are painted over the pane, splitting it
            // into four.
            r.Fill(Shape.Rect(hx - 0.8f, hy - 6, hx + 0.8f, hy + 6).Union(Shape.Rect(hx - 5, hy - 0.8f, hx + 5, hy + 0.8f)), HillNear, 0, 0.8f);
        }
    }
}
