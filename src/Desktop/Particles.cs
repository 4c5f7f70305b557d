using System.Numerics;

namespace Knotwick.Desktop;

/// <summary>One particle at a moment: offset from the effect's origin (world units), size, alpha 0..1.</summary>
public readonly record struct ParticleState(Vector2 Offset, float Size, float Alpha);

/// <summary>
/// The particle presets, simulated in closed form from the time since the effect started, so a burst looks
/// the same whatever the frame rate: "sparks" (a quick bright burst that falls), "dust" (a slow soft puff),
/// "glow" (motes rising gently), "smoke" (soft puffs that rise, swell and thin away), "fizzle" (a few small sparks
/// spat upwards that die at once). Unknown presets burst like sparks.
/// </summary>
public static class Particles
{
    private readonly record struct Preset(int Count, float MinSpeed, float MaxSpeed, float Gravity, float Size, float EndSize, float Spread, float Up);

    private static Preset Of(string? name) => name switch
    {
        "dust" => new Preset(14, 0.4f, 1.1f, -0.6f, 0.16f, 0.42f, MathF.PI * 2, 0.2f),
        "glow" => new Preset(16, 0.2f, 0.7f, 0.9f, 0.12f, 0.02f, MathF.PI * 2, 0.3f),
        "smoke" => new Preset(14, 0.1f, 0.4f, 0.35f, 0.26f, 1.0f, MathF.PI * 2, 0.6f),
        "fizzle" => new Preset(12, 0.6f, 1.9f, -5f, 0.07f, 0.0f, MathF.PI * 2, 1.6f),
        _ => new Preset(22, 1.6f, 4.2f, -7f, 0.11f, 0.0f, MathF.PI * 2, 1.0f),
    };

    /// <summary>The same numbers for the same seed every frame, without making anything (a seeded Random is ~300 B a frame).</summary>
    private struct Draws(int seed)
    {
        private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        public double NextDouble()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
    }

    public static void Simulate(string? preset, int seed, float t, float duration, List<ParticleState> into)
    {
        into.Clear();
        if (t < 0 || duration <= 0 || t >= duration) return;
        var p = Of(preset);
        var rng = new Draws(seed);
        float life = t / duration;
        for (int i = 0; i < p.Count; i++)
        {
            float angle = (float)rng.NextDouble() * p.Spread;
            float speed = p.MinSpeed + (float)rng.NextDouble() * (p.MaxSpeed - p.MinSpeed);
            float own = 0.55f + 0.45f * (float)rng.NextDouble(); // each particle lives part of the effect
            float k = life / own;
            if (k >= 1f) continue;
            var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed + new Vector2(0, p.Up);
            float tt = t;
            var off = v * tt + new Vector2(0, 0.5f * p.Gravity * tt * tt);
            float size = p.Size + (p.EndSize - p.Size) * k;
            float alpha = (1f - k) * (1f - k) * MathF.Min(1f, k * 12f + 0.3f);
            into.Add(new ParticleState(off, MathF.Max(0.005f, size), alpha));
        }
    }
}
