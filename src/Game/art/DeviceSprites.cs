/*
 * Draws the level devices in code and hands them over as named sprites. GameArt.RegisterAll calls
 * Register, which only pairs names and sizes with drawing methods; a method runs later, when its
 * picture is first needed. Each method paints back to front on the Raster it is given, in a design
 * box with y pointing down, so the order of its fills decides what covers what. LampRig and
 * HandRig find the lamp and hand pictures by name and repeat their world sizes, so a change here
 * has to be matched there.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>Pictures of the level devices: water and brambles, lamps and the ledges their light makes solid, lifts, the tutorial hand.</summary>
internal static class DeviceSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;

    /// <summary>
    /// The fingertip's place as a fraction of the 60 by 60 box. Pivots count y upwards while the
    /// drawing counts it downwards, hence the 1 minus: (14, 6) becomes about (0.23, 0.9). Move the
    /// finger in Hand and this must move too, or HandRig's origin leaves the tip.
    /// </summary>
    public static readonly Vector2 HandPivot = new(14f / 60f, 1f - 6f / 60f);

    public static void Register(Action<SpriteArt> add)
    {
        // GameArt.World takes the scale from the width alone, so the design box must keep the
        // proportions of the world size. Here 1.2 units at 200 pixels make 240 pixels over 120
        // design units, a scale of 2, and the height agrees: 80 pixels over 40.
        add(GameArt.World("water", 1.2f, 0.4f, Fine, 120, 40, WaterPic));
        add(GameArt.World("brambles", 1.2f, 0.4f, Fine, 120, 40, Brambles));
        add(GameArt.World("lamp_on", 0.5f, 1.2f, Fine, 50, 120, r => Lamp(r, on: true)));
        add(GameArt.World("lamp_off", 0.5f, 1.2f, Fine, 50, 120, r => Lamp(r, on: false)));
        add(GameArt.World("lamp_glow", 1.2f, 1.2f, GameArt.PixelsPerUnit, 100, 100, LampGlow));
        add(GameArt.World("ledge_on", 1.2f, 0.2f, Fine, 120, 20, r => Ledge(r, on: true)));
        add(GameArt.World("ledge_off", 1.2f, 0.2f, Fine, 120, 20, r => Ledge(r, on: false)));
        add(GameArt.World("lift", 1.2f, 0.25f, Fine, 120, 25, Lift));
        add(GameArt.World("hand", 0.6f, 0.6f, Fine, 60, 60, Hand, HandPivot));
    }

    static void WaterPic(Raster r)
    {
        var body = Shape.Rect(0, 8, 120, 40);
        r.Fill(body, Paint.Linear(0, 6, 0, 40, Water, WaterDeep), opacity: 0.92f);
        // the surface: a row of soft crests, and ripples below
        for (float x = -10; x < 130; x += 20)
            r.Fill(Shape.Circle(x + 10, 15, 11).Intersect(Shape.Rect(-20, 5, 140, 9.5f)), Water, 0, 0.92f);
        // Seven arcs centred at x = 0, 20, up to 120, the same spacing as the crests, so each foam
        // line sits on its own crest.
        for (float x = -10; x < 130; x += 20)
            r.Fill(Shape.Arc(x + 10, 17, 10, MathF.PI * 1.2f, MathF.PI * 1.8f, 2.2f), Foam, 0, 0.9f);
        foreach (var (x, y, w) in new[] { (14f, 22f, 16f), (56f, 27f, 22f), (96f, 21f, 14f), (34f, 33f, 12f), (84f, 34f, 16f) })
            r.Fill(Shape.Capsule(x, y, x + w, y, 1.6f), Foam, 0.5f, 0.4f);
    }

    static void Brambles(Raster r)
    {
        // The fixed seed makes the tangle come out the same at each drawing. Each stem takes five
        // numbers in a set order, so one more or one fewer call changes all stems after it.
        var rng = new Random(5);
        r.Fill(Shape.RoundRect(0, 22, 120, 40, 6), BrambleDark);
        for (int i = 0; i < 9; i++)
        {
            float cx = 6 + i * 13.5f + rng.NextSingle() * 4, cy = 22 + rng.NextSingle() * 6, rad = 8 + rng.NextSingle() * 5;
            // The curl starts between 0.9π and 1.1π and ends between 2.1π and 2.4π, so it passes
            // over the top (1.5π, as y points down) and covers the thorn angles whatever the
            // random numbers are.
            var stem = Shape.Arc(cx, cy, rad, MathF.PI * (0.9f + 0.2f * rng.NextSingle()), MathF.PI * (2.1f + 0.3f * rng.NextSingle()), 3.2f);
            r.Fill(stem.Grow(1.3f), Outline, 0.5f, 0.8f);
            r.Fill(stem, i % 2 == 0 ? Bramble : BrambleDark);
            // thorns along the top of each curl
            for (int k = 0; k < 3; k++)
            {
                // Gives 1.2π, 1.5π and 1.8π: upper left, top and upper right of the curl.
                float a = MathF.PI * (1.2f + 0.3f * k);
                float px = cx + rad * MathF.Cos(a), py = cy + rad * MathF.Sin(a);
                // The unit vector outwards from the curl's centre; turned a quarter it gives the
                // thorn's base. For the top thorn it is (0, -1), so the base runs 2 units to
                // either side of the stem and the point stands 5.5 above it.
                float ox = MathF.Cos(a), oy = MathF.Sin(a);
                var thorn = Shape.Polygon(new[] { new Vector2(px - oy * 2, py + ox * 2), new Vector2(px + oy * 2, py - ox * 2), new Vector2(px + ox * 5.5f, py + oy * 5.5f) });
                r.Fill(thorn, Thorn);
            }
        }
        foreach (var (x, y) in new[] { (20f, 30f), (63f, 27f), (101f, 31f) })
        {
            r.Fill(Shape.Circle(x, y, 3.4f).Grow(1), Outline, 0, 0.8f);
            r.Fill(Shape.Circle(x, y, 3.4f), Berry);
            r.Fill(Shape.Circle(x - 1, y - 1, 1), White, 0, 0.6f);
        }
    }

    static void Lamp(Raster r, bool on)
    {
        // Painted first so that the light lies behind the ironwork.
        if (on) r.Glow(25, 24, 25, Glow, 0.5f, 1.8f);
        var post = Shape.Capsule(25, 40, 25, 112, 5);
        var foot = Shape.RoundRect(14, 110, 36, 119, 3);
        var cap = Shape.Polygon(14, 12, 36, 12, 30, 4, 20, 4).Grow(1);
        var glass = Shape.Polygon(15, 13, 35, 13, 31, 36, 19, 36).Grow(0.8f);
        var collar = Shape.RoundRect(16, 35, 34, 41, 2);
        // One outline round the union, so no dark lines show where the parts meet. The shapes are
        // the same lit or dark, which lets LampRig swap the two pictures without the lamp jumping.
        r.Outline(Shape.UnionAll(post, foot, cap, glass, collar, Shape.Circle(25, 3.5f, 2.5f)), 1.9f);
        r.Fill(post, Paint.Linear(21, 0, 29, 0, IronLight, IronDark));
        r.Fill(foot, Paint.Linear(0, 110, 0, 119, Iron, IronDark));
        // The lit centre, (25, 24), is also where LampRig hangs its glow: 96 design units above
        // the foot of the box, or 0.96 world units.
        r.Fill(glass, on ? Paint.Radial(25, 24, 14, (0f, EmberCore), (0.5f, EmberHot), (1f, Palette.Ember)) : Paint.Linear(0, 13, 0, 36, GlassDim, GlassDark));
        if (on) r.Fill(Shape.Circle(25, 25, 4), White, 2, 0.9f);
        r.Fill(Shape.Capsule(25, 13, 25, 36, 1.6f), Iron, 0, 0.9f);
        r.Fill(cap, Paint.Linear(0, 4, 0, 13, IronLight, IronDark));
        r.Fill(collar, Iron);
        r.Fill(Shape.Circle(25, 3.5f, 2.5f), Brass);
        r.Fill(Shape.Capsule(19, 17, 20, 31, 1.6f), White, 0.5f, on ? 0.45f : 0.25f);
    }

    static void LampGlow(Raster r)
    {
        // A radius of 50 just reaches the edges of the 100-unit box; a wider glow would be cut off
        // square.
        r.Glow(50, 50, 50, Glow, 0.45f, 1.8f);
        r.Glow(50, 50, 18, EmberCore, 0.5f, 1.5f);
    }

    static void Ledge(Raster r, bool on)
    {
        // Both states use this slab, so a ledge keeps its place and size when its light changes.
        var slab = Shape.RoundRect(1.5f, 3, 118.5f, 17, 5);
        if (on)
        {
            r.Fill(slab.Grow(2), Glow, 3, 0.4f);
            r.Outline(slab, 1.4f, AmberDark, 0.9f);
            r.Fill(slab, Paint.Linear(0, 3, 0, 17, (0f, EmberCore), (0.5f, AmberLight), (1f, Amber)));
            for (float x = 12; x < 110; x += 24) r.Fill(Shape.Circle(x, 10, 1.8f), White, 1, 0.8f);
        }
        else
        {
            // the same glass, dark: a light that is out (see-through, for nothing stops on it)
            r.Outline(slab, 1.2f, opacity: 0.3f);
            r.Fill(slab, Paint.Linear(0, 3, 0, 17, GlassDim, GlassDark), 0, 0.28f);
            for (float x = 12; x < 110; x += 24) r.Fill(Shape.Circle(x, 10, 2.4f), IronDark, 0.5f, 0.75f);
            r.Fill(Shape.Capsule(6, 6, 114, 6, 1.1f), White, 0.5f, 0.18f);
        }
    }

    static void Lift(Raster r)
    {
        var deck = Shape.RoundRect(2, 6, 118, 20, 3);
        var rings = Shape.Circle(10, 4.5f, 3.2f).Ring(2).Union(Shape.Circle(110, 4.5f, 3.2f).Ring(2));
        r.Outline(deck.Union(rings), 1.8f);
        r.Fill(rings, IronLight);
        r.Fill(deck, Paint.Linear(0, 6, 0, 20, WoodLight, WoodDark));
        // Cutting the iron bands to the deck keeps them inside its rounded corners.
        r.Fill(Shape.Rect(2, 17, 118, 20).Intersect(deck), IronDark);
        r.Fill(Shape.Rect(2, 6, 118, 8.5f).Intersect(deck), Iron);
        foreach (float x in new[] { 8f, 40f, 80f, 112f }) r.Fill(Shape.Circle(x, 12.5f, 1.5f), IronDark);
        for (float x = 22; x < 110; x += 20) r.Fill(Shape.Capsule(x, 9, x, 16, 0.9f), WoodGrain, 0, 0.7f);
    }

    static void Hand(Raster r)
    {
        // a pointing hand, fingertip at (14, 6), the pivot: the tutorial path follows the tip
        var finger = Shape.Capsule(14, 8.5f, 20, 30, 10);
        var palm = Shape.RoundRect(17, 24, 45, 50, 11).Rotate(-0.35f, 31, 37);
        var thumb = Shape.Capsule(18, 36, 10, 29, 8.5f);
        var knuckles = Shape.Circle(31, 25, 5.5f).Union(Shape.Circle(38, 29, 5.5f)).Union(Shape.Circle(44, 35, 5));
        // Joined before outlining, so the fingers read as one silhouette; the arcs below then put
        // back the creases of two knuckles, with the same centres and radius.
        var hand = Shape.UnionAll(finger, palm, thumb, knuckles);
        r.DropShadow(hand, 2, 3, 3, 0.3f);
        r.Outline(hand, 2.0f);
        r.Fill(hand, Paint.Radial(24, 22, 40, Cream, Skin));
        r.Fill(Shape.Arc(31, 25, 5.5f, MathF.PI * 0.1f, MathF.PI * 0.7f, 1.4f).Union(Shape.Arc(38, 29, 5.5f, MathF.PI * 0.1f, MathF.PI * 0.7f, 1.4f)), SkinShade);
        r.Fill(Shape.Ellipse(15, 10, 3, 2).Rotate(-1.2f, 15, 10), White, 0.5f, 0.7f);
        // Turned by the palm's angle so it sits square to the wrist, and drawn last with its own
        // outline to lie over the palm.
        var cuff = Shape.RoundRect(28, 46, 50, 54, 3).Rotate(-0.35f, 39, 50);
        r.Outline(cuff, 1.8f);
        r.Fill(cuff, Amber); // a little cuff
    }
}
