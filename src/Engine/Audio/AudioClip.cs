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
