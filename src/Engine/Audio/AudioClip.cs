namespace Knotwick.Engine;

/// <summary>
/// A sound: mono samples from -1 to 1 at a sample rate. Made by code (synthesised) or loaded. A clip can be
/// handed out before its samples exist: they are made the first time they are asked for, and its length can
/// come from a cheaper source meanwhile (a cache file's header), so a run that only needs lengths (headless
/// play) never makes a sound it does not hear.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private readonly Func<int?>? _knownCount;
    private int _count = -1;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = new Lazy<float[]>(samples);
        _count = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples are made by <paramref name="make"/> when first needed (once, whichever thread asks);
    /// <paramref name="knownCount"/>, when it answers, gives their number without making them.
    /// </summary>
    public AudioClip(string name, Func<float[]> make, int sampleRate, Func<int?>? knownCount = null)
    {
        Name = name;
        _samples = new Lazy<float[]>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        _knownCount = knownCount;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples, made now if they were not yet.</summary>
    public float[] Samples => _samples.Value;
    /// <summary>Whether the samples exist yet.</summary>
    public bool IsMade => _samples.IsValueCreated;
    public int SampleRate { get; }
    public float Length => SampleRate > 0 ? (float)SampleCount / SampleRate : 0f;

    /// <summary>How many samples the clip has, without making them when that is known otherwise.</summary>
    public int SampleCount
    {
        get
        {
            if (_count >= 0) return _count;
            int n = _samples.IsValueCreated ? _samples.Value.Length : _knownCount?.Invoke() ?? _samples.Value.Length;
            _count = n;
            return n;
        }
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.00}s)";
}
