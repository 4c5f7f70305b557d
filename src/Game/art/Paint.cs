/*
 * Gives Raster one way to ask for a colour at a point, whether flat or graded. The factories build
 * linear or radial paints, whose At methods reduce the point to a fraction t and pass it to
 * Sample.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>What a shape is filled with: a colour at each point (design units).</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    /// <summary>
    /// Lets callers pass a plain Color to Raster.Fill, which recognises SolidPaint and skips At for
    /// each pixel.
    /// </summary>
    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Linear(float x0, float y0, float x1, float y1, params (float t, Color c)[] stops) =>
        new LinearPaint(x0, y0, x1, y1, stops);

    public static Paint Linear(float x0, float y0, float x1, float y1, Color a, Color b) =>
        new LinearPaint(x0, y0, x1, y1, new[] { (0f, a), (1f, b) });

    public static Paint Radial(float cx, float cy, float r, params (float t, Color c)[] stops) =>
        new RadialPaint(cx, cy, r, stops);

    public static Paint Radial(float cx, float cy, float r, Color a, Color b) =>
        new RadialPaint(cx, cy, r, new[] { (0f, a), (1f, b) });

    /// <summary>The colour at <paramref name="t"/> along sorted stops (clamped at both ends).</summary>
    public static Color Sample((float t, Color c)[] stops, float t)
    {
        // Needs at least one stop. At t = 0.25 between stops 0 and 1, the blend is a quarter of
        // the way.
        if (t <= stops[0].t) return stops[0].c;
        for (int i = 1; i < stops.Length; i++)
        {
            if (t <= stops[i].t)
            {
                var (t0, c0) = stops[i - 1];
                var (t1, c1) = stops[i];
                return Color.Lerp(c0, c1, (t - t0) / MathF.Max(t1 - t0, 1e-6f));
            }
        }
        return stops[^1].c;
    }
}
