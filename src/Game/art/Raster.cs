using System.Numerics;
using System.Runtime.CompilerServices;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>
/// A small drawing surface for the game's pictures. Shapes are given in design units (y down) and drawn at
/// <see cref="Scale"/> pixels per unit, with edges anti-aliased from their signed distance. Colours are kept
/// premultiplied while drawing and handed out as straight-alpha RGBA.
/// </summary>
public sealed class Raster
{
    private readonly float[] _px; // premultiplied r, g, b, a

    public Raster(int width, int height, float scale = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a raster must have a positive size, not {width}x{height}");
        Width = width;
        Height = height;
        Scale = scale;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels per design unit.</summary>
    public float Scale { get; }
    /// <summary>Width and height in design units.</summary>
    public float W => Width / Scale;
    public float H => Height / Scale;

    /// <summary>Fills a shape; <paramref name="feather"/> (design units) softens its edge beyond one pixel.</summary>
    public void Fill(Shape s, Paint paint, float feather = 0f, float opacity = 1f)
    {
        float f = MathF.Max(1f, feather * Scale);
        int x0 = Math.Max(0, (int)MathF.Floor(s.X0 * Scale - f));
        int y0 = Math.Max(0, (int)MathF.Floor(s.Y0 * Scale - f));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(s.X1 * Scale + f));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(s.Y1 * Scale + f));
        var dist = s.Distance;
        var solid = paint as SolidPaint;
        float inv = 1f / Scale;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Row(int y)
        {
            float dy = (y + 0.5f) * inv;
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f) * inv;
                float d = dist(dx, dy) * Scale;
                float cov = Coverage(d, f);
                if (cov <= 0f) continue;
                var c = solid?.Colour ?? paint.At(dx, dy);
                Blend(x, y, c, cov * opacity);
            }
        }
        Rows(y0, y1, (long)(x1 - x0) * (y1 - y0), Row);
    }

    /// <summary>Runs a row at a time; big areas on several threads (each row touches only its own pixels).</summary>
    private static void Rows(int y0, int y1, long area, Action<int> row)
    {
        if (area >= ParallelArea && y1 - y0 >= 8) Parallel.For(y0, y1, row);
        else for (int y = y0; y < y1; y++) row(y);
    }

    private const long ParallelArea = 48_000;

    /// <summary>Paints the whole surface.</summary>
    public void FillAll(Paint paint)
    {
        float inv = 1f / Scale;
        var rowColour = paint is LinearPaint { IsVertical: true } lin ? lin : null;
        Rows(0, Height, (long)Width * Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float fy = (y + 0.5f) * inv;
            if (rowColour is not null)
            {
                var c = rowColour.At(0, fy);
                for (int x = 0; x < Width; x++) Blend(x, y, c, 1f);
            }
            else
                for (int x = 0; x < Width; x++) Blend(x, y, paint.At((x + 0.5f) * inv, fy), 1f);
        });
    }

    /// <summary>The soft dark outline: the shape grown by <paramref name="width"/>, drawn before its fill.</summary>
    public void Outline(Shape s, float width, Color? colour = null, float opacity = 0.92f) =>
        Fill(s.Grow(width), colour ?? Palette.Outline, feather: width * 0.35f, opacity: opacity);

    /// <summary>A band of <paramref name="width"/> centred on the shape's edge.</summary>
    public void Stroke(Shape s, float width, Paint paint, float opacity = 1f) => Fill(s.Ring(width), paint, 0f, opacity);

    /// <summary>A blurred shadow of the shape, offset by (dx, dy).</summary>
    public void DropShadow(Shape s, float dx, float dy, float blur, float opacity = 0.45f) =>
        Fill(s.Move(dx, dy), Palette.Shadow, feather: blur, opacity: opacity);

    /// <summary>
    /// The part of the shape not covered by itself moved by (dx, dy): a crescent along one side, used for
    /// shading and rim light inside a shape.
    /// </summary>
    public void Crescent(Shape s, float dx, float dy, Paint paint, float feather = 0f, float opacity = 1f) =>
        Fill(s.Subtract(s.Move(dx, dy)), paint, feather, opacity);

    /// <summary>A round glow fading from <paramref name="colour"/> at the centre to clear at <paramref name="r"/>.</summary>
    public void Glow(float cx, float cy, float r, Color colour, float strength = 1f, float falloff = 2f)
    {
        int x0 = Math.Max(0, (int)MathF.Floor((cx - r) * Scale)), x1 = Math.Min(Width, (int)MathF.Ceiling((cx + r) * Scale));
        int y0 = Math.Max(0, (int)MathF.Floor((cy - r) * Scale)), y1 = Math.Min(Height, (int)MathF.Ceiling((cy + r) * Scale));
        float inv = 1f / Scale;
        Rows(y0, y1, (long)(x1 - x0) * (y1 - y0), [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            float dy = (y + 0.5f) * inv - cy;
            for (int x = x0; x < x1; x++)
            {
                float dx = (x + 0.5f) * inv - cx;
                float t = MathF.Sqrt(dx * dx + dy * dy) / r;
                if (t >= 1f) continue;
                float u = 1f - t;
                Blend(x, y, colour, (falloff == 2f ? u * u : MathF.Pow(u, falloff)) * strength);
            }
        });
    }

    /// <summary>
    /// Draws a picture through <paramref name="toRaster"/>, a matrix from the picture's pixels (x right, y down)
    /// to this raster's pixels, sampled bilinearly; <paramref name="tint"/> multiplies it. With
    /// <paramref name="clampEdges"/> the edge pixels repeat outward (for pieces drawn edge to edge).
    /// </summary>
    public void DrawImage(PixelImage img, Matrix3x2 toRaster, Color? tint = null, bool clampEdges = false)
    {
        if (!Matrix3x2.Invert(toRaster, out var back)) return;
        var t = tint ?? Color.White;
        Span<Vector2> corners = stackalloc Vector2[]
        {
            Vector2.Transform(Vector2.Zero, toRaster), Vector2.Transform(new Vector2(img.Width, 0), toRaster),
            Vector2.Transform(new Vector2(0, img.Height), toRaster), Vector2.Transform(new Vector2(img.Width, img.Height), toRaster)
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners) { minX = MathF.Min(minX, c.X); minY = MathF.Min(minY, c.Y); maxX = MathF.Max(maxX, c.X); maxY = MathF.Max(maxY, c.Y); }
        int x0 = Math.Max(0, (int)MathF.Floor(minX)), y0 = Math.Max(0, (int)MathF.Floor(minY));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(maxX)), y1 = Math.Min(Height, (int)MathF.Ceiling(maxY));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), back);
                float fx = p.X - 0.5f, fy = p.Y - 0.5f;
                if (clampEdges) { fx = Math.Clamp(fx, 0, img.Width - 1); fy = Math.Clamp(fy, 0, img.Height - 1); }
                var c = SampleBilinear(img, fx, fy);
                if (c.A <= 0f) continue;
                Blend(x, y, new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A), t.A);
            }
    }

    private static Color SampleBilinear(PixelImage img, float fx, float fy)
    {
        if (fx < -1 || fy < -1 || fx > img.Width || fy > img.Height) return Color.Clear;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        // average in premultiplied form so clear neighbours don't darken edges
        float r = 0, g = 0, b = 0, a = 0;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int sx = ix + i, sy = iy + j;
                if (sx < 0 || sy < 0 || sx >= img.Width || sy >= img.Height) continue;
                float w = (i == 0 ? 1 - tx : tx) * (j == 0 ? 1 - ty : ty);
                var c = img.GetPixel(sx, sy);
                r += c.R * c.A * w; g += c.G * c.A * w; b += c.B * c.A * w; a += c.A * w;
            }
        return a <= 1e-6f ? Color.Clear : new Color(r / a, g / a, b / a, a);
    }

    /// <summary>Straight-alpha coverage of an edge at signed pixel distance d with an edge width f.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float d, float f)
    {
        float t = 0.5f - d / f;
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return f > 1f ? t * t * (3f - 2f * t) : t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int x, int y, Color c, float k)
    {
        float a = c.A * k;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int i = (y * Width + x) * 4;
        float keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    /// <summary>The picture as straight-alpha RGBA, top row first.</summary>
    public PixelImage ToImage()
    {
        var bytes = new byte[Width * Height * 4];
        Rows(0, Height, (long)Width * Height, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int end = (y + 1) * Width * 4;
            for (int i = y * Width * 4; i < end; i += 4)
            {
                float a = _px[i + 3];
                if (a <= 1f / 512f) continue;
                float inv = 1f / a;
                bytes[i] = ToByte(_px[i] * inv);
                bytes[i + 1] = ToByte(_px[i + 1] * inv);
                bytes[i + 2] = ToByte(_px[i + 2] * inv);
                bytes[i + 3] = ToByte(a);
            }
        });
        return new PixelImage(Width, Height, 4, bytes);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
