using System.Numerics;

namespace Knotwick.Game;

/// <summary>An upright rectangle in world units, from <see cref="Min"/> (left, bottom) to <see cref="Max"/> (right, top).</summary>
public readonly record struct PlayRect(Vector2 Min, Vector2 Max)
{
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Center => (Min + Max) * 0.5f;

    /// <summary>Whether <paramref name="p"/> lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The nearest point of the rectangle to <paramref name="p"/> (<paramref name="p"/> itself when inside).</summary>
    public Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Min, Max);

    /// <summary>The rectangle grown by <paramref name="d"/> on every side (shrunk when negative, never past its centre).</summary>
    public PlayRect Grow(float d)
    {
        var min = Min - new Vector2(d);
        var max = Max + new Vector2(d);
        var c = Center;
        return new PlayRect(Vector2.Min(min, c), Vector2.Max(max, c));
    }
}
