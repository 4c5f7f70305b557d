using System.Numerics;

namespace Knotwick.Desktop;

/// <summary>
/// The nine pieces of a bordered picture drawn over a rectangle: corners kept at their size, edges
/// stretched along one axis, the middle along both. Borders shrink evenly when the rectangle is smaller than two.
/// </summary>
public static class NineSlice
{
    /// <summary>A piece: local rectangle (y up) and the picture coordinates (v from the top) it shows.</summary>
    public readonly record struct Cell(Vector2 Min, Vector2 Max, float U0, float V0, float U1, float V1);

    /// <summary>The pieces as a list (for callers that keep them).</summary>
    public static List<Cell> Cells(Vector2 a, Vector2 b, int pictureWidth, int pictureHeight, int border)
    {
        Span<Cell> cells = stackalloc Cell[9];
        int n = Fill(a, b, pictureWidth, pictureHeight, border, cells);
        return new List<Cell>(cells[..n].ToArray());
    }

    /// <summary>Writes the pieces into <paramref name="cells"/> (room for nine) and says how many there are; allocates nothing.</summary>
    /// <param name="a">bottom-left of the rectangle in local units</param>
    /// <param name="b">top-right</param>
    /// <param name="border">pixels of the picture kept at each edge; one picture pixel is one local unit</param>
    public static int Fill(Vector2 a, Vector2 b, int pictureWidth, int pictureHeight, int border, Span<Cell> cells)
    {
        var size = b - a;
        float bx = Math.Min(border, size.X * 0.5f), by = Math.Min(border, size.Y * 0.5f);
        float bu = Math.Min(border, pictureWidth * 0.5f) / pictureWidth, bv = Math.Min(border, pictureHeight * 0.5f) / pictureHeight;
        Span<float> xs = [a.X, a.X + bx, b.X - bx, b.X];
        Span<float> ys = [a.Y, a.Y + by, b.Y - by, b.Y];      // bottom to top
        Span<float> us = [0, bu, 1 - bu, 1];
        Span<float> vs = [1, 1 - bv, bv, 0];                  // bottom to top in picture rows
        int n = 0;
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            cells[n++] = new Cell(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), us[i], vs[j + 1], us[i + 1], vs[j]);
        }
        return n;
    }
}
