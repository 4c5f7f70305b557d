/*
 * Paints the trap and sprout pictures from geometric shapes. Register passes one SpriteArt per
 * picture to the caller's add, tying a name, a world size and a design size to the method that
 * paints it. Painters share no state, and Alarm and Cog each serve two pictures through a
 * parameter. Within a painter the order of calls matters: any shadow or backing glow comes first,
 * then one outline round the merged silhouette, then the fills from back to front, so later parts
 * cover the joints of earlier ones.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// Pictures of the traps and the pinch-zoom sprout: the carved wooden hand that sets traps off, the sliding spiked
/// ram and its catch plate, the alarm lamp dark and lit, a cog in two turns, a thistle puff, and the mushroom sprout
/// that grows under two fingers with its dotted ring.
/// </summary>
internal static class TrapSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;

    public static void Register(Action<SpriteArt> add)
    {
        // Design size is 100 units per world unit (0.5 by 0.5 gives 50 by 50), so outline widths
        // compare directly between pictures. Change both sizes together. Only the alarm glow
        // differs, with 100 units over 1.2.
        add(GameArt.World("trap_hand", 0.5f, 0.5f, Fine, 50, 50, WoodenHand));
        add(GameArt.World("trap_ram", 1.2f, 0.4f, Fine, 120, 40, Ram));
        add(GameArt.World("trap_plate", 1.0f, 0.3f, Fine, 100, 30, Plate));
        add(GameArt.World("trap_alarm", 0.5f, 0.6f, Fine, 50, 60, r => Alarm(r, lit: false)));
        add(GameArt.World("trap_alarm_lit", 0.5f, 0.6f, Fine, 50, 60, r => Alarm(r, lit: true)));
        add(GameArt.World("trap_alarm_glow", 1.2f, 1.2f, GameArt.PixelsPerUnit, 100, 100, AlarmGlow));
        add(GameArt.World("trap_cog_a", 0.6f, 0.6f, Fine, 60, 60, r => Cog(r, 0f)));
        // The teeth repeat every π/4, so a turn of π/8 is half a step and puts this cog's teeth
        // where the other's gaps are.
        add(GameArt.World("trap_cog_b", 0.6f, 0.6f, Fine, 60, 60, r => Cog(r, MathF.PI / 8)));
        add(GameArt.World("trap_puff", 0.6f, 0.6f, Fine, 60, 60, Puff));
        add(GameArt.World("zoom_sprout", 0.6f, 0.5f, Fine, 60, 50, Sprout));
        add(GameArt.World("zoom_ring", 0.9f, 0.9f, Fine, 90, 90, Ring));
    }

    static void WoodenHand(Raster r)
    {
        // an open carved hand, fingers up, on a little wrist peg
        var palm = Shape.RoundRect(13, 20, 37, 42, 8);
        var fingers = Shape.UnionAll(Shape.Capsule(17, 22, 16, 9, 6.5f), Shape.Capsule(23, 21, 23, 5, 6.5f),
            Shape.Capsule(29, 21, 30, 6, 6.5f), Shape.Capsule(35, 24, 37, 11, 6f));
        var thumb = Shape.Capsule(14, 33, 6, 24, 6.5f);
        var peg = Shape.RoundRect(19, 40, 31, 48, 2.5f);
        // The peg stays out of this shape because it has its own brass fill, but it joins the
        // shadow and outline below so that no line is drawn across the wrist.
        var hand = Shape.UnionAll(palm, fingers, thumb);
        r.DropShadow(hand.Union(peg), 1.5f, 2, 2, 0.3f);
        r.Outline(hand.Union(peg), 1.9f);
        r.Fill(peg, Paint.Linear(19, 0, 31, 0, BrassDark, Brass));
        // Painted after the peg: the palm reaches y 42 and the peg starts at y 40, so the hand
        // covers the overlap.
        r.Fill(hand, Paint.Radial(20, 16, 34, (0f, WoodLight), (0.6f, Wood), (1f, WoodDark)));
        r.Crescent(hand, 3, 3, WoodDark, opacity: 0.5f);
        foreach (var (x, y) in new[] { (16.5f, 14f), (23f, 11f), (29.5f, 12f) })
            r.Fill(Shape.Capsule(x - 1.5f, y, x + 1.5f, y, 1.1f), WoodGrain, 0, 0.7f);
        r.Fill(Shape.Capsule(21, 27, 30, 30, 1.6f), WoodGrain, 0.5f, 0.6f);
    }

    static void Ram(Raster r)
    {
        // an iron-shod beam with a row of spikes along its top
        var beam = Shape.RoundRect(2, 20, 118, 36, 4);
        // Spikes are 12 wide at a pitch of 17, leaving gaps of 5; spike 1 runs from x 25 to 37
        // with its tip at 31. Their base at y 21 lies one unit below the beam's top at y 20, so
        // the union has no seam, and the beam's later fill hides that unit.
        var spikes = Shape.UnionAll(Enumerable.Range(0, 7).Select(i =>
            Shape.Polygon(8 + i * 17f, 21, 20 + i * 17f, 21, 14 + i * 17f, 3)).ToArray());
        r.Outline(beam.Union(spikes), 1.8f);
        r.Fill(spikes, Paint.Linear(0, 3, 0, 21, IronLight, Iron));
        r.Fill(beam, Paint.Linear(0, 20, 0, 36, WoodLight, WoodDark));
        // Cutting the iron end to the beam keeps the beam's rounded corners; a bare rectangle
        // would poke out of them.
        r.Fill(Shape.Rect(2, 20, 12, 36).Intersect(beam), Iron);
        r.Fill(Shape.Rect(108, 20, 118, 36).Intersect(beam), Iron);
        foreach (float x in new[] { 7f, 113f }) r.Fill(Shape.Circle(x, 28, 1.6f), IronDark);
        // Gives five grain strokes, starting at x 22, 40, 58, 76 and 94. The last ends near 102,
        // short of the iron end that begins at 108.
        for (float x = 22; x < 104; x += 18) r.Fill(Shape.Capsule(x, 25, x + 8, 25, 1f), WoodGrain, 0, 0.7f);
    }

    static void Plate(Raster r)
    {
        // a brass catch plate in a stone-dark frame: where the hand must land
        var frame = Shape.RoundRect(2, 8, 98, 28, 4);
        var plate = Shape.RoundRect(12, 4, 88, 14, 3);
        r.Outline(frame.Union(plate), 1.8f);
        r.Fill(frame, Paint.Linear(0, 8, 0, 28, Iron, IronDark));
        // The plate spans y 4 to 14 and the frame starts at y 8, so filling the plate second makes
        // it stand 4 units proud of the frame.
        r.Fill(plate, Paint.Linear(0, 4, 0, 14, Brass, BrassDark));
        r.Fill(Shape.Capsule(16, 6.5f, 84, 6.5f, 1.4f), Cream, 0, 0.55f);
        foreach (float x in new[] { 8f, 92f }) r.Fill(Shape.Circle(x, 18, 1.8f), IronLight);
    }

    static void Alarm(Raster r, bool lit)
    {
        // Must come before the bell is painted, or the glow would wash over it instead of shining
        // from behind.
        if (lit) r.Glow(25, 24, 24, Glow, 0.6f, 1.8f);
        var bracket = Shape.RoundRect(21, 44, 29, 58, 2);
        // The dome's circle spans x 16 to 34, exactly the top edge of the tapered body, so the two
        // join without a step.
        var bell = Shape.Polygon(12, 40, 38, 40, 34, 18, 16, 18).Union(Shape.Circle(25, 18, 9));
        var rim = Shape.RoundRect(9, 38, 41, 44, 3);
        var clapper = Shape.Circle(25, 46, 3.2f);
        r.Outline(Shape.UnionAll(bracket, bell, rim, clapper), 1.9f);
        r.Fill(bracket, Paint.Linear(21, 0, 29, 0, IronLight, IronDark));
        r.Fill(bell, lit ? Paint.Radial(22, 22, 22, (0f, EmberCore), (0.5f, EmberHot), (1f, Palette.Ember))
                         : Paint.Linear(14, 0, 38, 0, Brass, BrassDark));
        r.Fill(rim, lit ? EmberDeep : BrassDark);
        r.Fill(clapper, Iron);
        r.Fill(Shape.Capsule(19, 17, 18, 34, 2.2f), White, 0.5f, lit ? 0.6f : 0.3f);
        r.Fill(Shape.Circle(25, 8, 2.5f), IronDark);
    }

    static void AlarmGlow(Raster r)
    {
        r.Glow(50, 50, 50, EmberDeep, 0.4f, 1.6f);
        r.Glow(50, 50, 22, EmberHot, 0.5f, 1.5f);
    }

    static void Cog(Raster r, float turn)
    {
        // One tooth is built at the top and turned about the centre in steps of 45 degrees. It
        // reaches in to 16 units from the centre while the wheel's radius is 20, so each tooth
        // stays rooted in the disc.
        var teeth = Shape.UnionAll(Enumerable.Range(0, 8).Select(i =>
            Shape.RoundRect(26, 2, 34, 14, 2).Rotate(turn + i * MathF.PI / 4, 30, 30)).ToArray());
        // Subtract comes last so that the hub hole is cut from disc and teeth together.
        var wheel = Shape.Circle(30, 30, 20).Union(teeth).Subtract(Shape.Circle(30, 30, 6));
        r.Outline(wheel, 1.9f);
        r.Fill(wheel, Paint.Radial(24, 22, 30, (0f, IronLight), (0.7f, Iron), (1f, IronDark)));
        r.Crescent(Shape.Circle(30, 30, 20), 2, 2, IronDark, opacity: 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // The dark spots include turn, so they move with the teeth.
            float a = turn + i * MathF.PI / 2 + MathF.PI / 4;
            r.Fill(Shape.Circle(30 + 12 * MathF.Cos(a), 30 + 12 * MathF.Sin(a), 3), IronDark);
        }
        // A band 2 wide on the hole's edge covers radius 5 to 7, which hides the cut and leaves
        // the middle open.
        r.Fill(Shape.Circle(30, 30, 6).Ring(2), Brass);
    }

    static void Puff(Raster r)
    {
        // a thistle puff: a soft core with thorny rays
        var rays = Shape.UnionAll(Enumerable.Range(0, 12).Select(i =>
        {
            float a = i * MathF.PI / 6;
            // Each ray starts at the centre and its round end reaches 28.2 units out, inside the
            // 30 available. The core, filled later, hides the inner 15.
            return Shape.Capsule(30, 30, 30 + 27 * MathF.Cos(a), 30 + 27 * MathF.Sin(a), 2.4f);
        }).ToArray());
        var core = Shape.Circle(30, 30, 15);
        r.Outline(rays.Union(core), 1.6f);
        r.Fill(rays, Thorn);
        r.Fill(core, Paint.Radial(25, 25, 18, (0f, MossLight), (0.6f, Bramble), (1f, BrambleDark)));
        foreach (var (x, y) in new[] { (24f, 26f), (33f, 24f), (30f, 35f), (22f, 33f), (37f, 32f) })
            r.Fill(Shape.Circle(x, y, 1.6f), Berry, 0, 0.9f);
    }

    static void Sprout(Raster r)
    {
        // a small mushroom with a wide, soft cap: spread it to grow a cap that holds the ember
        var stem = Shape.RoundRect(24, 24, 36, 48, 5);
        // The ellipse alone would hang down to y 37. It is cut at y 28 first, and only then joined
        // to the rounded bar that forms the cap's lip; the stem's top at y 24 is hidden under it.
        var cap = Shape.Ellipse(30, 22, 27, 15).Intersect(Shape.Rect(0, 0, 60, 28)).Union(Shape.RoundRect(3, 20, 57, 28, 4));
        r.DropShadow(cap.Union(stem), 1.5f, 2, 2, 0.3f);
        r.Outline(cap.Union(stem), 1.9f);
        r.Fill(stem, Paint.Linear(24, 0, 36, 0, Cream, CreamShade));
        r.Fill(cap, Paint.Radial(22, 12, 36, (0f, AmberLight), (0.6f, Scarf), (1f, EmberRim)));
        foreach (var (x, y, s) in new[] { (18f, 15f, 3.2f), (31f, 10f, 2.6f), (43f, 16f, 3f), (26f, 21f, 2f) })
            r.Fill(Shape.Circle(x, y, s), Cream, 0, 0.9f);
        r.Fill(Shape.Capsule(5, 26, 55, 26, 2), EmberRim, 0, 0.6f);
    }

    static void Ring(Raster r)
    {
        // a dotted ring with two small arrows pointing out: this can be spread
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            r.Fill(Shape.Circle(45 + 38 * MathF.Cos(a), 45 + 38 * MathF.Sin(a), 2.4f), Cream, 0.5f, 0.8f);
        }
        foreach (float s in new[] { -1f, 1f })
        {
            float x = 45 + s * 30;
            // The sign s mirrors the arrow: -1 gives a base at x 15 and a tip at 7, and 1 gives 75
            // and 83. Mirroring also flips the winding, which Polygon accepts either way.
            var arrow = Shape.Polygon(x, 39, x, 51, x + s * 8, 45);
            r.Fill(arrow, AmberLight, 0.5f, 0.9f);
        }
    }
}
