namespace Knotwick.Engine;

/// <summary>A burst or stream of particles; the backend simulates and draws them from its preset.</summary>
public sealed class ParticleEffect : Component, IDrawable
{
    public string preset = "sparks";
    public Color color = new(1f, 0.8f, 0.4f, 1f);
    public bool playOnAwake = true;
    public float duration = 0.6f;
    public int order = 60;

    [NotSerialized] public double startedAt = double.NaN;
    int IDrawable.DrawOrder => order;
    public bool isPlaying => !double.IsNaN(startedAt) && Scene.Time - startedAt < duration;

    protected override void Awake() { if (playOnAwake) Play(); }
    public void Play() => startedAt = Scene.Time;
    public void Stop() => startedAt = double.NaN;
}
