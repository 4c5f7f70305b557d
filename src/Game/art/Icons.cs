/*
 * Draws button glyphs and lists them by name in All, the table through which the private drawing
 * methods are reached. Each glyph gets a raster and a paint from its caller and fills its main
 * shapes with that paint; accents such as the bulb's amber or the red off marks keep fixed
 * colours. Coordinates are absolute, so a glyph's place in the box is set by its own numbers.
 * Later fills cover earlier ones, which is why off marks and highlights come after the shapes they
 * lie on.
 */
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>The glyphs on the round buttons, drawn around (64, 58) in a 128-pixel box.</summary>
internal static class Icons
{
    /// <summary>
    /// A new glyph needs an entry here to be found. The on and off pairs share one method, with a
    /// lambda fixing the flag so that both fit the two-argument delegate.
    /// </summary>
    public static readonly (string name, Action<Raster, Paint> glyph)[] All =
    {
        ("back", Back), ("next", Next), ("skip", Skip), ("hint", Hint), ("replay", Replay),
        ("sound_on", (r, p) => Speaker(r, p, on: true)), ("sound_off", (r, p) => Speaker(r, p, on: false)),
        ("music_on", (r, p) => Note(r, p, on: true)), ("music_off", (r, p) => Note(r, p, on: false)),
        ("close", Close), ("home", Home), ("levels", Levels), ("play", Play), ("settings", Settings),
        ("share", Share), ("video", Video), ("rewind", Rewind),
    };

    /// <summary>
    /// Stroke thickness shared by the arrows and the close mark, so they look equally heavy; Replay
    /// uses one less.
    /// </summary>
    const float Line = 12f;

    static Shape Arrow(bool right)
    {
        // The sign mirrors the arrow about x = 64: the point is at 86 when facing right and at 42
        // when facing left.
        float s = right ? 1 : -1, cx = 64;
        return Shape.UnionAll(
            Shape.Capsule(cx - 22 * s, 58, cx + 20 * s, 58, Line),
            Shape.Capsule(cx + 22 * s, 58, cx + 4 * s, 40, Line),
            Shape.Capsule(cx + 22 * s, 58, cx + 4 * s, 76, Line));
    }

    static void Back(Raster r, Paint p) => r.Fill(Arrow(right: false), p);
    static void Next(Raster r, Paint p) => r.Fill(Arrow(right: true), p);

    static void Skip(Raster r, Paint p)
    {
        var a = Shape.Polygon(38, 40, 62, 58, 38, 76).Grow(3);
        // The triangle is 24 wide before growing but moves only 22, so the two marks overlap and
        // read as one run.
        var b = a.Move(22, 0);
        var bar = Shape.Capsule(89, 40, 89, 76, 9);
        r.Fill(Shape.UnionAll(a, b, bar), p);
    }

    /// <summary>Two marks pointing back, the skip's turned round without its bar: back a step, not to the start.</summary>
    static void Rewind(Raster r, Paint p)
    {
        var a = Shape.Polygon(66, 40, 42, 58, 66, 76).Grow(3);
        var b = a.Move(24, 0);
        r.Fill(a.Union(b), p);
    }

    static void Hint(Raster r, Paint p)
    {
        // a little lightbulb with rays
        var bulb = Shape.Circle(64, 52, 17).Union(Shape.Polygon(54, 60, 74, 60, 70, 74, 58, 74).Grow(1.5f));
        // Amber goes in first, so the rim stroked in the caller's paint covers its edge.
        r.Fill(bulb, Amber);
        r.Stroke(bulb, 6, p);
        r.Fill(Shape.Capsule(57, 81, 71, 81, 6), p);
        r.Fill(Shape.Capsule(60, 88, 68, 88, 5), p);
        r.Fill(Shape.Ellipse(58, 46, 4, 6), White, 1, 0.8f);
        foreach (var (ax, ay, bx, by) in new[] { (64f, 22f, 64f, 27f), (36f, 34f, 40f, 38f), (92f, 34f, 88f, 38f), (32f, 56f, 37f, 56f), (96f, 56f, 91f, 56f) })
            r.Fill(Shape.Capsule(ax, ay, bx, by, 5), p);
    }

    static void Replay(Raster r, Paint p)
    {
        // The arc sweeps 1.6π, or 288 degrees, and leaves a gap of 72 degrees around the top for
        // the arrow head.
        const float a0 = -MathF.PI * 0.35f, a1 = MathF.PI * 1.25f;
        r.Fill(Shape.Arc(64, 60, 22, a0, a1, Line - 1), p);
        // the arrow head at the start of the arc, pointing back along it
        var n = new System.Numerics.Vector2(MathF.Cos(a0), MathF.Sin(a0));
        // The direction of falling angle, at right angles to n, so the head points out of the
        // arc's start into the gap. The start is near (74, 40) and the tip near (62, 35).
        var d = new System.Numerics.Vector2(MathF.Sin(a0), -MathF.Cos(a0));
        // The 22 and the centre repeat the arc's own; change them together or the head comes
        // loose.
        var e = new System.Numerics.Vector2(64, 60) + n * 22;
        var tip = e + d * 13; var b0 = e - d * 3 + n * 13; var b1 = e - d * 3 - n * 13;
        r.Fill(Shape.Polygon(new[] { tip, b0, b1 }, 1.5f), p);
    }

    static void Speaker(Raster r, Paint p, bool on)
    {
        var box = Shape.RoundRect(32, 48, 46, 68, 2.5f);
        var cone = Shape.Polygon(42, 50, 62, 36, 62, 80, 42, 66).Grow(1.5f);
        r.Fill(box.Union(cone), p);
        if (on)
        {
            // Two waves round the cone's mouth, about 52 degrees up and down. When off, the cross
            // takes the same space to the right instead.
            r.Fill(Shape.Arc(62, 58, 12, -0.9f, 0.9f, 6), p);
            r.Fill(Shape.Arc(62, 58, 24, -0.9f, 0.9f, 6), p);
        }
        else Cross(r, 84, 58, 11);
    }

    static void Note(Raster r, Paint p, bool on)
    {
        var heads = Shape.Ellipse(47, 78, 9, 7).Rotate(-0.35f, 47, 78).Union(Shape.Ellipse(79, 72, 9, 7).Rotate(-0.35f, 79, 72));
        var stems = Shape.Capsule(54, 78, 54, 38, 5).Union(Shape.Capsule(86, 72, 86, 32, 5));
        var beam = Shape.Polygon(52, 36, 88, 28, 88, 38, 52, 46).Grow(0.8f);
        r.Fill(Shape.UnionAll(heads, stems, beam), p);
        // Comes after the note so that its cream edge cuts through the glyph.
        if (!on) Slash(r);
    }

    static void Close(Raster r, Paint p) =>
        r.Fill(Shape.Capsule(46, 40, 82, 76, Line).Union(Shape.Capsule(46, 76, 82, 40, Line)), p);

    static void Home(Raster r, Paint p)
    {
        var roof = Shape.Polygon(64, 30, 94, 58, 34, 58).Grow(2);
        var house = Shape.RoundRect(42, 54, 86, 84, 4);
        var door = Shape.RoundRect(58, 66, 70, 84, 3);
        // The door is cut out rather than painted, so the button shows through it. It ends at y =
        // 84 like the house, which leaves the doorway open below.
        r.Fill(roof.Union(house).Subtract(door), p);
        r.Fill(Shape.Rect(79, 32, 87, 48), p);
    }

    static void Levels(Raster r, Paint p)
    {
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                r.Fill(Shape.RoundRect(38 + i * 19, 32 + j * 19, 52 + i * 19, 46 + j * 19, 3.5f), p);
    }

    static void Play(Raster r, Paint p) => r.Fill(Shape.Polygon(50, 34, 86, 58, 50, 82).Grow(4), p);

    static void Settings(Raster r, Paint p)
    {
        Shape gear = Shape.Circle(64, 58, 21);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            // Each tooth is the top one turned by a multiple of 45 degrees. It reaches down to y =
            // 42 while the hub's top is at 37, so no gap opens between them.
            gear = gear.Union(Shape.RoundRect(59, 28, 69, 42, 2.5f).Rotate(a, 64, 58));
        }
        // The hole is cut after the teeth are joined, from the finished gear.
        r.Fill(gear.Subtract(Shape.Circle(64, 58, 9)), p);
    }

    static void Share(Raster r, Paint p)
    {
        var (a, b, c) = ((44f, 58f), (82f, 38f), (82f, 78f));
        r.Fill(Shape.Capsule(a.Item1, a.Item2, b.Item1, b.Item2, 6).Union(Shape.Capsule(a.Item1, a.Item2, c.Item1, c.Item2, 6)), p);
        // Dots go over the ends of the lines and hide the joints.
        foreach (var (x, y) in new[] { a, b, c }) r.Fill(Shape.Circle(x, y, 10), p);
    }

    static void Video(Raster r, Paint p)
    {
        var screen = Shape.RoundRect(34, 36, 94, 80, 8);
        r.Fill(screen, p);
        r.Fill(Shape.Polygon(56, 46, 76, 58, 56, 70).Grow(1.5f), Amber);
    }

    /// <summary>A red cross with a cream edge, for "off".</summary>
    static void Cross(Raster r, float cx, float cy, float s)
    {
        // s is half the cross's width, measured between stroke centres. The grown cream copy must
        // be filled before the red one, or it would cover it.
        var x = Shape.Capsule(cx - s, cy - s, cx + s, cy + s, 7).Union(Shape.Capsule(cx - s, cy + s, cx + s, cy - s, 7));
        r.Fill(x.Grow(3), Cream);
        r.Fill(x, Berry);
    }

    static void Slash(Raster r)
    {
        // Runs through (64, 58), the middle of the glyph, with the same cream-then-red order as
        // Cross.
        var s = Shape.Capsule(36, 30, 92, 86, 8);
        r.Fill(s.Grow(3.5f), Cream);
        r.Fill(s, Berry);
    }
}
