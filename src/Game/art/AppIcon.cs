using Knotwick.Engine;
using Knotwick.Game.Art;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game;

/// <summary>
/// The game's icon: the ember glowing in its lantern, hung from a short rope on a tile of dusk sky. One drawing in a
/// 100-unit box for every size, from the window's 16-pixel corner to the 1024 pixels of a dock; the small sizes leave
/// out the stars and draw the outlines a little heavier, so the lantern still reads.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the system folders and icon files want (the hicolor theme, the .ico and the .icns).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512, 1024 };

    public static PixelImage Draw(int size)
    {
        if (size < 8 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), $"an icon of {size} pixels is not drawn (8 to 4096)");
        var r = new Raster(size, size, size / 100f);
        bool small = size <= 32;
        float line = small ? 3.2f : 2.2f;

        // the tile of dusk sky, with a warm haze low down where the lantern hangs
        var tile = Shape.RoundRect(5, 5, 95, 95, 21);
        r.DropShadow(tile, 0, 1.5f, 2.5f, 0.35f);
        r.Fill(tile, Paint.Linear(0, 5, 0, 95, (0f, SkyTop), (0.45f, SkyHigh), (0.8f, SkyMid), (1f, SkyLow)));
        if (!small)
            foreach (var (x, y, s) in new[] { (19f, 20f, 1.6f), (80f, 16f, 1.2f), (85f, 42f, 1.0f), (14f, 48f, 1.1f), (27f, 33f, 0.8f) })
                r.Fill(Shape.Star(x, y, s * 1.9f, s * 0.8f, 4), Star, 0.4f, 0.85f);
        r.Stroke(tile, 1.6f, Outline, 0.8f);
        r.Glow(50, 60, 44, Glow, 0.55f, 1.7f);

        // the rope it hangs from, knotted at the loop
        var rope = Shape.Capsule(50, 5, 50, 17, small ? 4.5f : 3.6f);
        r.Outline(rope, line * 0.7f);
        r.Fill(rope, Paint.Linear(47, 0, 53, 0, (0f, RopeShade), (0.45f, Palette.Rope), (1f, RopeDark)));

        // the lantern: loop, cap, glass, foot (as the lanterns of the levels, drawn larger)
        var loop = Shape.Circle(50, 19.5f, 4.6f).Ring(3f);
        var cap = Shape.Polygon(38, 27, 62, 27, 70, 37, 30, 37).Grow(1.2f).Union(Shape.RoundRect(44, 23, 56, 28, 2));
        var glass = Shape.RoundRect(31, 37, 69, 79, 7);
        var foot = Shape.RoundRect(26, 79, 74, 87, 3.5f).Union(Shape.RoundRect(34, 86, 66, 91, 3));
        r.Outline(Shape.UnionAll(loop, cap, glass, foot), line);
        r.Fill(loop, IronLight);
        r.Fill(glass, Paint.Radial(50, 59, 32, (0f, EmberHot), (0.4f, Palette.Ember), (0.78f, EmberDeep), (1f, EmberRim)));

        // the ember inside, a hot ball with its light on the glass
        r.Glow(50, 59, 22, EmberCore, 0.6f, 1.6f);
        var ember = Shape.Circle(50, 59, 12.5f);
        r.Outline(ember, small ? 1.8f : 1.3f, EmberRim, 0.85f);
        r.Fill(ember, Paint.Radial(46.5f, 55, 15, (0f, EmberCore), (0.3f, EmberHot), (0.7f, Palette.Ember), (1f, EmberDeep)));
        r.Crescent(ember, -2.5f, -2.5f, EmberDeep, 1f, 0.5f);
        r.Fill(Shape.Ellipse(45.5f, 54.5f, 3.4f, 2.2f).Rotate(-0.6f, 45.5f, 54.5f), White, 0.6f, 0.8f);

        // a reflection and the frame bars over the glass
        r.Fill(Shape.Capsule(37, 43, 37, 72, 3.2f), White, 1f, 0.3f);
        var bars = Shape.UnionAll(Shape.Capsule(31, 38, 31, 79, 4.2f), Shape.Capsule(69, 38, 69, 79, 4.2f));
        r.Fill(bars, Iron);
        r.Fill(cap, Paint.Linear(0, 23, 0, 37, IronLight, IronDark));
        r.Fill(foot, Paint.Linear(0, 79, 0, 91, IronLight, IronDark));
        if (!small) r.Fill(Shape.Capsule(34, 30, 63, 30, 1.4f).Intersect(cap.Grow(-1.2f)), White, opacity: 0.3f);
        return r.ToImage();
    }
}
