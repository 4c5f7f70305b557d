namespace Knotwick.Engine;

/// <summary>
/// The scene's audio: every source and every request. The window backend mixes what the sources say;
/// headless runs only record, and clips "end" after their length in game time.
/// </summary>
public sealed class AudioModel
{
    private readonly Scene _scene;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioEvent> _events = new();

    internal AudioModel(Scene scene) => _scene = scene;

    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>Every request since the start (or the last <see cref="ClearEvents"/>).</summary>
    public IReadOnlyList<AudioEvent> Events => _events;
    public void ClearEvents() => _events.Clear();

    /// <summary>Raised for every request, so an output backend can act at once.</summary>
    public event Action<AudioEvent>? Requested;

    /// <summary>False when no output device could be opened: everything still runs, silently.</summary>
    public bool OutputAvailable { get; set; }

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume)
    {
        var ev = new AudioEvent(_scene.Time, kind, source, clip, volume);
        _scene.Noticed();
        _events.Add(ev);
        if (_events.Count > 10000) _events.RemoveRange(0, 5000);
        Requested?.Invoke(ev);
    }

    private readonly List<AudioSource> _advancing = new(); // the copy walked each frame, kept: no allocation

    internal void Advance(float dt)
    {
        _advancing.Clear();
        _advancing.AddRange(_sources);
        foreach (var s in _advancing) s.Advance(dt);
        _advancing.Clear(); // holds no source past the frame
    }
}
