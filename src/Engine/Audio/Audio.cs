namespace Knotwick.Engine;

/// <summary>A sound: mono samples from -1 to 1 at a sample rate. Made by code (synthesised) or loaded.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? (float)Samples.Length / SampleRate : 0f;

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}

/// <summary>What the audio model was asked to do, kept for tests and for the output backend.</summary>
public enum AudioEventKind { Play, Stop, OneShot, Pause }

public readonly record struct AudioEvent(double Time, AudioEventKind Kind, AudioSource Source, AudioClip? Clip, float Volume);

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
        _events.Add(ev);
        if (_events.Count > 10000) _events.RemoveRange(0, 5000);
        Requested?.Invoke(ev);
    }

    internal void Advance(float dt)
    {
        foreach (var s in _sources.ToArray()) s.Advance(dt);
    }
}

/// <summary>Plays clips: one main clip (looping or not) and any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    private readonly List<(AudioClip clip, float left)> _oneShots = new();

    [NotSerialized] public float time;
    public bool isPlaying { get; private set; }
    public bool IsPlayingOneShot => _oneShots.Count > 0;

    protected internal override void Awake()
    {
        Scene.Audio.Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();
    protected internal override void OnDestroy() => Scene.Audio.Unregister(this);

    public void Play()
    {
        if (clip is null) return;
        time = 0;
        isPlaying = true;
        Scene.Audio.Record(AudioEventKind.Play, this, clip, volume);
    }

    public void Stop()
    {
        if (!isPlaying && _oneShots.Count == 0) return;
        isPlaying = false;
        _oneShots.Clear();
        Scene.Audio.Record(AudioEventKind.Stop, this, clip, volume);
    }

    public void Pause()
    {
        if (!isPlaying) return;
        isPlaying = false;
        Scene.Audio.Record(AudioEventKind.Pause, this, clip, volume);
    }

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c is null) return;
        _oneShots.Add((c, c.Length));
        Scene.Audio.Record(AudioEventKind.OneShot, this, c, volume * volumeScale);
    }

    internal void Advance(float dt)
    {
        if (isPlaying && clip is not null)
        {
            time += dt;
            if (time >= clip.Length)
            {
                if (loop && clip.Length > 0) time %= clip.Length;
                else { isPlaying = false; time = 0; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (c, left) = _oneShots[i];
            left -= dt;
            if (left <= 0) _oneShots.RemoveAt(i); else _oneShots[i] = (c, left);
        }
    }
}
