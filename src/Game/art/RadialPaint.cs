/*
 * Colours a point by its distance from the centre as a fraction of the radius.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Art;

public sealed class RadialPaint : Paint
{
    private readonly float _cx, _cy, _r;
    private readonly (float t, Color c)[] _stops;

    public RadialPaint(float cx, float cy, float r, (float t, Color c)[] stops)
    {
        _cx = cx; _cy = cy; _r = r; _stops = stops;
    }

    public override Color At(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // With r = 40, a point 30 away samples at 0.75.
        return Sample(_stops, MathF.Sqrt(dx * dx + dy * dy) / _r);
    }
}
