/*
 * Draws four device pictures in code, each by a method that Register hands over as a callback
 * taking a Raster. Every method builds its shapes first and then paints them back to front, so a
 * later fill covers an earlier one and the order of calls decides what shows. Coordinates are
 * design units with y down, and colours come from Palette.
 */
using System.Numerics;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// Pictures of the self-running devices: the thorn wheel that shuttles along its rail, the lift's travel arrow and
/// its shaft.
/// </summary>
internal static class MovingDeviceSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;

    public static void Register(Action<Engine.SpriteArt> add)
    {
        // The two design sizes are a hundred times the world sizes (0.9 and 90, 0.16 and 16); the
        // drawing coordinates must suit them.
        add(GameArt.World("thornwheel", 0.9f, 0.9f, Fine, 90, 90, ThornWheel));
        add(GameArt.World("trap_rail", 1.2f, 0.16f, Fine, 120, 16, Rail));
        add(GameArt.World("lift_arrow", 0.3f, 0.3f, Fine, 30, 30, LiftArrow));
        add(GameArt.World("lift_shaft", 0.2f, 1.2f, Fine, 20, 120, LiftShaft));
    }

    static void ThornWheel(Raster r)
    {
        // a ring of bramble around an iron hub, thorns all round: it reads as spinning even when still
        var ring = Shape.Circle(45, 45, 30).Ring(9);
        var thorns = new List<Shape>();
        for (int i = 0; i < 12; i++)
        {
            // Thorn 0 has a = 0: its base runs from (78, 49.5) to (78, 40.5) and its tip is (89,
            // 45). The base lies at radius 33, inside the ring's band of 25.5 to 34.5, so no gap
            // opens between them.
            float a = MathF.Tau * i / 12f, ox = MathF.Cos(a), oy = MathF.Sin(a);
            float bx = 45 + ox * 33, by = 45 + oy * 33;
            thorns.Add(Shape.Polygon(new[]
            {
                new Vector2(bx - oy * 4.5f, by + ox * 4.5f), new Vector2(bx + oy * 4.5f, by - ox * 4.5f),
                new Vector2(45 + ox * 44, 45 + oy * 44),
            }));
        }
        var spikes = Shape.UnionAll(thorns.ToArray());
        var spokes = Shape.UnionAll(
            Shape.Capsule(45, 20, 45, 70, 4), Shape.Capsule(20, 45, 70, 45, 4),
            Shape.Capsule(27, 27, 63, 63, 3.4f), Shape.Capsule(63, 27, 27, 63, 3.4f));
        var hub = Shape.Circle(45, 45, 8);
        r.DropShadow(ring.Union(spikes), 2, 3, 3, 0.3f);
        // One outline round the union keeps dark seams from forming where the parts meet; it must
        // precede their fills.
        r.Outline(Shape.UnionAll(ring, spikes, hub), 1.8f);
        r.Fill(spikes, Thorn);
        r.Fill(spokes, IronDark);
        // The ring spans only about 0.64 to 0.86 of this 40-unit gradient, so it shows mostly the
        // outer colour.
        r.Fill(ring, Paint.Radial(45, 45, 40, BrambleDark, Bramble));
        for (int i = 0; i < 6; i++)
        {
            // The 0.3 turns the moss by 18 degrees, so no streak starts at a thorn's angle.
            float a = MathF.Tau * (i + 0.3f) / 6f;
            r.Fill(Shape.Arc(45, 45, 30, a, a + 0.6f, 2.2f), Moss, 0.5f, 0.55f);
        }
        r.Fill(hub, Paint.Radial(43, 43, 9, IronLight, Iron));
        r.Fill(Shape.Circle(45, 45, 2.6f), Brass);
        foreach (var (x, y) in new[] { (45f, 15f), (75f, 45f), (45f, 75f), (15f, 45f) })
        {
            // A disc one unit larger goes under each berry as its rim.
            r.Fill(Shape.Circle(x, y, 3f).Grow(1), Outline, 0, 0.8f);
            r.Fill(Shape.Circle(x, y, 3f), Berry);
        }
    }

    static void Rail(Raster r)
    {
        var bar = Shape.RoundRect(1, 4, 119, 12, 4);
        r.Outline(bar, 1.4f);
        r.Fill(bar, Paint.Linear(0, 4, 0, 12, IronLight, IronDark));
        // Gives six rivets, at x = 10 to 110, centred on the bar.
        for (float x = 10; x < 115; x += 20) r.Fill(Shape.Circle(x, 8, 1.6f), Brass, 0.3f, 0.9f);
    }

    static void LiftArrow(Raster r)
    {
        // an amber chevron on a dark plate: it points up while the lift rises and, mirrored, down on the way back
        var plate = Shape.RoundRect(2, 2, 28, 28, 6);
        var chevron = Shape.Polygon(15, 6, 25, 17, 19, 17, 19, 24, 11, 24, 11, 17, 5, 17);
        r.Outline(plate, 1.4f);
        r.Fill(plate, Paint.Linear(0, 2, 0, 28, Iron, IronDark));
        // Lit before the chevron is filled, so the glow tints the plate and leaves the arrow
        // crisp.
        r.Glow(15, 15, 14, Glow, 0.35f, 1.8f);
        r.Fill(chevron, Paint.Linear(0, 6, 0, 24, EmberCore, Amber));
    }

    static void LiftShaft(Raster r)
    {
        var rail = Shape.RoundRect(6, 0, 14, 120, 3);
        r.Fill(rail, Paint.Linear(6, 0, 14, 0, WoodLight, WoodDark));
        for (float y = 8; y < 120; y += 16) r.Fill(Shape.Capsule(6, y, 14, y, 1.2f), IronDark, 0, 0.7f);
        r.Outline(rail, 1.2f, null, 0.6f);
    }
}
