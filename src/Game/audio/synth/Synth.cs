using System.Runtime.CompilerServices;

namespace Knotwick.Game;

/// <summary>
/// Sound-making building blocks: oscillators from tables, a plucked string, soft bells, warm keys,
/// small percussion, noise, filters, a room, and the finishing steps (loop folding, peak normalising).
/// Everything writes mono float samples at <see cref="Rate"/> into a caller's buffer, adding to what is
/// there; notes that run past the buffer's end are cut off (music renders with a tail and folds it).
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = MakeTable(k => k == 1 ? 1 : 0, 1);
    /// <summary>A round, slightly hollow tone: odd and even harmonics falling off steeply.</summary>
    private static readonly float[] WarmTable = MakeTable(k => 1.0 / (k * k) * (k % 2 == 0 ? 0.6 : 1.0), 7);

    // ---- pitch and time ----

    public static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>"C4", "F#5", "Bb3" → MIDI note number (C4 = 60).</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note")
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"'{name}' has no octave");
        return (octave + 1) * 12 + pc;
    }

    // ---- oscillators ----

    private static float[] MakeTable(Func<int, double> harmonic, int count)
    {
        var t = new float[TableSize + 1];
        double peak = 0;
        for (int i = 0; i <= TableSize; i++)
        {
            double x = 2 * Math.PI * i / TableSize, v = 0;
            for (int k = 1; k <= count; k++) v += harmonic(k) * Math.Sin(k * x);
            t[i] = (float)v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        for (int i = 0; i <= TableSize; i++) t[i] = (float)(t[i] / peak);
        return t;
    }

    private static float Lookup(float[] table, double phase)
    {
        phase -= Math.Floor(phase);
        double x = phase * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    /// <summary>Sine of a phase given in cycles.</summary>
    public static float Sin(double phase) => Lookup(SineTable, phase);

    public static float Warm(double phase) => Lookup(WarmTable, phase);

    // Oscillators in the inner loops keep their phase as a 32-bit fraction of a cycle: it wraps by
    // itself, the top bits index the table and the rest interpolate.
    private const int FracBits = 32 - TableBits;
    private const float FracScale = 1f / (1 << FracBits);

    /// <summary>The phase step of a frequency, in 2^-32 cycles per sample.</summary>
    public static uint Step(double freq) => (uint)(long)Math.Round(freq / Rate * 4294967296.0);

    public static uint Phase(double cycles) => (uint)(long)Math.Round((cycles - Math.Floor(cycles)) * 4294967296.0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Lookup(float[] table, uint phase)
    {
        int i = (int)(phase >> FracBits);
        float f = (phase & ((1u << FracBits) - 1)) * FracScale;
        float a = table[i];
        return a + (table[i + 1] - a) * f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sin(uint phase) => Lookup(SineTable, phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Warm(uint phase) => Lookup(WarmTable, phase);

    /// <summary>A small, repeatable noise source (xorshift).</summary>
    public sealed class Noise
    {
        private uint _s;
        public Noise(int seed) => _s = (uint)seed * 2654435761u | 1u;
        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    // ---- voices ----

    /// <summary>
    /// A plucked string: a short burst of softened noise circulating in a delay line one period long,
    /// losing a little each pass. <paramref name="brightness"/> 0..1 shapes the attack (0 = felt, 1 = pick);
    /// <paramref name="ring"/> is the time the note takes to die away by 60 dB.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] buf, double at, double freq, double seconds, float amp,
        double brightness = 0.5, double ring = 1.5, int seed = 1)
    {
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(seconds), buf.Length - start);
        if (n <= 0 || start < 0) return;
        // the two-point average adds half a sample of delay
        int period = Math.Max(2, (int)Math.Round(Rate / freq - 0.5));
        var line = new float[period];
        var noise = new Noise(seed);
        double smooth = 0.05 + 0.9 * Math.Clamp(brightness, 0, 1), y = 0, mean = 0;
        for (int i = 0; i < period; i++)
        {
            y += smooth * (noise.Next() - y);
            line[i] = (float)y;
            mean += y;
        }
        mean /= period;
        double peak = 1e-9;
        for (int i = 0; i < period; i++) { line[i] -= (float)mean; peak = Math.Max(peak, Math.Abs(line[i])); }
        for (int i = 0; i < period; i++) line[i] = (float)(line[i] / peak);

        float g = (float)Math.Pow(0.001, 1.0 / (Math.Max(0.05, ring) * freq));
        int release = Math.Min(n, ToSamples(0.03));
        int idx = 0;
        for (int i = 0; i < n; i++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float o = line[idx];
            line[idx] = g * 0.5f * (o + line[next]);
            idx = next;
            float env = i < 32 ? i / 32f : 1f;
            if (i >= n - release) env *= (float)(n - i) / release;
            buf[start + i] += amp * o * env;
        }
    }

    /// <summary>
    /// A soft bell (celesta or music box): a few partials, the upper ones slightly stretched and dying
    /// faster, with a gentle attack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(float[] buf, double at, double freq, double seconds, float amp, double decay = 0.9)
    {
        ReadOnlySpan<double> ratio = [1.0, 2.0, 3.01, 4.18];
        ReadOnlySpan<double> level = [1.0, 0.32, 0.11, 0.06];
        ReadOnlySpan<double> speed = [1.0, 1.8, 3.0, 4.5];
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(seconds), buf.Length - start);
        if (n <= 0 || start < 0) return;
        int attack = ToSamples(0.004), release = Math.Min(n, ToSamples(0.05));
        for (int p = 0; p < ratio.Length; p++)
        {
            double f = freq * ratio[p];
            if (f > Rate * 0.45) continue;
            uint step = Step(f), phase = 0;
            float k = (float)Math.Exp(-speed[p] / (decay * Rate)), env = amp * (float)level[p];
            // a partial that has died below hearing is left out from there on
            int end = Math.Min(n, (int)(Math.Log(1e-4 / level[p]) / Math.Log(k)) + 1);
            for (int i = 0; i < end; i++)
            {
                float e = env;
                if (i < attack) e *= (float)i / attack;
                else if (i >= n - release) e *= (float)(n - i) / release;
                buf[start + i] += e * Sin(phase);
                phase += step;
                env *= k;
            }
        }
    }

    /// <summary>
    /// A warm key (a mellow electric piano): a sine lightly phase-modulated by its own frequency,
    /// the modulation fading faster than the tone so the attack has a little bite and then rounds off.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Key(float[] buf, double at, double freq, double seconds, float amp, double decay = 1.4)
    {
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(seconds), buf.Length - start);
        if (n <= 0 || start < 0) return;
        uint step = Step(freq), phase = 0;
        float kEnv = (float)Math.Exp(-1.0 / (decay * Rate)), kMod = (float)Math.Exp(-1.0 / (0.25 * Rate));
        float env = amp, mod = 0.35f * 4294967296f;
        int attack = ToSamples(0.006), release = Math.Min(n, ToSamples(0.08));
        for (int i = 0; i < n; i++)
        {
            float e = env;
            if (i < attack) e *= (float)i / attack;
            else if (i >= n - release) e *= (float)(n - i) / release;
            buf[start + i] += e * Sin(phase + (uint)(int)(mod * Sin(phase)));
            phase += step;
            env *= kEnv;
            mod *= kMod;
        }
    }

    /// <summary>
    /// A pad: each tone two slightly detuned warm oscillators, all under one slow swell and slow release
    /// (<paramref name="seconds"/> is the held part; the release rings on after it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] buf, double at, ReadOnlySpan<double> freqs, double seconds, float amp,
        double attack = 0.6, double release = 1.0)
    {
        int start = ToSamples(at);
        int hold = ToSamples(seconds), rel = Math.Max(1, ToSamples(release)), att = Math.Max(1, ToSamples(attack));
        int n = Math.Min(hold + rel, buf.Length - start);
        if (n <= 0 || start < 0) return;
        var env = new float[n];
        uint lfo = Phase(0.25), lfoStep = Step(0.35);
        float half = amp * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float e = half;
            if (i < att) e *= Smooth((float)i / att);
            if (i >= hold) e *= 1f - Smooth((float)(i - hold) / rel);
            // a slow shimmer in loudness keeps a held chord alive
            env[i] = e * (1f + 0.08f * Sin(lfo));
            lfo += lfoStep;
        }
        var dst = buf.AsSpan(start, n);
        foreach (var freq in freqs)
        {
            uint s1 = Step(freq * 1.0023), s2 = Step(freq * 0.9977), p1 = 0, p2 = Phase(0.37);
            for (int i = 0; i < dst.Length; i++)
            {
                dst[i] += env[i] * (Warm(p1) + Warm(p2));
                p1 += s1;
                p2 += s2;
            }
        }
    }

    public static void Pad(float[] buf, double at, double freq, double seconds, float amp,
        double attack = 0.6, double release = 1.0) => Pad(buf, at, [freq], seconds, amp, attack, release);

    // ---- percussion ----

    /// <summary>A soft, low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Thump(float[] buf, double at, float amp, double from = 120, double to = 48)
    {
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(0.35), buf.Length - start);
        if (n <= 0 || start < 0) return;
        uint phase = 0;
        double sweep = from - to, kSweep = Math.Exp(-1.0 / (0.03 * Rate));
        float env = amp, kEnv = (float)Math.Exp(-1.0 / (0.11 * Rate));
        for (int i = 0; i < n; i++)
        {
            float e = i < 40 ? env * i / 40f : env;
            buf[start + i] += e * Sin(phase);
            phase += (uint)((to + sweep) * (4294967296.0 / Rate));
            sweep *= kSweep;
            env *= kEnv;
        }
    }

    /// <summary>A shaker grain: bright noise with a quick swell and fall.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Shaker(float[] buf, double at, float amp, int seed, double length = 0.09)
    {
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(length), buf.Length - start);
        if (n <= 0 || start < 0) return;
        var noise = new Noise(seed);
        var hp = new OnePole(3500);
        var lp = new OnePole(9000);
        int peakAt = Math.Max(1, n / 5);
        float fall = amp, kFall = (float)Math.Exp(-1.0 / (0.025 * Rate));
        for (int i = 0; i < n; i++)
        {
            float e;
            if (i < peakAt) e = amp * i / peakAt;
            else { e = fall; fall *= kFall; }
            float x = noise.Next();
            buf[start + i] += e * lp.Low(x - hp.Low(x));
        }
    }

    /// <summary>A woody tick (a knock on a wooden beam).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tick(float[] buf, double at, float amp, double freq = 1250, int seed = 7)
    {
        int start = ToSamples(at);
        int n = Math.Min(ToSamples(0.08), buf.Length - start);
        if (n <= 0 || start < 0) return;
        var noise = new Noise(seed);
        uint phase = 0, phase2 = 0, step = Step(freq), step2 = Step(freq * 2.63);
        float env = amp, k = (float)Math.Exp(-1.0 / (0.012 * Rate));
        for (int i = 0; i < n; i++)
        {
            float e = i < 12 ? env * i / 12f : env;
            float tone = 0.7f * Sin(phase) + 0.3f * Sin(phase2);
            float click = i < 60 ? noise.Next() * (1f - i / 60f) * 0.5f : 0f;
            buf[start + i] += e * (tone + click);
            phase += step;
            phase2 += step2;
            env *= k;
        }
    }

    // ---- filters ----

    /// <summary>A one-pole low-pass; <see cref="Low"/> gives the low part, x minus it the high part.</summary>
    public sealed class OnePole
    {
        private readonly float _a;
        private float _y;
        public OnePole(double cutoff) => _a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        public float Low(float x) => _y += _a * (x - _y);
    }

    /// <summary>A state-variable filter whose centre can move every sample (sweeps, whooshes).</summary>
    public sealed class Sweep
    {
        private double _low, _band;
        private readonly double _damp;
        public Sweep(double q = 1.2) => _damp = 1.0 / q;
        /// <summary>Band-pass output at the given centre frequency.</summary>
        public float Band(float x, double centre)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, Rate / 6.0) / Rate);
            _low += f * _band;
            double high = x - _low - _damp * _band;
            _band += f * high;
            return (float)_band;
        }
    }

    // ---- room ----

    /// <summary>
    /// A small warm room: four damped feedback delays in parallel, then two diffusers in series.
    /// Adds <paramref name="wet"/> of the room's answer to the buffer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Room(float[] buf, float wet, double size = 0.82, double damping = 0.35)
    {
        // four delays of lengths with no common factor, run together sample by sample
        float[] c0 = new float[1063], c1 = new float[1193], c2 = new float[1301], c3 = new float[1439];
        float[] a0 = new float[367], a1 = new float[149];
        int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
        float l0 = 0, l1 = 0, l2 = 0, l3 = 0;
        float fb = (float)size, d = (float)damping, keep = 1 - d;
        var pre = new OnePole(5000);
        for (int i = 0; i < buf.Length; i++)
        {
            float x = pre.Low(buf[i]) * 0.25f;
            float o0 = c0[i0], o1 = c1[i1], o2 = c2[i2], o3 = c3[i3];
            l0 = o0 * keep + l0 * d; c0[i0] = x + l0 * fb; if (++i0 == c0.Length) i0 = 0;
            l1 = o1 * keep + l1 * d; c1[i1] = x + l1 * fb; if (++i1 == c1.Length) i1 = 0;
            l2 = o2 * keep + l2 * d; c2[i2] = x + l2 * fb; if (++i2 == c2.Length) i2 = 0;
            l3 = o3 * keep + l3 * d; c3[i3] = x + l3 * fb; if (++i3 == c3.Length) i3 = 0;
            float sum = o0 + o1 + o2 + o3;
            float q = a0[j0]; a0[j0] = sum + q * 0.5f; sum = q - sum * 0.5f; if (++j0 == a0.Length) j0 = 0;
            q = a1[j1]; a1[j1] = sum + q * 0.5f; sum = q - sum * 0.5f; if (++j1 == a1.Length) j1 = 0;
            buf[i] += wet * sum;
        }
    }

    // ---- finishing ----

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples: whatever rang on past the end (note tails,
    /// the room) is laid over the beginning, so the end runs seamlessly into the start.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] FoldLoop(float[] rendered, int length)
    {
        var loop = new float[length];
        Array.Copy(rendered, loop, Math.Min(length, rendered.Length));
        for (int i = length; i < rendered.Length; i++) loop[(i - length) % length] += rendered[i];
        return loop;
    }

    /// <summary>Scales the samples so the loudest one is exactly <paramref name="peak"/> (silence stays silence).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Normalise(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max < 1e-9f) return samples;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>Short fades at both ends of a one-off sound, so it starts and stops without a click.</summary>
    public static float[] Edges(float[] samples, double fadeIn = 0.002, double fadeOut = 0.02)
    {
        int a = Math.Min(samples.Length, ToSamples(fadeIn)), b = Math.Min(samples.Length, ToSamples(fadeOut));
        for (int i = 0; i < a; i++) samples[i] *= (float)i / a;
        for (int i = 0; i < b; i++) samples[samples.Length - 1 - i] *= (float)i / b;
        return samples;
    }

    public static double Peak(float[] s)
    {
        double m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    public static double Rms(float[] s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
