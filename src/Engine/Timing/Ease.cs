/*
 * Turns linear progress into eased progress: Apply clamps t to 0..1 and picks a formula, passing
 * Curve to Evaluate, which expects its points in ascending X.
 */
using System.Numerics;

namespace Knotwick.Engine;

/// <summary>Easing curves. The default easing of every tween is out-quad.</summary>
public static class Ease
{
    public const EaseType Default = EaseType.OutQuad;
    /// <summary>
    /// Sets the overshoot: InBack dips below 0 and OutBack rises above 1, so setters can receive
    /// values outside the range.
    /// </summary>
    private const float Back = 1.70158f;

    public static float Apply(EaseType type, float t, IReadOnlyList<Vector2>? curve = null)
    {
        t = Math.Clamp(t, 0f, 1f);
        return type switch
        {
            EaseType.Linear => t,
            EaseType.InQuad => t * t,
            EaseType.OutQuad => 1f - (1f - t) * (1f - t),
            EaseType.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            EaseType.InBack => (Back + 1f) * t * t * t - Back * t * t,
            EaseType.OutBack => 1f + (Back + 1f) * MathF.Pow(t - 1f, 3f) + Back * MathF.Pow(t - 1f, 2f),
            EaseType.Curve => Evaluate(curve, t),
            _ => t
        };
    }

    /// <summary>A curve given as (time, value) points, linear between them; times from 0 to 1.</summary>
    public static float Evaluate(IReadOnlyList<Vector2>? points, float t)
    {
        // Without points the curve acts as linear.
        if (points is null || points.Count == 0) return t;
        if (t <= points[0].X) return points[0].Y;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            if (t <= b.X)
            {
                float span = b.X - a.X;
                // With points (0.5, 1) and (1, 0), t = 0.75 gives 1 + (-1) * 0.25 / 0.5 = 0.5.
                return span <= 0 ? b.Y : a.Y + (b.Y - a.Y) * (t - a.X) / span;
            }
        }
        return points[^1].Y;
    }
}
