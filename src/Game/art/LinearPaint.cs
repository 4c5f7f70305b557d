/*
 * Projects a point onto the line from (x0, y0) to (x1, y1) and looks up the resulting fraction
 * with Paint.Sample.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Art;

public sealed class LinearPaint : Paint
{
    private readonly float _x0, _y0, _dx, _dy, _inv;
    private readonly (float t, Color c)[] _stops;

    public LinearPaint(float x0, float y0, float x1, float y1, (float t, Color c)[] stops)
    {
        _x0 = x0; _y0 = y0; _dx = x1 - x0; _dy = y1 - y0;
        // The floor avoids division by zero: coinciding ends give t = 0 everywhere.
        _inv = 1f / MathF.Max(_dx * _dx + _dy * _dy, 1e-8f);
        _stops = stops;
    }

    /// <summary>Colour changes only from top to bottom.</summary>
    public bool IsVertical => _dx == 0f;

    public override Color At(float x, float y) => Sample(_stops, ((x - _x0) * _dx + (y - _y0) * _dy) * _inv);
}
