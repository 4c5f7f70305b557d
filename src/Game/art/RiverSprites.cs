/*
 * Paints the river scenery in code, from simple shapes filled, outlined and glowed onto a Raster.
 * Register pairs each sprite name and its sizes with a painter method, and the painters share no
 * state beyond the palette. Raster blends each call over what is already there, so the order of
 * calls inside a painter is the depth order, from back to front. Scattered details come from a
 * Random with a fixed seed, so adding, removing or reordering a draw of a number shifts the
 * details drawn after it.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// The river and its lantern festival (levels 61–80): the night sky full of paper lanterns over the far bank and
/// its bridge, the river that swallows the ember, stone quays and their walls, wooden piers and mooring posts, the
/// painted ferry boat, paper lanterns that the passing ember lights, festival strings and reeds.
/// </summary>
internal static class RiverSprites
{
    /// <summary>
    /// The painters don't use these two. They work in design units, and Raster multiplies by its
    /// own Scale.
    /// </summary>
    const float Fine = GameArt.FinePixelsPerUnit;
    const float Coarse = GameArt.PixelsPerUnit;

    /// <summary>
    /// Passes painters along as delegates and paints nothing itself. Each entry gives a world size,
    /// a resolution and a design canvas, and the coordinates in the painter must fit that canvas,
    /// because Raster clips what falls outside. Usually 100 design units make one world unit: the
    /// quay is 1.6 by 0.3, drawn on 160 by 30.
    /// </summary>
    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.World("river_backdrop", 7.2f, 12.8f, Coarse, 720, 1280, Backdrop));
        add(GameArt.World("river_water", 7.2f, 0.5f, Coarse, 720, 50, Water));
        add(GameArt.World("quay", 1.6f, 0.3f, Fine, 160, 30, Quay));
        add(GameArt.World("quay_wall", 0.24f, 9.0f, Fine, 24, 900, QuayWall));
        add(GameArt.World("pier", 1.6f, 0.26f, Fine, 160, 26, Pier));
        add(GameArt.World("pier_post", 0.2f, 2.4f, Fine, 20, 240, PierPost));
        add(GameArt.World("boat", 1.6f, 0.6f, Fine, 160, 60, Boat));
        // Both states come from one painter and have equal sizes, so exchanging one sprite for the
        // other doesn't shift the lantern.
        add(GameArt.World("paper_lantern", 0.42f, 0.56f, Fine, 42, 56, r => PaperLantern(r, lit: false)));
        add(GameArt.World("paper_lantern_lit", 0.42f, 0.56f, Fine, 42, 56, r => PaperLantern(r, lit: true)));
        // The exception to the 100 to 1 ratio: 100 design units span 1.3 world units, so the
        // glow's radius of 50 becomes 0.65.
        add(GameArt.World("paper_glow", 1.3f, 1.3f, Coarse, 100, 100, PaperGlow));
        add(GameArt.World("festival_string", 3.6f, 0.8f, Coarse, 360, 80, FestivalString));
        add(GameArt.World("reeds", 1.2f, 0.8f, Fine, 120, 80, Reeds));
    }

    /// <summary>One small paper lantern of the sky or a string: a round paper body between two dark bands.</summary>
    static void SmallLantern(Raster r, float cx, float cy, float h, Color paper, float glow = 0.35f, float tilt = 0f)
    {
        // Height alone sets the size: a lantern 24 high is 19.2 wide.
        float w = h * 0.8f;
        // Goes first so that it lies behind the paper. Zero skips it, for a caller that paints its
        // own halo.
        if (glow > 0) r.Glow(cx, cy, h * 2.4f, Glow, glow, 1.8f);
        var body = Shape.RoundRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2, w * 0.45f).Rotate(tilt, cx, cy);
        // The floor of 0.6 keeps tiny lanterns outlined. At h = 4.5 the share would be only 0.36,
        // while at h = 24 it is 1.92.
        r.Fill(body.Grow(MathF.Max(0.6f, h * 0.08f)), Outline, 0, 0.7f);
        r.Fill(body, Paint.Radial(cx - w * 0.15f, cy - h * 0.1f, h * 0.7f, (0f, EmberCore), (0.45f, paper), (1f, EmberDeep)));
        // The bands jut out past the body by 0.06 of its height and overlap it by 0.1. They turn
        // about the same centre as the body, so they stay on its ends when it tilts.
        var bands = Shape.Rect(cx - w * 0.32f, cy - h / 2 - h * 0.06f, cx + w * 0.32f, cy - h / 2 + h * 0.1f)
            .Union(Shape.Rect(cx - w * 0.32f, cy + h / 2 - h * 0.1f, cx + w * 0.32f, cy + h / 2 + h * 0.06f)).Rotate(tilt, cx, cy);
        r.Fill(bands, WoodDark, 0, 0.9f);
    }

    /// <summary>
    /// Works from far to near: sky, moon, haze, lanterns, clouds, far bank, bridge, river, near
    /// stones. One random sequence runs through all the loops, so a change to the stars also moves
    /// the lanterns, ripples, candles and stones.
    /// </summary>
    static void Backdrop(Raster r)
    {
        // Stops are fractions of 1280, so the haze peaks at y = 1024, just above the waterline at
        // 1040. With both ends at x = 0 the colour depends on y alone.
        r.FillAll(Paint.Linear(0, 0, 0, 1280, (0f, RiverSkyTop), (0.32f, RiverSkyHigh), (0.6f, RiverSkyMid), (0.74f, RiverSkyLow), (0.8f, FestivalHaze), (0.82f, RiverDeep), (1f, RiverDeep)));
        var rng = new Random(23);
        // a few stars: the festival's light outshines most of them
        for (int i = 0; i < 55; i++)
        {
            // The power crowds stars towards the top: a draw of 0.5 lands at about y = 171, not
            // 320. The opacity factor below dims the lower ones, down to a fifth at y = 640.
            float y = MathF.Pow(rng.NextSingle(), 1.9f) * 640, x = rng.NextSingle() * 720;
            float size = 0.7f + rng.NextSingle() * 1.4f, a = (0.3f + 0.6f * rng.NextSingle()) * (1f - y / 800f);
            r.Fill(Shape.Circle(x, y, size), Star, 0.8f, a);
        }
        // a thin crescent moon on the left (the village had a full one on the right)
        r.Glow(150, 250, 120, Moon, 0.16f, 2.2f);
        // The circle cut away sits 16 right and 10 up, about 19 from the moon's centre. As 19 + 30
        // exceeds 34 it breaks through the rim, leaving a crescent open at the upper right.
        var moon = Shape.Circle(150, 250, 34).Subtract(Shape.Circle(166, 240, 30));
        r.Fill(moon, Paint.Radial(140, 250, 40, White, Moon));
        // the warm haze the festival throws up over the far bank
        r.Glow(360, 1010, 520, FestivalHaze, 0.42f, 1.6f);
        r.Glow(520, 1000, 220, PaperGold, 0.18f, 1.8f);
        // paper lanterns drifting up, smaller and dimmer the higher they are
        for (int i = 0; i < 30; i++)
        {
            float t = rng.NextSingle();
            // One number t drives height, size and glow together: t = 0 gives y = 190, h = 4.5 and
            // glow 0.18, while t near 1 gives about y = 950, h = 14.5 and glow 0.38.
            float y = 190 + t * 760, x = 20 + rng.NextSingle() * 680;
            float h = 4.5f + t * 10f;
            var paper = (i % 3) switch { 0 => PaperGold, 1 => PaperRose, _ => PaperRed };
            SmallLantern(r, x, y, h, paper, 0.18f + 0.2f * t, (rng.NextSingle() - 0.5f) * 0.3f);
        }
        // soft clouds, lit from below
        foreach (var (cx, cy, w) in new[] { (560f, 380f, 170f), (190f, 600f, 210f), (470f, 760f, 240f) })
        {
            // Joined into one shape before filling. Separate fills at half opacity would show
            // darker patches where the puffs overlap.
            var cloud = Shape.UnionAll(Shape.Ellipse(cx, cy, w * 0.5f, w * 0.1f), Shape.Circle(cx - w * 0.14f, cy - w * 0.05f, w * 0.13f), Shape.Circle(cx + w * 0.12f, cy - w * 0.08f, w * 0.16f));
            r.Fill(cloud, Paint.Linear(0, cy - w * 0.25f, 0, cy + w * 0.1f, RiverSkyHigh, RiverSkyLow), 6, 0.5f);
        }
        // the far bank: low hills, and on them roofs with lit windows, a tower, and the arched bridge
        var hills = Shape.Rect(-10, 1022, 730, 1060).Union(Shape.Ellipse(130, 1024, 230, 26)).Union(Shape.Ellipse(600, 1020, 240, 30));
        r.Fill(hills, FarBank, 2);
        var roofs = new List<Shape>();
        var windows = new List<(float x, float y)>();
        // Each entry is a house's centre x, width and height above y = 1018.
        foreach (var (hx, hw, hh) in new[] { (34f, 40f, 34f), (88f, 36f, 48f), (146f, 50f, 32f), (432f, 42f, 40f), (492f, 54f, 30f), (566f, 40f, 52f), (636f, 50f, 36f), (698f, 40f, 30f) })
        {
            float top = 1018 - hh;
            roofs.Add(Shape.Rect(hx - hw / 2, top, hx + hw / 2, 1040));
            // a roof with turned-up eaves
            roofs.Add(Shape.Polygon(hx - hw / 2 - 9, top + 2, hx + hw / 2 + 9, top + 2, hx + hw / 2 - 4, top - 11, hx - hw / 2 + 4, top - 11));
            windows.Add((hx - hw * 0.2f, top + 13));
            // Only houses wider than 44 have room for a second window; three of the eight qualify.
            if (hw > 44) windows.Add((hx + hw * 0.22f, top + 13));
        }
        // a tower of three roofs
        for (int k = 0; k < 3; k++)
        {
            // Storeys rise by 28 and shrink by 8 in width. Each roof spans y - 35 to y - 24, which
            // covers the foot of the next storey at y - 28 and leaves no gap.
            float y = 1006 - k * 28, w = 42 - k * 8;
            roofs.Add(Shape.Rect(262 - w / 2 + 4, y - 26, 262 + w / 2 - 4, y));
            roofs.Add(Shape.Polygon(262 - w / 2 - 9, y - 24, 262 + w / 2 + 9, y - 24, 262 + w / 2 - 2, y - 35, 262 - w / 2 + 2, y - 35));
            windows.Add((262, y - 12));
        }
        // The spire starts at 918, inside the top roof, whose ridge is at 915.
        roofs.Add(Shape.Capsule(262, 918, 262, 902, 2.5f));
        foreach (var s in roofs) r.Fill(s, FarBank);
        // Waits until all the roofs are filled, so that no wall or roof covers a lit window.
        foreach (var (wx, wy) in windows)
        {
            r.Glow(wx, wy, 16, Window, 0.4f);
            r.Fill(Shape.RoundRect(wx - 4, wy - 5, wx + 4, wy + 5, 1.5f), Window, 0, 0.95f);
        }
        // the stone bridge over the river, a string of lights along its rail
        var bridge = Shape.Rect(296, 1000, 414, 1040).Subtract(Shape.Ellipse(355, 1046, 46, 36));
        // The arch reaches up to y = 1010, which leaves 10 units of deck over its middle.
        r.Fill(bridge, NearBank);
        for (float x = 304; x <= 406; x += 9)
        {
            // Half a sine wave lifts the lights along the rail, from 994 near the ends to 990 at x
            // = 355.
            float y = 994 - 4 * MathF.Sin((x - 300) / 110f * MathF.PI);
            r.Glow(x, y, 6, PaperGold, 0.45f);
            r.Fill(Shape.Circle(x, y, 1.6f), EmberHot);
        }
        // the river: deep water with the lights laid on it in wavering streaks
        r.Fill(Shape.Rect(-10, 1040, 730, 1290), Paint.Linear(0, 1040, 0, 1280, (0f, RiverDeep), (0.5f, NearBank), (1f, RiverSkyTop)));
        r.Fill(Shape.Rect(-10, 1040, 730, 1043), FestivalHaze, 1, 0.35f);
        foreach (var (wx, wy) in windows)
            for (int k = 0; k < 4; k++)
            {
                // Reusing the window list puts each reflection straight below its light. Going
                // down, the half-length shrinks 5, 4, 3, 2 and the opacity 0.5, 0.4, 0.3, 0.2.
                float y = 1047 + k * 8, len = 5 - k;
                r.Fill(Shape.Capsule(wx - len, y, wx + len, y, 1.3f), Window, 0.5f, 0.5f - k * 0.1f);
            }
        r.Glow(360, 1050, 300, FestivalHaze, 0.18f, 1.6f);
        for (int i = 0; i < 40; i++)
        {
            // A power below one favours the lower, nearer water: a draw of 0.5 gives about y =
            // 1183. The half-length grows with y, from at most 17 at the far shore to about 43 at
            // the bottom.
            float x = rng.NextSingle() * 720, y = 1048 + MathF.Pow(rng.NextSingle(), 0.7f) * 220, w = 6 + rng.NextSingle() * (10 + (y - 1040) * 0.12f);
            r.Fill(Shape.Capsule(x - w, y, x + w, y, 1.2f), RiverShine, 0.5f, 0.22f);
        }
        // little floating candles carried downstream
        for (int i = 0; i < 9; i++)
        {
            float x = 30 + rng.NextSingle() * 660, y = 1052 + rng.NextSingle() * 18;
            r.Glow(x, y, 12, Glow, 0.4f);
            r.Fill(Shape.Ellipse(x, y + 2, 5, 1.8f), PaperRose, 0, 0.8f);
            r.Fill(Shape.Circle(x, y - 1, 1.6f), EmberCore);
        }
        // the near bank's dark stones along the very bottom edge
        var near = Shape.Rect(-10, 1250, 730, 1290);
        // Stones are gathered into one shape and filled once, so the soft edge isn't blended again
        // at each overlap. Each pass draws the stone's width first and then the step to the next.
        for (float x = -20; x < 740; x += 46 + rng.NextSingle() * 30) near = near.Union(Shape.Ellipse(x, 1252, 30 + rng.NextSingle() * 20, 12));
        r.Fill(near, NearBank, 1.5f);
    }

    static void Water(Raster r)
    {
        // Starts at y = 8 to leave room above for the crests, whose tops reach y = 4.
        var body = Shape.Rect(0, 8, 720, 50);
        r.Fill(body, Paint.Linear(0, 6, 0, 50, (0f, River), (0.6f, RiverDeep), (1f, RiverDeep)), opacity: 0.95f);
        // a swell of soft crests along the surface
        for (float x = -12; x < 740; x += 24)
            r.Fill(Shape.Circle(x + 12, 17, 13).Intersect(Shape.Rect(-20, 4, 740, 10)), River, 0, 0.95f);
        // The arcs share their x centres with the crests, 0, 24, 48 and on. As 720 is a multiple
        // of 24, both side edges cut a crest in half, so copies set side by side continue the
        // swell.
        for (float x = -12; x < 740; x += 24)
            r.Fill(Shape.Arc(x + 12, 19, 12, MathF.PI * 1.22f, MathF.PI * 1.78f, 2.4f), Foam, 0, 0.9f);
        var rng = new Random(31);
        // lantern light on the water and ripples
        for (int i = 0; i < 14; i++)
        {
            // Fixed steps of 50 with up to 20 of jitter spread the lights evenly without a visible
            // grid. The second dash, 6 lower, is shorter and fainter.
            float x = 20 + i * 50 + rng.NextSingle() * 20, y = 24 + rng.NextSingle() * 10;
            r.Fill(Shape.Capsule(x - 5, y, x + 5, y, 1.8f), PaperGold, 0.6f, 0.5f);
            r.Fill(Shape.Capsule(x - 3, y + 6, x + 3, y + 6, 1.4f), PaperGold, 0.6f, 0.3f);
        }
        for (int i = 0; i < 30; i++)
        {
            float x = rng.NextSingle() * 720, y = 28 + rng.NextSingle() * 18, w = 6 + rng.NextSingle() * 12;
            r.Fill(Shape.Capsule(x, y, x + w, y, 1.5f), RiverShine, 0.5f, 0.35f);
        }
    }

    /// <summary>A stone slab of the quay, two courses of blocks with moss along its top.</summary>
    static void Quay(Raster r)
    {
        var slab = Shape.RoundRect(1, 2, 159, 29, 4);
        r.Outline(slab, 1.6f);
        r.Fill(slab, Paint.Linear(0, 2, 0, 29, QuayStoneLight, QuayStoneDark));
        // Slightly smaller than the slab, so that joints clipped to it stop short of the outline.
        var inner = slab.Grow(-0.8f);
        r.Fill(Shape.Rect(0, 15, 160, 16.2f).Intersect(inner), Outline, 0, 0.35f);
        for (float x = 22; x < 156; x += 34) r.Fill(Shape.Rect(x, 3, x + 1.2f, 15).Intersect(inner), Outline, 0, 0.35f);
        // Starts at 8 where the upper course starts at 22, with the same spacing of 34, so the
        // joints of the two courses never line up.
        for (float x = 8; x < 156; x += 34) r.Fill(Shape.Rect(x, 16, x + 1.2f, 28).Intersect(inner), Outline, 0, 0.35f);
        r.Fill(Shape.Capsule(5, 4.5f, 155, 4.5f, 1.6f), White, 0, 0.25f);
        var rng = new Random(13);
        for (float x = 6; x < 154; x += 12 + rng.NextSingle() * 14)
        {
            float w = 4 + rng.NextSingle() * 6;
            // Clipped to a slightly grown slab, which lets the moss creep over the outline, while
            // the drips below stay within the stone.
            r.Fill(Shape.Ellipse(x, 3, w, 2.6f).Intersect(slab.Grow(0.5f)), Moss, 0, 0.9f);
            r.Fill(Shape.Capsule(x - 1, 3, x - 1, 5 + rng.NextSingle() * 5, 1.3f).Intersect(slab), Moss, 0, 0.75f);
        }
    }

    /// <summary>The quay's upright wall: stacked stones in a column, damp and mossy, tall enough to stand uncut.</summary>
    static void QuayWall(Raster r)
    {
        var col = Shape.RoundRect(1.5f, 1.5f, 22.5f, 898.5f, 4);
        r.Outline(col, 1.6f);
        r.Fill(col, Paint.Linear(1, 0, 23, 0, (0f, QuayStoneLight), (0.5f, QuayStone), (1f, QuayStoneDark)));
        var inner = col.Grow(-0.8f);
        var rng = new Random(17);
        float y = 2;
        int k = 0;
        // Stones are 26 to 40 high, so the last one may run past the end; clipping to inner cuts
        // off what sticks out.
        while (y < 896)
        {
            float h = 26 + rng.NextSingle() * 14;
            r.Fill(Shape.Rect(0, y + h, 24, y + h + 1.2f).Intersect(inner), Outline, 0, 0.4f);
            // Alternates the upright joint between x = 9 and x = 15, so it doesn't run straight
            // down the wall.
            float jx = (k++ % 2 == 0) ? 9 : 15;
            r.Fill(Shape.Rect(jx, y, jx + 1.1f, y + h).Intersect(inner), Outline, 0, 0.3f);
            // Only a mossy stone draws a second number, for the patch's position. Changing the 0.3
            // therefore also changes the heights of the stones below.
            if (rng.NextSingle() < 0.3f) r.Fill(Shape.Ellipse(4 + rng.NextSingle() * 14, y + h, 5, 3).Intersect(inner), Moss, 0.5f, 0.7f);
            y += h;
        }
        r.Fill(Shape.Capsule(5, 6, 5, 892, 1.3f), White, 0.5f, 0.2f);
    }

    /// <summary>A pier's deck seen from the side: a plank top on a beam, plank ends, nails and rope lashings.</summary>
    static void Pier(Raster r)
    {
        var deck = Shape.RoundRect(1, 2, 159, 13, 3);
        var beam = Shape.RoundRect(4, 12, 156, 24, 3);
        // Deck and beam overlap by one unit and get one outline as a union, so the dark edge
        // follows only the outside.
        r.Outline(deck.Union(beam), 1.6f);
        r.Fill(beam, Paint.Linear(0, 12, 0, 24, Wood, WoodDark));
        r.Fill(deck, Paint.Linear(0, 2, 0, 13, WoodLight, Wood));
        var top = deck.Grow(-0.6f);
        for (float x = 20; x < 158; x += 20) r.Fill(Shape.Rect(x, 2, x + 1.1f, 13).Intersect(top), WoodDark, 0, 0.7f);
        r.Fill(Shape.Capsule(4, 4, 156, 4, 1.4f), Cream, 0, 0.35f);
        // Plank joints fall on multiples of 20, so these nails sit in the middle of the eight
        // planks.
        foreach (float x in new[] { 10f, 30f, 50f, 70f, 90f, 110f, 130f, 150f }) r.Fill(Shape.Circle(x, 8, 1.2f), IronDark, 0, 0.8f);
        foreach (float x in new[] { 14f, 146f })
        {
            // One unit taller than the beam at top and bottom, so the rope seems to go round it.
            var lash = Shape.RoundRect(x - 5, 11, x + 5, 25, 2);
            r.Outline(lash, 1.1f);
            r.Fill(lash, Paint.Linear(x - 5, 0, x + 5, 0, Palette.Rope, RopeShade));
            for (float y = 14; y < 24; y += 3.2f) r.Fill(Shape.Capsule(x - 4.5f, y, x + 4.5f, y + 1.4f, 1.1f), RopeDark, 0, 0.6f);
        }
    }

    /// <summary>A round mooring post, grain along it and two bands of rope near its top.</summary>
    static void PierPost(Raster r)
    {
        var post = Shape.RoundRect(2, 2, 18, 239, 6);
        r.Outline(post, 1.6f);
        r.Fill(post, Paint.Linear(2, 0, 18, 0, (0f, WoodLight), (0.45f, Wood), (1f, WoodDark)));
        foreach (var (x, y0, y1) in new[] { (7f, 30f, 140f), (12f, 80f, 230f), (15f, 20f, 100f) })
            r.Fill(Shape.Capsule(x, y0, x + 0.5f, y1, 0.8f), WoodGrain, 0, 0.55f);
        r.Fill(Shape.Ellipse(10, 4, 7, 2.2f), WoodDark, 0, 0.8f);
        foreach (float y in new[] { 16f, 26f })
        {
            // Spans 1 to 19, where the post spans 2 to 18, so the rope bulges past the wood on
            // both sides.
            var band = Shape.RoundRect(1, y, 19, y + 6, 2.5f);
            r.Outline(band, 1f);
            r.Fill(band, Paint.Linear(0, y, 0, y + 6, Palette.Rope, RopeShade));
        }
        r.Fill(Shape.Capsule(5, 36, 5, 232, 1.1f), Cream, 0.5f, 0.28f);
    }

    /// <summary>The ferry: a painted wooden hull, low in the middle where things ride, with a high bow and stern.</summary>
    static void Boat(Raster r)
    {
        // The floor lies at y = 24 between raised ends at y = 10 and y = 6. Moving the floor means
        // moving the rail polygon too, as it repeats these top points.
        var hull = Shape.Polygon(new[]
        {
            new Vector2(2, 10), new Vector2(12, 24), new Vector2(148, 24), new Vector2(158, 6),
            new Vector2(154, 36), new Vector2(138, 52), new Vector2(24, 52), new Vector2(8, 38),
        }, 3);
        // Must come before the outline and fill, which cover all but the lower edge that shows
        // beneath the hull.
        r.DropShadow(hull, 0, 3, 3, 0.3f);
        r.Outline(hull, 1.8f);
        r.Fill(hull, Paint.Linear(0, 8, 0, 52, (0f, BoatPaint), (0.7f, BoatPaintDark), (1f, WoodDark)));
        var inner = hull.Grow(-1);
        // the top rail and a cream stripe
        r.Fill(Shape.Polygon(2, 10, 12, 24, 148, 24, 158, 6, 157, 11, 150, 29, 10, 29, 3, 15).Intersect(inner), Paint.Linear(0, 6, 0, 29, WoodLight, Wood));
        r.Fill(Shape.Rect(0, 35, 160, 39).Intersect(inner), Cream, 0, 0.85f);
        for (float x = 24; x < 140; x += 22) r.Fill(Shape.Circle(x, 44, 1.6f), BoatPaintDark, 0, 0.9f);
        r.Fill(Shape.Capsule(14, 27, 146, 27, 1.2f), White, 0, 0.25f);
        // a coil of rope on the stern
        var coil = Shape.Ellipse(22, 21, 8, 3.2f);
        r.Outline(coil, 1f);
        r.Fill(coil, Palette.Rope);
        r.Fill(Shape.Ellipse(22, 21, 4, 1.4f), RopeDark, 0, 0.8f);
    }

    /// <summary>
    /// Both states use the same shapes; lit changes colours and opacities and adds two glows, one
    /// behind the lantern and one inside it.
    /// </summary>
    static void PaperLantern(Raster r, bool lit)
    {
        // With centre x = 21 and radius 21 the halo fades out exactly at the sides of the 42-wide
        // canvas, so no cut edge shows.
        if (lit) r.Glow(21, 31, 21, Glow, 0.5f, 1.8f);
        var loop = Shape.Circle(21, 4.5f, 3).Ring(2.2f);
        var capTop = Shape.RoundRect(13, 8, 29, 13, 2);
        var capBottom = Shape.RoundRect(13, 47, 29, 52, 2);
        var body = Shape.Ellipse(21, 30, 17, 18);
        var tassel = Shape.Capsule(21, 52, 21, 55, 1.6f);
        r.Outline(Shape.UnionAll(loop, capTop, capBottom, body, tassel), 1.6f);
        r.Fill(loop, IronLight);
        r.Fill(body, lit ? Paint.Radial(18, 27, 20, (0f, EmberCore), (0.35f, PaperGold), (0.8f, PaperRed), (1f, EmberDeep))
                         : Paint.Radial(17, 25, 21, (0f, PaperPale), (0.7f, PaperDim), (1f, GlassDark)));
        // the paper's ribs
        foreach (float k in new[] { -0.6f, -0.25f, 0.25f, 0.6f })
        {
            // Two ellipse rings make four ribs: the size of k sets the half-width, 10.2 or 4.25,
            // and its sign keeps only the left or right half.
            var rib = Shape.Ellipse(21, 30, 17 * MathF.Abs(k), 18).Ring(1.1f).Intersect(Shape.Rect(21 + (k < 0 ? -20 : 0), 10, 21 + (k < 0 ? 0 : 20), 50));
            r.Fill(rib.Intersect(body), lit ? EmberDeep : GlassDark, 0, lit ? 0.45f : 0.5f);
        }
        r.Fill(Shape.Rect(4, 29.4f, 38, 30.6f).Intersect(body), lit ? EmberDeep : GlassDark, 0, 0.35f);
        // Follows the ribs so that the light washes over them in the middle.
        if (lit) r.Glow(21, 32, 8, EmberCore, 0.7f, 1.5f);
        r.Fill(Shape.Capsule(12, 22, 12, 36, 2.4f).Intersect(body), White, 1, lit ? 0.4f : 0.22f);
        // The caps come after the body because each overlaps it by a unit, hiding the paper's
        // ends.
        r.Fill(capTop, Paint.Linear(0, 8, 0, 13, WoodLight, WoodDark));
        r.Fill(capBottom, Paint.Linear(0, 47, 0, 52, WoodLight, WoodDark));
        r.Fill(tassel, lit ? PaperRed : PaperDim);
    }

    static void PaperGlow(Raster r)
    {
        // Radius 50 about the centre of a 100 by 100 canvas reaches clear right at the edge. The
        // tighter, hotter glow on top brightens the middle.
        r.Glow(50, 50, 50, PaperGold, 0.42f, 1.7f);
        r.Glow(50, 50, 24, EmberHot, 0.3f, 1.5f);
    }

    /// <summary>A festival string: a sagging cord hung with small lit paper lanterns of three colours (decoration).</summary>
    static void FestivalString(Raster r)
    {
        // A parabola, with y growing downward: 8 at both ends and 34 at the middle, x = 180.
        float Sag(float x) => 8 + 26 * (1 - MathF.Pow((x - 180) / 180f, 2));
        for (float x = 0; x < 360; x += 3)
        {
            var seg = Shape.Capsule(x, Sag(x), x + 3, Sag(x + 3), 1.6f);
            r.Fill(seg.Grow(0.6f), Outline, 0, 0.6f);
            r.Fill(seg, RopeShade);
        }
        var colours = new[] { PaperRed, PaperGold, PaperRose };
        int i = 0;
        // Seven lanterns, from x = 30 to x = 330. The middle one hangs lowest and ends near y =
        // 69, so a sag more than about 10 deeper would be cut off by the canvas height of 80.
        for (float x = 30; x < 340; x += 50, i++)
        {
            float y = Sag(x);
            r.Fill(Shape.Capsule(x, y, x, y + 8, 1), RopeDark);
            r.Glow(x, y + 22, 26, Glow, 0.3f, 2f);
            // Glow is 0 because the halo was painted just above. The lantern's top band starts
            // about half a unit below the end of its cord.
            SmallLantern(r, x, y + 22, 24, colours[i % 3], 0f);
        }
    }

    /// <summary>Reeds and two cattails at the water's edge (decoration).</summary>
    static void Reeds(Raster r)
    {
        var rng = new Random(9);
        for (int i = 0; i < 11; i++)
        {
            // Roots keep steps of 10 with up to 6 of jitter, tips end between y = 10 and y = 44,
            // and the lean is at most 8 either way.
            float x = 10 + i * 10 + rng.NextSingle() * 6, top = 10 + rng.NextSingle() * 34, lean = (rng.NextSingle() - 0.5f) * 16;
            var blade = Shape.Polygon(x - 2.4f, 80, x + 2.4f, 80, x + lean, top);
            r.Fill(blade.Grow(0.8f), Outline, 0, 0.6f);
            r.Fill(blade, Paint.Linear(0, top, 0, 80, i % 2 == 0 ? Reed : MossLight, ReedDark));
        }
        foreach (var (x, top) in new[] { (38f, 8f), (84f, 16f) })
        {
            r.Fill(Shape.Capsule(x, top + 14, x, 80, 1.4f), ReedDark);
            // Drawn over the stem's upper end, which starts where the head finishes, so the two
            // join without a gap.
            var head = Shape.Capsule(x, top + 2, x, top + 14, 3.6f);
            r.Outline(head, 1);
            r.Fill(head, Paint.Linear(x - 3, 0, x + 3, 0, Wood, WoodDark));
        }
    }
}
