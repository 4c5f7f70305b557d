namespace Knotwick.Engine;

/// <summary>
/// A skeletal animation, drawn from simple parts by the backend: named animations on tracks,
/// a looping flag per track, and an alpha for the whole skeleton.
/// </summary>
public sealed class Skeleton : Component, IHasAlpha, IDrawable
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
    int IDrawable.DrawOrder => order;
    public IReadOnlyDictionary<int, TrackEntry> Tracks => _tracks;

    /// <summary>Raised when a named animation is set (for tests and the backend).</summary>
    public event Action<int, string, bool>? AnimationSet;

    protected override void Awake()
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

    protected override void Update()
    {
        foreach (var t in _tracks.Values) t.Time += DeltaTime * timeScale;
    }
}
