using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knotwick.Game.Art;

/// <summary>
/// A filled region described by its signed distance and a bounding box (design units, y down). Edges are
/// anti-aliased from the distance, so shapes stay smooth at any raster scale.
/// </summary>
public readonly struct Shape
{
    public Shape(DistanceFn distance, float x0, float y0, float x1, float y1)
    {
        Distance = distance;
        X0 = x0; Y0 = y0; X1 = x1; Y1 = y1;
    }

    public DistanceFn Distance { get; }
    public float X0 { get; }
    public float Y0 { get; }
    public float X1 { get; }
    public float Y1 { get; }

    public static Shape Circle(float cx, float cy, float r) =>
        new((x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    /// <summary>An ellipse (the distance is approximate away from the edge, exact enough for smooth edges).</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        float k = MathF.Min(rx, ry);
        return new((x, y) =>
        {
            float u = (x - cx) / rx, v = (y - cy) / ry;
            float l = MathF.Sqrt(u * u + v * v);
            if (l < 1e-5f) return -k;
            // first-order distance: value over gradient length
            float gx = u / (rx * l), gy = v / (ry * l);
            return (l - 1f) / MathF.Sqrt(gx * gx + gy * gy);
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    /// <summary>A rectangle from (x0, y0) to (x1, y1) with corners rounded by <paramref name="r"/>.</summary>
    public static Shape RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hx = (x1 - x0) * 0.5f, hy = (y1 - y0) * 0.5f;
        r = MathF.Min(r, MathF.Min(hx, hy));
        return new((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x0, y0, x1, y1);
    }

    public static Shape Rect(float x0, float y0, float x1, float y1) => RoundRect(x0, y0, x1, y1, 0);

    /// <summary>A line from a to b with round ends, <paramref name="width"/> across.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float width)
    {
        float r = width * 0.5f;
        float dx = bx - ax, dy = by - ay;
        float len2 = MathF.Max(dx * dx + dy * dy, 1e-8f);
        return new((x, y) =>
        {
            float px = x - ax, py = y - ay;
            float t = Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
            float ex = px - dx * t, ey = py - dy * t;
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>A closed polygon through the points (either winding); <paramref name="round"/> rounds it outward.</summary>
    public static Shape Polygon(IReadOnlyList<Vector2> points, float round = 0)
    {
        var p = points.ToArray();
        int n = p.Length;
        float x0 = p.Min(v => v.X), y0 = p.Min(v => v.Y), x1 = p.Max(v => v.X), y1 = p.Max(v => v.Y);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            float dx0 = x - p[0].X, dy0 = y - p[0].Y;
            float d = dx0 * dx0 + dy0 * dy0;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float ex = p[j].X - p[i].X, ey = p[j].Y - p[i].Y;
                float wx = x - p[i].X, wy = y - p[i].Y;
                float t = Math.Clamp((wx * ex + wy * ey) / MathF.Max(ex * ex + ey * ey, 1e-8f), 0f, 1f);
                float bx = wx - ex * t, by = wy - ey * t;
                d = MathF.Min(d, bx * bx + by * by);
                if ((p[i].Y > y) != (p[j].Y > y) && x < (p[j].X - p[i].X) * (y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                    inside = !inside;
            }
            return (inside ? -MathF.Sqrt(d) : MathF.Sqrt(d)) - round;
        }, x0 - round, y0 - round, x1 + round, y1 + round);
    }

    public static Shape Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(pts);
    }

    /// <summary>A regular star with <paramref name="points"/> tips, tips at <paramref name="outer"/>, dips at <paramref name="inner"/>.</summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points = 5, float round = 0)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts, round);
    }

    /// <summary>An arc of a ring (angles in radians, clockwise on screen from +x), <paramref name="width"/> across, round ends.</summary>
    public static Shape Arc(float cx, float cy, float radius, float from, float to, float width)
    {
        float r = width * 0.5f;
        float mid = (from + to) * 0.5f, half = MathF.Abs(to - from) * 0.5f;
        float ax = cx + radius * MathF.Cos(from), ay = cy + radius * MathF.Sin(from);
        float bx = cx + radius * MathF.Cos(to), by = cy + radius * MathF.Sin(to);
        return new((x, y) =>
        {
            float px = x - cx, py = y - cy;
            float ang = MathF.Atan2(py, px);
            float delta = MathF.IEEERemainder(ang - mid, MathF.Tau);
            if (MathF.Abs(delta) <= half) return MathF.Abs(MathF.Sqrt(px * px + py * py) - radius) - r;
            float da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
            float db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
            return MathF.Min(da, db) - r;
        }, cx - radius - r, cy - radius - r, cx + radius + r, cy + radius + r);
    }

    public Shape Union(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new((x, y) => MathF.Min(a(x, y), b(x, y)), MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    }

    public static Shape UnionAll(params Shape[] shapes)
    {
        var s = shapes[0];
        for (int i = 1; i < shapes.Length; i++) s = s.Union(shapes[i]);
        return s;
    }

    public Shape Subtract(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new((x, y) => MathF.Max(a(x, y), -b(x, y)), X0, Y0, X1, Y1);
    }

    public Shape Intersect(Shape o)
    {
        var a = Distance; var b = o.Distance;
        return new((x, y) => MathF.Max(a(x, y), b(x, y)), MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    }

    /// <summary>The shape grown outward by <paramref name="r"/> (shrunk when negative); corners round off.</summary>
    public Shape Grow(float r)
    {
        var a = Distance;
        return new((x, y) => a(x, y) - r, X0 - r, Y0 - r, X1 + r, Y1 + r);
    }

    /// <summary>Only the band of <paramref name="width"/> along the edge.</summary>
    public Shape Ring(float width)
    {
        var a = Distance; float h = width * 0.5f;
        return new((x, y) => MathF.Abs(a(x, y)) - h, X0 - h, Y0 - h, X1 + h, Y1 + h);
    }

    public Shape Move(float dx, float dy)
    {
        var a = Distance;
        return new((x, y) => a(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    }

    /// <summary>Turned by <paramref name="radians"/> (clockwise on screen) about (cx, cy).</summary>
    public Shape Rotate(float radians, float cx, float cy)
    {
        var a = Distance;
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        // the bounding box of the turned box
        float[] xs = { X0, X1, X1, X0 }, ys = { Y0, Y0, Y1, Y1 };
        float nx0 = float.MaxValue, ny0 = float.MaxValue, nx1 = float.MinValue, ny1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = xs[i] - cx, py = ys[i] - cy;
            float rx = cx + px * c - py * s, ry = cy + px * s + py * c;
            nx0 = MathF.Min(nx0, rx); ny0 = MathF.Min(ny0, ry); nx1 = MathF.Max(nx1, rx); ny1 = MathF.Max(ny1, ry);
        }
        return new((x, y) =>
        {
            float px = x - cx, py = y - cy;
            return a(cx + px * c + py * s, cy - px * s + py * c);
        }, nx0, ny0, nx1, ny1);
    }
}
