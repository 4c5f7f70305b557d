using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// The woods above the village at night (levels 41–60): the sky behind the trees with the village's lights far
/// below, the forest floor, and the props the levels are built from: boughs the hooks hang under, a knotted twig
/// hook, mossy stones and fallen logs as ledges, tree trunks as walls, a stump for a lantern, and the small life of
/// the woods (glow-caps, ferns, an owl, fireflies). The devices and the ember keep the village's look.
/// </summary>
internal static class WoodsSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;
    const float Coarse = GameArt.PixelsPerUnit;

    public const string Backdrop = "woods_night";

    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.World(Backdrop, 7.2f, 12.8f, Coarse, 720, 1280, Sky));
        add(GameArt.World("woods_floor", 7.2f, 0.4f, Coarse, 720, 40, ForestFloor));
        add(GameArt.World("bough", 4.8f, 0.5f, Coarse, 480, 50, Bough));
        add(GameArt.World("twig_hook", 0.44f, 0.4f, Fine, 44, 40, TwigHook));
        add(GameArt.World("mossy_stone", 1.6f, 0.26f, Fine, 160, 26, MossyStone));
        add(GameArt.World("log", 2.4f, 0.3f, Fine, 240, 30, Log));
        add(GameArt.World("trunk", 0.36f, 6.0f, Coarse, 36, 600, Trunk));
        add(GameArt.World("stump", 1.0f, 0.7f, Fine, 100, 70, Stump));
        add(GameArt.World("glowcaps", 0.7f, 0.45f, Fine, 70, 45, GlowCaps));
        add(GameArt.World("fern", 0.9f, 0.6f, Fine, 90, 60, FernPic));
        add(GameArt.World("owl", 0.5f, 0.62f, Fine, 50, 62, Owl));
        add(GameArt.World("firefly", 0.3f, 0.3f, Fine, 30, 30, FireflyPic));
        add(GameArt.World("ferry", 1.1f, 0.6f, Fine, 110, 60, Ferry));
        add(GameArt.World("hollow_tree", 1.8f, 9.0f, Coarse, 180, 900, HollowTree));
        add(GameArt.World("rail_stop", 0.3f, 0.3f, Fine, 30, 30, RailStop));
        add(GameArt.World("toadstool", 1.2f, 0.8f, Fine, 120, 80, Toadstool));
    }

    // ---- the sky and the trees behind the level ----

    static void Sky(Raster r)
    {
        r.FillAll(Paint.Linear(0, 0, 0, 1280, (0f, NightTop), (0.32f, NightHigh), (0.6f, NightMid), (0.76f, NightMist), (0.9f, TreeMid), (1f, TreeNear)));
        var rng = new Random(41);
        // a few stars between the crowns, none low down where the trees stand
        for (int i = 0; i < 70; i++)
        {
            float y = MathF.Pow(rng.NextSingle(), 1.5f) * 620, x = 60 + rng.NextSingle() * 600;
            float size = 0.7f + rng.NextSingle() * 1.5f, a = (0.3f + 0.6f * rng.NextSingle()) * (1f - y / 800f);
            r.Fill(Shape.Circle(x, y, size), Star, 0.8f, a);
            if (size > 1.9f) r.Glow(x, y, size * 5, Star, 0.22f * a);
        }
        // the moon, cooler up here, with a wide halo
        r.Glow(470, 250, 230, MoonHalo, 0.2f, 2.2f);
        r.Glow(470, 250, 110, Moon, 0.25f, 2f);
        var moon = Shape.Circle(470, 250, 52);
        r.Fill(moon, Paint.Radial(458, 236, 62, Color.White, Moon));
        foreach (var (x, y, rad, a) in new[] { (486f, 266f, 9f, 0.45f), (452f, 270f, 6f, 0.4f), (478f, 228f, 5f, 0.35f), (446f, 238f, 3.5f, 0.3f) })
            r.Fill(Shape.Circle(x, y, rad), CreamShade, 1, a);

        // a band of mist over the valley, the village's light on it, and the ridges of pines in front
        r.Fill(Shape.Rect(-10, 700, 730, 900), Mist, 60, 0.1f);
        r.Glow(360, 960, 200, Window, 0.12f, 1.8f);
        Ridge(r, rng, 700, 150, TreeFar, 0.9f, 42, valley: 70);
        r.Fill(Shape.Rect(-10, 800, 730, 900), Mist, 40, 0.1f);
        Ridge(r, rng, 880, 170, TreeMid, 1f, 56, valley: 120);
        // the village far below, in the fold between the ridges: a scatter of warm windows
        foreach (var (x, y) in new[] { (318f, 952f), (338f, 960f), (356f, 948f), (372f, 962f), (390f, 953f), (404f, 966f), (346f, 972f), (382f, 976f), (364f, 984f) })
        {
            r.Glow(x, y, 12, Window, 0.4f);
            r.Fill(Shape.Circle(x, y, 1.9f), Window, 0.4f, 0.95f);
        }
        r.Fill(Shape.Rect(-10, 1020, 730, 1080), Mist, 36, 0.08f);

        // near trunks at both sides, rising out of the top of the view, with a few boughs
        foreach (var (x, w, lean) in new[] { (18f, 70f, 6f), (700f, 64f, -8f), (132f, 26f, 3f), (604f, 30f, -2f) })
        {
            var trunk = Shape.Polygon(x - w * 0.5f, 1290, x + w * 0.5f, 1290, x + lean + w * 0.36f, -10, x + lean - w * 0.36f, -10);
            r.Fill(trunk, w > 40 ? TreeNear : TreeMid, 1.5f);
            // moonlight along the trunks' sides that face the moon
            if (w > 40) r.Fill(Shape.Capsule(x + lean * 0.5f + (x < 360 ? w * 0.3f : -w * 0.3f), 1200, x + lean + (x < 360 ? w * 0.26f : -w * 0.26f), 0, 3), MoonHalo, 3, 0.08f);
        }
        foreach (var (x0, y0, x1, y1, w) in new[] { (40f, 380f, 170f, 330f, 12f), (30f, 700f, 120f, 660f, 9f), (690f, 300f, 560f, 250f, 11f), (696f, 820f, 600f, 790f, 8f) })
        {
            r.Fill(Shape.Capsule(x0, y0, x1, y1, w), TreeNear, 1.2f);
            // a spray of leaves at the bough's end
            for (int k = 0; k < 6; k++)
                r.Fill(Shape.Ellipse(x1 + (rng.NextSingle() - 0.5f) * 40, y1 - 4 + (rng.NextSingle() - 0.5f) * 22, 11 + rng.NextSingle() * 6, 6 + rng.NextSingle() * 3)
                    .Rotate(rng.NextSingle() * 3, x1, y1), TreeNear, 1.5f, 0.95f);
        }
        // crowns framing the top corners
        foreach (var (cx, cy, rad) in new[] { (20f, 40f, 120f), (130f, -10f, 90f), (700f, 30f, 130f), (590f, -20f, 80f) })
            for (int k = 0; k < 9; k++)
            {
                float a = rng.NextSingle() * MathF.Tau, d = rad * 0.6f * rng.NextSingle();
                r.Fill(Shape.Circle(cx + MathF.Cos(a) * d, cy + MathF.Sin(a) * d, rad * (0.35f + 0.25f * rng.NextSingle())), TreeNear, 6, 0.97f);
            }

        // fireflies drifting between the trees
        for (int i = 0; i < 26; i++)
        {
            float x = 40 + rng.NextSingle() * 640, y = 420 + rng.NextSingle() * 620;
            float a = 0.4f + 0.5f * rng.NextSingle();
            r.Glow(x, y, 9, Firefly, 0.35f * a);
            r.Fill(Shape.Circle(x, y, 1.4f), Firefly, 0.5f, a);
        }
        // undergrowth under the floor: roots and ferns in the dark
        r.Fill(Shape.Rect(-10, 1140, 730, 1290), TreeNear);
        for (float x = -20; x < 740; x += 34 + rng.NextSingle() * 20)
            r.Fill(Shape.Ellipse(x, 1150 + rng.NextSingle() * 10, 30 + rng.NextSingle() * 20, 18), TreeMid, 4, 0.9f);
    }

    /// <summary>
    /// A row of pines along <paramref name="baseY"/>, each up to <paramref name="height"/> tall, with the ground
    /// sinking by <paramref name="valley"/> into a fold in the middle where no tree grows.
    /// </summary>
    static void Ridge(Raster r, Random rng, float baseY, float height, Color colour, float opacity, float spacing, float valley)
    {
        float Ground(float x) => baseY + valley * MathF.Exp(-MathF.Pow((x - 362) / 95f, 2));
        var pts = new List<Vector2> { new(-10, 1290) };
        for (float x = -10; x <= 730; x += 10) pts.Add(new Vector2(x, Ground(x)));
        pts.Add(new Vector2(730, 1290));
        var shapes = new List<Shape> { Shape.Polygon(pts) };
        for (float x = -20; x < 750; x += spacing * (0.7f + 0.6f * rng.NextSingle()))
        {
            float sink = Ground(x) - baseY;
            if (sink > valley * 0.35f) continue;
            float h = height * (0.6f + 0.4f * rng.NextSingle()), w = h * 0.3f, foot = Ground(x) + 4, top = foot - h;
            shapes.Add(Shape.Polygon(x - w, foot, x + w, foot, x + w * 0.15f, top + h * 0.35f, x, top, x - w * 0.15f, top + h * 0.35f));
            shapes.Add(Shape.Polygon(x - w * 0.75f, foot - h * 0.35f, x + w * 0.75f, foot - h * 0.35f, x, top));
        }
        foreach (var p in shapes) r.Fill(p, colour, 1.2f, opacity);
    }

    // ---- the props the levels place ----

    /// <summary>Dark loam held together by roots, under a mossy edge with fallen leaves.</summary>
    static void ForestFloor(Raster r)
    {
        var rng = new Random(43);
        r.Fill(Shape.Rect(0, 8, 720, 40), Paint.Linear(0, 8, 0, 40, Loam, LoamDark));
        for (int i = 0; i < 9; i++)
        {
            float x = 20 + i * 80 + rng.NextSingle() * 30, y = 22 + rng.NextSingle() * 10;
            var root = Shape.Capsule(x, y, x + 40 + rng.NextSingle() * 30, y + 4 - rng.NextSingle() * 8, 3.5f + rng.NextSingle() * 2);
            r.Fill(root.Grow(1), Outline, 0.5f, 0.5f);
            r.Fill(root, Paint.Linear(0, y - 3, 0, y + 3, BarkLight, BarkDark));
        }
        for (int i = 0; i < 50; i++)
        {
            float x = rng.NextSingle() * 720, y = 18 + rng.NextSingle() * 18, rx = 1.5f + rng.NextSingle() * 3;
            r.Fill(Shape.Ellipse(x, y, rx, rx * 0.7f), i % 2 == 0 ? StoneDark : Pebble, 0, 0.7f);
        }
        var clip = Shape.Rect(-10, 0, 730, 18);
        var moss = new List<Shape> { Shape.Rect(-4, 4, 724, 12) };
        for (float x = -6; x < 730; x += 12 + rng.NextSingle() * 12)
            moss.Add(Shape.Circle(x, 9 + rng.NextSingle() * 3, 4.5f + rng.NextSingle() * 4).Intersect(clip));
        foreach (var m in moss) r.Fill(m.Move(0, 2.5f), LoamDark, 1.5f, 0.4f);
        var mossPaint = Paint.Linear(0, 0, 0, 18, Moss, MossDeep);
        foreach (var m in moss) r.Fill(m, mossPaint);
        r.Fill(Shape.Rect(0, 0, 720, 2.4f), Outline, opacity: 0.6f);
        // fallen leaves and blades of grass on the moss
        for (int i = 0; i < 28; i++)
        {
            float x = rng.NextSingle() * 720, y = 5 + rng.NextSingle() * 5;
            r.Fill(Shape.Ellipse(x, y, 4.5f, 2.2f).Rotate(rng.NextSingle() * 3f, x, y), i % 3 == 0 ? FallenLeaf : AmberDark, 0.3f, 0.8f);
        }
        for (int i = 0; i < 60; i++)
        {
            float x = rng.NextSingle() * 720;
            r.Fill(Shape.Capsule(x, 7, x + 2 - rng.NextSingle() * 4, 1, 1.6f), Lichen, 0, 0.55f);
        }
    }

    /// <summary>A long bough, drawn along the middle of its box so hooks can hang anywhere under it.</summary>
    static void Bough(Raster r)
    {
        var rng = new Random(47);
        // a gently waving limb, thicker at the left where it leaves its tree
        var limb = new List<Shape>();
        float Y(float x) => 26 + 3 * MathF.Sin(x / 70f);
        for (float x = 0; x < 480; x += 20)
        {
            float w = 22 - 8 * (x / 480f);
            limb.Add(Shape.Capsule(x, Y(x), x + 20, Y(x + 20), w));
        }
        var wood = Shape.UnionAll(limb.ToArray())
            .Union(Shape.Capsule(120, Y(120) - 6, 150, 6, 6)).Union(Shape.Capsule(330, Y(330) - 5, 356, 8, 5));
        r.Outline(wood, 2.2f);
        r.Fill(wood, Paint.Linear(0, 12, 0, 40, BarkLight, BarkDark));
        for (float x = 10; x < 470; x += 26 + rng.NextSingle() * 20)
            r.Fill(Shape.Capsule(x, Y(x) - 2 + rng.NextSingle() * 4, x + 14 + rng.NextSingle() * 10, Y(x) - 1 + rng.NextSingle() * 3, 1.4f), BarkDark, 0, 0.6f);
        r.Fill(Shape.Capsule(4, Y(0) - 6, 470, Y(470) - 5, 2.2f).Intersect(wood.Grow(-1)), Cream, 0.5f, 0.22f);
        // moss on top and three tufts of leaves
        foreach (var (x0, x1) in new[] { (30f, 110f), (200f, 260f), (380f, 430f) })
            r.Fill(Shape.Capsule(x0, Y(x0) - 9, x1, Y(x1) - 8, 5).Intersect(wood.Grow(1)), MossDeep, 0, 0.9f);
        foreach (var (cx, cy) in new[] { (150f, 8f), (356f, 9f), (470f, 20f) })
        {
            var tuft = Shape.UnionAll(Shape.Circle(cx, cy, 9), Shape.Circle(cx + 8, cy + 3, 7), Shape.Circle(cx - 7, cy + 4, 6));
            r.Outline(tuft, 1.8f);
            r.Fill(tuft, Paint.Radial(cx - 3, cy - 4, 14, Fern, FernDark));
        }
    }

    /// <summary>A stub of twig with the brass ring a rope is tied to: the hook, grown on a branch.</summary>
    static void TwigHook(Raster r)
    {
        var stub = Shape.Capsule(4, 10, 22, 20, 11).Union(Shape.Circle(22, 20, 9));
        r.Outline(stub, 2f);
        r.Fill(stub, Paint.Radial(18, 14, 16, BarkLight, BarkDark));
        r.Fill(Shape.Ellipse(6, 10, 3.5f, 5).Rotate(-0.5f, 6, 10), Paint.Radial(6, 10, 5, WoodLight, Wood));
        var ring = Shape.Circle(22, 22, 9).Ring(5);
        r.Outline(ring, 1.6f);
        r.Fill(ring, Paint.Linear(14, 14, 30, 30, Brass, BrassDark));
        r.Fill(Shape.Arc(22, 22, 9, MathF.PI * 1.05f, MathF.PI * 1.45f, 2f), Cream, opacity: 0.8f);
        r.Fill(Shape.Capsule(30, 12, 40, 4, 3).Union(Shape.Ellipse(40, 5, 4, 2.5f)), Fern, 0, 0.95f);
    }

    /// <summary>A flat stone with a cap of moss: a ledge of the woods.</summary>
    static void MossyStone(Raster r)
    {
        var slab = Shape.RoundRect(1.5f, 3, 158.5f, 25, 7);
        r.Outline(slab, 1.7f);
        r.Fill(slab, Paint.Linear(0, 3, 0, 25, (0f, StoneLight), (0.4f, Stone), (1f, StoneDark)));
        var rng = new Random(53);
        foreach (var (x0, x1) in new[] { (30f, 42f), (88f, 96f), (128f, 140f) })
            r.Fill(Shape.Capsule(x0, 14 + rng.NextSingle() * 6, x1, 22, 1.2f), StoneDark, 0, 0.7f);
        for (int i = 0; i < 10; i++)
            r.Fill(Shape.Circle(8 + rng.NextSingle() * 144, 12 + rng.NextSingle() * 10, 1.2f + rng.NextSingle()), Lichen, 0, 0.45f);
        var top = new List<Shape> { Shape.RoundRect(3, 2, 157, 9, 4) };
        for (float x = 6; x < 156; x += 8 + rng.NextSingle() * 6) top.Add(Shape.Circle(x, 8 + rng.NextSingle() * 2, 2.5f + rng.NextSingle() * 2).Intersect(slab.Grow(0.6f)));
        foreach (var m in top) r.Fill(m.Move(0, 1.3f), StoneDark, 0.8f, 0.45f);
        foreach (var m in top) r.Fill(m, Paint.Linear(0, 1, 0, 11, MossLight, MossDeep));
    }

    /// <summary>A fallen log lying along its box, its cut end showing the rings.</summary>
    static void Log(Raster r)
    {
        var body = Shape.RoundRect(2, 2, 228, 28, 11);
        r.Outline(body, 1.8f);
        r.Fill(body, Paint.Linear(0, 2, 0, 28, (0f, BarkLight), (0.45f, Bark), (1f, BarkDark)));
        var rng = new Random(59);
        for (int i = 0; i < 14; i++)
        {
            float x = 10 + rng.NextSingle() * 200, y = 7 + rng.NextSingle() * 16;
            r.Fill(Shape.Capsule(x, y, x + 12 + rng.NextSingle() * 18, y + rng.NextSingle() * 2, 1.4f).Intersect(body.Grow(-1.5f)), BarkDark, 0, 0.65f);
        }
        r.Fill(Shape.Capsule(14, 6, 200, 6, 2.2f), Cream, 0.6f, 0.2f);
        r.Fill(Shape.Capsule(40, 4, 96, 4, 5).Intersect(body.Grow(0.8f)), MossDeep, 0, 0.85f);
        var end = Shape.Ellipse(227, 15, 10, 13);
        r.Outline(end, 1.5f);
        r.Fill(end, Paint.Radial(225, 13, 13, WoodLight, Wood));
        foreach (float k in new[] { 0.7f, 0.42f })
            r.Fill(Shape.Ellipse(227, 15, 10 * k, 13 * k).Ring(1.1f), WoodGrain, 0, 0.7f);
    }

    /// <summary>A tree trunk standing up through its box: grain runs along it, so it stretches to any height.</summary>
    static void Trunk(Raster r)
    {
        var bole = Shape.RoundRect(2, 0, 34, 600, 6);
        r.Outline(bole, 2f);
        r.Fill(bole, Paint.Linear(2, 0, 34, 0, (0f, BarkLight), (0.4f, Bark), (1f, BarkDark)));
        var rng = new Random(61);
        for (int i = 0; i < 22; i++)
        {
            float x = 6 + rng.NextSingle() * 24, y = rng.NextSingle() * 600;
            r.Fill(Shape.Capsule(x, y, x + rng.NextSingle() * 2 - 1, y + 40 + rng.NextSingle() * 60, 1.6f).Intersect(bole.Grow(-1.5f)), BarkDark, 0, 0.6f);
        }
        foreach (var (y0, y1) in new[] { (60f, 130f), (300f, 340f), (470f, 540f) })
            r.Fill(Shape.Capsule(4, y0, 5, y1, 5).Intersect(bole.Grow(0.5f)), MossDeep, 0, 0.85f);
        var knot = Shape.Ellipse(20, 230, 5, 8);
        r.Fill(knot.Grow(2), BarkDark);
        r.Fill(knot, Outline, 0, 0.8f);
        r.Fill(Shape.Capsule(8, 8, 8, 592, 2.5f), Cream, 1, 0.16f);
    }

    /// <summary>A cut stump with its rings on top and roots splayed at the foot; a lantern stands on it.</summary>
    static void Stump(Raster r)
    {
        var sides = Shape.Polygon(16, 14, 84, 14, 90, 60, 98, 68, 2, 68, 10, 60).Grow(1);
        var roots = Shape.UnionAll(Shape.Capsule(14, 58, 2, 67, 7), Shape.Capsule(86, 58, 98, 67, 7), Shape.Capsule(50, 60, 60, 68, 6));
        var top = Shape.Ellipse(50, 14, 35, 9);
        var all = sides.Union(roots).Union(top);
        r.Outline(all, 2f);
        r.Fill(sides.Union(roots), Paint.Linear(10, 0, 90, 0, (0f, BarkLight), (0.45f, Bark), (1f, BarkDark)));
        foreach (float x in new[] { 26f, 42f, 58f, 72f })
            r.Fill(Shape.Capsule(x, 22, x + 1, 58, 1.6f), BarkDark, 0, 0.6f);
        r.Fill(top, Paint.Radial(46, 12, 34, WoodLight, Wood));
        foreach (float k in new[] { 0.75f, 0.5f, 0.25f })
            r.Fill(Shape.Ellipse(50, 14, 35 * k, 9 * k).Ring(1.2f), WoodGrain, 0, 0.7f);
        r.Fill(Shape.Capsule(18, 30, 30, 40, 6).Intersect(sides), MossDeep, 0, 0.8f);
    }

    /// <summary>Three small mushrooms whose caps glow softly.</summary>
    static void GlowCaps(Raster r)
    {
        foreach (var (x, h, w) in new[] { (18f, 22f, 13f), (40f, 32f, 17f), (58f, 16f, 10f) })
        {
            float baseY = 44, capY = baseY - h;
            r.Glow(x, capY, w * 1.8f, CapGlow, 0.35f);
            var stem = Shape.Capsule(x, baseY - 1, x + 1, capY + 2, w * 0.35f);
            var cap = Shape.Ellipse(x, capY, w, w * 0.55f).Intersect(Shape.Rect(x - w - 1, capY - w, x + w + 1, capY + w * 0.3f));
            r.Outline(stem.Union(cap), 1.3f);
            r.Fill(stem, Paint.Linear(x - 3, 0, x + 3, 0, Stem, CreamShade));
            r.Fill(cap, Paint.Radial(x - w * 0.3f, capY - w * 0.3f, w * 1.2f, (0f, CapGlow), (0.6f, Cap), (1f, CapDark)));
            foreach (var (dx, dy, dr) in new[] { (-0.4f, -0.15f, 0.14f), (0.3f, -0.25f, 0.1f), (0.1f, 0.05f, 0.08f) })
                r.Fill(Shape.Circle(x + dx * w, capY + dy * w, dr * w), Stem, 0, 0.85f);
        }
    }

    /// <summary>A fern: arched fronds with leaflets.</summary>
    static void FernPic(Raster r)
    {
        foreach (var (ex, ey, shade) in new[] { (8f, 22f, FernDark), (82f, 20f, FernDark), (24f, 8f, Fern), (66f, 6f, Fern), (46f, 2f, Fern) })
        {
            float bx = 45, by = 58;
            var rib = Shape.Capsule(bx, by, ex, ey, 2.2f);
            r.Fill(rib.Grow(1.2f), Outline, 0.5f, 0.6f);
            r.Fill(rib, shade);
            for (int k = 1; k < 8; k++)
            {
                float t = k / 8f, px = bx + (ex - bx) * t, py = by + (ey - by) * t;
                float nx = -(ey - by), ny = ex - bx, l = MathF.Sqrt(nx * nx + ny * ny);
                nx /= l; ny /= l;
                float s = 9 * (1 - t * 0.7f);
                r.Fill(Shape.Capsule(px, py, px + nx * s, py + ny * s - 2, 3.2f * (1 - t * 0.5f)), shade);
                r.Fill(Shape.Capsule(px, py, px - nx * s, py - ny * s - 2, 3.2f * (1 - t * 0.5f)), shade);
            }
        }
    }

    /// <summary>A round owl, wide awake, for a bough's end.</summary>
    static void Owl(Raster r)
    {
        var body = Shape.Ellipse(25, 36, 18, 22);
        var ears = Shape.Polygon(10, 18, 16, 6, 20, 17).Union(Shape.Polygon(40, 18, 34, 6, 30, 17));
        var all = body.Union(ears);
        r.Outline(all, 1.8f);
        r.Fill(all, Paint.Radial(20, 26, 28, Feather, FeatherDark));
        r.Fill(Shape.Ellipse(25, 44, 11, 13), Paint.Linear(0, 32, 0, 58, Dust, Feather), 0, 0.85f);
        foreach (float y in new[] { 40f, 46f, 52f })
            r.Fill(Shape.Arc(25, y, 5, MathF.PI * 0.15f, MathF.PI * 0.85f, 1.2f), FeatherDark, 0, 0.6f);
        foreach (float x in new[] { 18f, 32f })
        {
            r.Glow(x, 25, 9, AmberLight, 0.35f);
            r.Fill(Shape.Circle(x, 25, 6.5f), Cream);
            r.Fill(Shape.Circle(x, 25, 4.5f), Amber);
            r.Fill(Shape.Circle(x + 0.5f, 25.5f, 2.4f), Outline);
            r.Fill(Shape.Circle(x - 1.2f, 23.6f, 1f), White, 0, 0.9f);
        }
        r.Fill(Shape.Polygon(23, 29, 27, 29, 25, 34), AmberDark);
        foreach (float x in new[] { 19f, 31f })
            r.Fill(Shape.Capsule(x - 3, 58, x + 3, 58, 2.4f), Brass);
    }

    /// <summary>
    /// The ferry: a wooden tray with a high back on its left and its right side open (so what rides in it rolls out when it stops at the right), hung by two cords from a pulley
    /// that runs along its track. Drawn so the tray's floor is the bottom fifth of the box and the back its left tenth.
    /// </summary>
    static void Ferry(Raster r)
    {
        var floor = Shape.RoundRect(2, 46, 108, 58, 3);
        var back = Shape.RoundRect(2, 20, 12, 58, 3);
        var tray = Shape.UnionAll(floor, back);
        // the cords to the pulley
        foreach (var (x0, x1) in new[] { (8f, 50f), (100f, 60f) })
            r.Fill(Shape.Capsule(x0, 44, x1, 9, 2.4f), RopeDark);
        var pulley = Shape.Circle(55, 8, 7);
        r.Outline(pulley, 1.4f);
        r.Fill(pulley, Paint.Radial(53, 6, 8, IronLight, IronDark));
        r.Fill(Shape.Circle(55, 8, 2), Outline);
        r.Outline(tray, 1.8f);
        r.Fill(tray, Paint.Linear(0, 20, 0, 58, WoodLight, WoodDark));
        foreach (float x in new[] { 30f, 58f, 84f })
            r.Fill(Shape.Capsule(x, 47, x, 57, 1.2f), WoodGrain, 0, 0.7f);
        r.Fill(Shape.Capsule(5, 24, 5, 54, 1.6f), Cream, 0.5f, 0.3f);
        foreach (var (x, y) in new[] { (7f, 52f), (103f, 52f) })
            r.Fill(Shape.Circle(x, y, 1.8f), IronDark);
    }

    /// <summary>
    /// An old tree standing at a level's side, with a hollow opening to the right: the hollow's floor is 5.6 units
    /// below the top of the picture and its roof 4.3 (design 560 and 430), its back 0.5 right of the left edge (50).
    /// </summary>
    static void HollowTree(Raster r)
    {
        var rng = new Random(67);
        var bole = Shape.Polygon(8, 0, 150, 0, 160, 780, 178, 900, 0, 900, 4, 780);
        r.Outline(bole, 3f);
        r.Fill(bole, Paint.Linear(0, 0, 170, 0, (0f, BarkLight), (0.45f, Bark), (1f, BarkDark)));
        for (int i = 0; i < 40; i++)
        {
            float x = 14 + rng.NextSingle() * 140, y = rng.NextSingle() * 880;
            r.Fill(Shape.Capsule(x, y, x + rng.NextSingle() * 4 - 2, y + 60 + rng.NextSingle() * 90, 2.2f).Intersect(bole.Grow(-2)), BarkDark, 0, 0.6f);
        }
        foreach (var (y0, y1) in new[] { (80f, 220f), (620f, 760f) })
            r.Fill(Shape.Capsule(10, y0, 12, y1, 9).Intersect(bole.Grow(1)), MossDeep, 0, 0.85f);
        // the hollow: a dark cavity with a worn lip of pale wood
        var hollow = Shape.RoundRect(50, 430, 230, 560, 40).Intersect(bole.Grow(-1));
        r.Fill(Shape.RoundRect(43, 423, 230, 567, 46).Intersect(bole), Paint.Linear(0, 420, 0, 570, WoodLight, Wood));
        r.Fill(hollow, Paint.Radial(90, 500, 120, LoamDark, TreeNear));
        r.Fill(Shape.Ellipse(110, 556, 70, 8).Intersect(hollow), BarkDark, 0, 0.8f);
        // roots at the foot and a knot
        foreach (var (x0, x1) in new[] { (20f, -4f), (150f, 184f) })
            r.Fill(Shape.Capsule(x0, 850, x1, 900, 30), Paint.Linear(0, 840, 0, 900, Bark, BarkDark));
        var knot = Shape.Ellipse(80, 300, 12, 18);
        r.Fill(knot.Grow(3), BarkDark);
        r.Fill(knot, Outline, 0, 0.85f);
        r.Fill(Shape.Capsule(22, 20, 20, 880, 5), Cream, 2, 0.14f);
    }

    /// <summary>
    /// A broad, flat-capped toadstool of the woods (brown and cream, not the village's red sprout): it grows under a
    /// pinch and its cap is firm enough to roll on. The cap's top is the upper third of the box.
    /// </summary>
    static void Toadstool(Raster r)
    {
        var stem = Shape.Polygon(50, 78, 70, 78, 66, 30, 54, 30).Grow(2);
        var cap = Shape.Ellipse(60, 24, 56, 20).Intersect(Shape.Rect(0, 0, 120, 34));
        var gills = Shape.Ellipse(60, 33, 50, 5);
        r.Outline(stem.Union(cap), 2f);
        r.Fill(stem, Paint.Linear(50, 0, 70, 0, Stem, CreamShade));
        r.Fill(gills, CreamShade, 0, 0.9f);
        r.Fill(cap, Paint.Radial(46, 12, 62, (0f, FallenLeaf), (0.6f, Bark), (1f, BarkDark)));
        r.Crescent(cap, 0, -4, BarkLight, 2, 0.45f);
        foreach (var (x, y, w) in new[] { (38f, 16f, 5f), (64f, 11f, 6f), (86f, 19f, 4f), (52f, 24f, 3f) })
            r.Fill(Shape.Ellipse(x, y, w, w * 0.6f), Stem, 0, 0.8f);
    }

    /// <summary>A brass clamp on a moving trap's rail, where the trap passing moves the hint on.</summary>
    static void RailStop(Raster r)
    {
        var clamp = Shape.RoundRect(6, 9, 24, 21, 3).Union(Shape.Circle(15, 15, 5));
        r.Outline(clamp, 1.4f);
        r.Fill(clamp, Paint.Linear(6, 9, 24, 21, Brass, BrassDark));
        r.Fill(Shape.Circle(15, 15, 1.8f), IronDark);
        r.Fill(Shape.Capsule(9, 11.5f, 21, 11.5f, 1.2f), Cream, 0, 0.5f);
    }

    static void FireflyPic(Raster r)
    {
        r.Glow(15, 15, 15, Firefly, 0.55f, 2.2f);
        r.Fill(Shape.Circle(15, 15, 2.6f), Firefly, 0.6f);
        r.Fill(Shape.Circle(15, 15, 1.2f), White, 0.3f);
    }
}
