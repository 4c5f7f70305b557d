using System.Numerics;

namespace Knotwick.Engine;

/// <summary>Draws a named sprite at its entity, tinted by a colour with alpha, in sorting order.</summary>
public sealed class SpriteRenderer : Component, IHasAlpha
{
    /// <summary>Sprite name, looked up by the window backend.</summary>
    public string? sprite;
    public Color color = Color.White;
    public int order;
    /// <summary>Size in world units at scale 1 (0 = the sprite's natural size).</summary>
    public Vector2 size;
    public bool flipX;

    public float Alpha { get => color.A; set => color = color with { A = value }; }
}

/// <summary>
/// A skeletal animation, drawn from simple parts by the backend: named animations on tracks,
/// a looping flag per track, and an alpha for the whole skeleton.
/// </summary>
public sealed class Skeleton : Component, IHasAlpha
{
    public string? skeleton;
    public string? startAnimation;
    public bool startLoop = true;
    public Color color = Color.White;
    public int order;
    public float timeScale = 1f;

    public sealed class TrackEntry
    {
        public string Animation = "";
        public bool Loop;
        public float Time;
    }

    private readonly Dictionary<int, TrackEntry> _tracks = new();

    public float Alpha { get => color.A; set => color = color with { A = value }; }
    public IReadOnlyDictionary<int, TrackEntry> Tracks => _tracks;

    /// <summary>Raised when a named animation is set (for tests and the backend).</summary>
    public event Action<int, string, bool>? AnimationSet;

    protected internal override void Awake()
    {
        if (!string.IsNullOrEmpty(startAnimation)) SetAnimation(0, startAnimation, startLoop);
    }

    public TrackEntry SetAnimation(int track, string animation, bool loop)
    {
        var e = new TrackEntry { Animation = animation, Loop = loop };
        _tracks[track] = e;
        AnimationSet?.Invoke(track, animation, loop);
        return e;
    }

    public string? CurrentAnimation(int track = 0) => _tracks.TryGetValue(track, out var e) ? e.Animation : null;

    protected internal override void Update()
    {
        foreach (var t in _tracks.Values) t.Time += DeltaTime * timeScale;
    }
}

/// <summary>A trail that follows its entity: the backend draws the recent positions as a fading ribbon.</summary>
public sealed class TrailRenderer : Component
{
    public float time = 0.25f;
    public float width = 0.12f;
    public Color color = Color.White;
    public int order = 50;
    public bool emitting = true;

    private readonly List<(Vector2 p, double t)> _points = new();
    public IReadOnlyList<(Vector2 p, double t)> Points => _points;

    public void Clear() => _points.Clear();

    protected internal override void Update()
    {
        var now = Scene.Time;
        if (emitting)
        {
            var p = Entity.Position2D;
            if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].p, p) > 1e-6f) _points.Add((p, now));
        }
        _points.RemoveAll(x => now - x.t > time);
    }

    protected internal override void OnDisable() => _points.Clear();
}

/// <summary>A burst or stream of particles; the backend simulates and draws them from its preset.</summary>
public sealed class ParticleEffect : Component
{
    public string preset = "sparks";
    public Color color = new(1f, 0.8f, 0.4f, 1f);
    public bool playOnAwake = true;
    public float duration = 0.6f;
    public int order = 60;

    [NotSerialized] public double startedAt = double.NaN;
    public bool isPlaying => !double.IsNaN(startedAt) && Scene.Time - startedAt < duration;

    protected internal override void Awake() { if (playOnAwake) Play(); }
    public void Play() => startedAt = Scene.Time;
    public void Stop() => startedAt = double.NaN;
}
