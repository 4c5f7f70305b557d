using System.Numerics;

namespace Knotwick.Engine;

/// <summary>A trail that follows its entity: the backend draws the recent positions as a fading ribbon.</summary>
public sealed class TrailRenderer : Component, IDrawable
{
    public float time = 0.25f;
    public float width = 0.12f;
    public Color color = Color.White;
    public int order = 50;
    public bool emitting = true;

    private readonly List<(Vector2 p, double t)> _points = new();
    public IReadOnlyList<(Vector2 p, double t)> Points => _points;
    int IDrawable.DrawOrder => order;

    public void Clear() => _points.Clear();

    protected override void Update()
    {
        var now = Scene.Time;
        if (emitting)
        {
            var p = Entity.Position2D;
            if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].p, p) > 1e-6f) _points.Add((p, now));
        }
        // points come in time order: the old ones are at the front (and no closure is made each frame)
        int old = 0;
        while (old < _points.Count && now - _points[old].t > time) old++;
        if (old > 0) _points.RemoveRange(0, old);
    }

    protected override void OnDisable() => _points.Clear();

    // room for a whole trail at up to 120 frames a second, so that following a moving entity allocates nothing
    protected override void OnEnable() => _points.EnsureCapacity((int)MathF.Ceiling(MathF.Max(time, 0f) * 120f) + 4);
}
