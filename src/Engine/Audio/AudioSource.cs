/*
 * Tracks playback in game time without touching samples: requests change the state here and are
 * recorded in the scene's AudioModel, whose Advance then moves the source on each step. Awake
 * registers the source before any automatic play, and OnDestroy unregisters it. A clip that runs
 * out ends without recording a Stop.
 */
namespace Knotwick.Engine;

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

    protected override void Awake()
    {
        Scene.Audio.Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Scene.Audio.Unregister(this);

    public void Play()
    {
        if (clip is null) return;
        time = 0;
        isPlaying = true;
        Scene.Audio.Record(AudioEventKind.Play, this, clip, volume);
    }

    public void Stop()
    {
        // One-shots alone still count as playing; an idle source, such as one being disabled,
        // records nothing.
        if (!isPlaying && _oneShots.Count == 0) return;
        isPlaying = false;
        _oneShots.Clear();
        Scene.Audio.Record(AudioEventKind.Stop, this, clip, volume);
    }

    /// <summary>
    /// Leaves time and the one-shots alone, though Play starts again from 0.
    /// </summary>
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
                // With a looping 2 s clip, 2.5 wraps to 0.5, keeping the overshoot. A zero-length
                // clip ends even when looping, since a remainder by zero is NaN.
                if (loop && clip.Length > 0) time %= clip.Length;
                else { isPlaying = false; time = 0; }
            }
        }
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var (c, left) = _oneShots[i];
            left -= dt;
            if (left <= 0) _oneShots.RemoveAt(i); else _oneShots[i] = (c, left);
        }
    }
}
