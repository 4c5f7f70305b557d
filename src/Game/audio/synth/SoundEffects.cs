namespace Knotwick.Game;

/// <summary>
/// The game's short sounds: buttons, the page turn, right and wrong, the result jingles, and the
/// sounds of the puzzle itself (a rope cut, a whoosh, a pop, a lantern lighting, the lose sting).
/// </summary>
internal static class SoundEffects
{
    private const float EffectPeak = 0.8f;

    private static float[] Make(double seconds, Action<float[]> draw, float peak = EffectPeak, float room = 0f)
    {
        var buf = new float[Synth.ToSamples(seconds)];
        draw(buf);
        if (room > 0) Synth.Room(buf, room);
        return Synth.Normalise(Synth.Edges(buf), peak);
    }

    private static double F(string note) => Synth.Freq(Synth.Midi(note));

    // ---- buttons ----

    /// <summary>An ordinary press: a soft wooden tock with a short warm note.</summary>
    public static float[] ButtonMain() => Make(0.22, b =>
    {
        Synth.Tick(b, 0, 0.5f, freq: 1150, seed: 3);
        Synth.Key(b, 0.002, F("A5"), 0.16, 0.55f, decay: 0.12);
    }, peak: 0.6f);

    /// <summary>The play button: a rising two-note chime.</summary>
    public static float[] ButtonPlay() => Make(0.9, b =>
    {
        Synth.Bell(b, 0, F("C6"), 0.8, 0.5f, decay: 0.35);
        Synth.Key(b, 0, F("C5"), 0.3, 0.3f, decay: 0.3);
        Synth.Bell(b, 0.08, F("G6"), 0.8, 0.45f, decay: 0.4);
        Synth.Key(b, 0.08, F("G5"), 0.4, 0.25f, decay: 0.3);
    }, peak: 0.7f, room: 0.15f);

    /// <summary>The settings button: a lower, rounder click.</summary>
    public static float[] ButtonSetting() => Make(0.22, b =>
    {
        Synth.Tick(b, 0, 0.45f, freq: 820, seed: 5);
        Synth.Key(b, 0.002, F("E5"), 0.16, 0.5f, decay: 0.1);
    }, peak: 0.6f);

    /// <summary>A hint: a little upward sparkle.</summary>
    public static float[] ButtonHint() => Make(1.0, b =>
    {
        string[] notes = ["C6", "E6", "G6", "C7"];
        for (int i = 0; i < notes.Length; i++) Synth.Bell(b, i * 0.055, F(notes[i]), 0.7, 0.4f, decay: 0.3);
    }, peak: 0.65f, room: 0.2f);

    /// <summary>A page turning: a papery swish rising and settling.</summary>
    public static float[] PageTurn() => Make(0.36, b =>
    {
        var noise = new Synth.Noise(19);
        var band = new Synth.Sweep(q: 2.2);
        var crackle = new Synth.Noise(23);
        int n = b.Length;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            double centre = 900 + 2300 * Math.Sin(Math.PI * Math.Min(1, x * 1.4));
            double env = Math.Sin(Math.PI * Math.Pow(x, 0.7)) * (1 - 0.3 * x);
            float grain = crackle.Next() > 0.985f ? 2.5f : 0f; // the odd crackle of the paper
            b[i] = (float)env * band.Band(noise.Next() + grain, centre);
        }
    }, peak: 0.55f);

    // ---- right and wrong ----

    public static float[] True1() => Make(0.9, b =>
    {
        Synth.Bell(b, 0, F("C6"), 0.8, 0.45f, decay: 0.35);
        Synth.Bell(b, 0.07, F("E6"), 0.8, 0.42f, decay: 0.35);
        Synth.Bell(b, 0.14, F("G6"), 0.75, 0.42f, decay: 0.4);
    }, peak: 0.7f, room: 0.18f);

    public static float[] True2() => Make(0.9, b =>
    {
        Synth.Pluck(b, 0, F("G5"), 0.6, 0.5f, brightness: 0.6, ring: 0.6, seed: 31);
        Synth.Pluck(b, 0.06, F("C6"), 0.7, 0.5f, brightness: 0.6, ring: 0.6, seed: 32);
        Synth.Bell(b, 0.12, F("E6"), 0.75, 0.4f, decay: 0.4);
    }, peak: 0.7f, room: 0.18f);

    /// <summary>A gentle "not quite": two muted notes falling.</summary>
    public static float[] Fail1() => Make(0.6, b =>
    {
        Synth.Key(b, 0, F("E4"), 0.16, 0.5f, decay: 0.2);
        Synth.Key(b, 0.13, F("Bb3"), 0.4, 0.55f, decay: 0.25);
    }, peak: 0.65f);

    /// <summary>A soft bonk.</summary>
    public static float[] Fail2() => Make(0.5, b =>
    {
        Synth.Thump(b, 0, 0.6f, from: 320, to: 150);
        Synth.Pluck(b, 0.005, F("C4"), 0.45, 0.4f, brightness: 0.15, ring: 0.35, seed: 41);
    }, peak: 0.65f);

    // ---- result jingles ----

    /// <summary>A music-box run up to a ringing C major chord.</summary>
    public static float[] Win1() => Make(2.6, b =>
    {
        string[] run = ["C5", "E5", "G5", "C6", "E6"];
        for (int i = 0; i < run.Length; i++) Synth.Bell(b, i * 0.09, F(run[i]), 0.9, 0.35f, decay: 0.35);
        double at = run.Length * 0.09;
        foreach (var n in new[] { "C6", "E6", "G6" }) Synth.Bell(b, at, F(n), 1.9, 0.28f, decay: 0.8);
        Synth.Pad(b, at - 0.1, [F("C4"), F("E4"), F("G4")], 0.9, 0.12f, attack: 0.25, release: 1.0);
        Synth.Pluck(b, at, F("C3"), 1.8, 0.4f, brightness: 0.2, ring: 1.5, seed: 51);
    }, peak: 0.75f, room: 0.28f);

    /// <summary>A plucked climb to a warm F major chord with a bell on top.</summary>
    public static float[] Win2() => Make(2.4, b =>
    {
        string[] run = ["F5", "G5", "A5", "C6"];
        for (int i = 0; i < run.Length; i++)
            Synth.Pluck(b, i * 0.1, F(run[i]), 0.7, 0.42f, brightness: 0.55, ring: 0.8, seed: 60 + i);
        double at = run.Length * 0.1;
        foreach (var n in new[] { "F4", "A4", "C5" }) Synth.Key(b, at, F(n), 1.7, 0.26f, decay: 1.0);
        Synth.Bell(b, at, F("F6"), 1.8, 0.3f, decay: 0.9);
        Synth.Pluck(b, at, F("F2"), 1.6, 0.4f, brightness: 0.2, ring: 1.4, seed: 65);
    }, peak: 0.75f, room: 0.26f);

    /// <summary>Three soft notes falling to a quiet D minor.</summary>
    public static float[] Lose1() => Make(2.2, b =>
    {
        string[] fall = ["A4", "F4", "D4"];
        for (int i = 0; i < fall.Length; i++)
            Synth.Pluck(b, i * 0.26, F(fall[i]), 0.9, 0.45f, brightness: 0.25, ring: 1.0, seed: 70 + i);
        double at = fall.Length * 0.26;
        Synth.Pad(b, at - 0.15, [F("D4"), F("F4"), F("A4")], 0.7, 0.12f, attack: 0.3, release: 0.8);
        Synth.Pluck(b, at, F("D3"), 1.3, 0.35f, brightness: 0.15, ring: 1.2, seed: 74);
    }, peak: 0.7f, room: 0.25f);

    /// <summary>Warm keys stepping down to a held C minor.</summary>
    public static float[] Lose2() => Make(2.2, b =>
    {
        string[] fall = ["G4", "F4", "Eb4"];
        for (int i = 0; i < fall.Length; i++) Synth.Key(b, i * 0.24, F(fall[i]), 0.3, 0.45f, decay: 0.5);
        double at = fall.Length * 0.24;
        foreach (var n in new[] { "C4", "Eb4", "G4" }) Synth.Key(b, at, F(n), 1.3, 0.24f, decay: 0.9);
        Synth.Pad(b, at - 0.1, F("C3"), 0.8, 0.14f, attack: 0.3, release: 0.8);
    }, peak: 0.7f, room: 0.25f);

    // ---- the puzzle ----

    /// <summary>A rope cut: a crisp snip with a short high twang of the freed strand.</summary>
    public static float[] RopeCut() => Make(0.28, b =>
    {
        var noise = new Synth.Noise(83);
        var band = new Synth.Sweep(q: 1.6);
        int n = Synth.ToSamples(0.06);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            double e = Math.Exp(-i / (0.012 * Synth.Rate));
            b[i] += (float)e * band.Band(noise.Next(), 5200 - 2000.0 * i / n);
        }
        Synth.Tick(b, 0, 0.35f, freq: 2900, seed: 84);
        Synth.Pluck(b, 0.004, F("E6"), 0.24, 0.3f, brightness: 0.7, ring: 0.18, seed: 85);
    }, peak: 0.7f);

    /// <summary>A whoosh: air rising and falling past.</summary>
    public static float[] Whoosh() => Make(0.45, b =>
    {
        var noise = new Synth.Noise(91);
        var band = new Synth.Sweep(q: 1.1);
        int n = b.Length;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            double centre = 400 + 1800 * Math.Sin(Math.PI * Math.Pow(x, 0.8));
            double env = Math.Pow(Math.Sin(Math.PI * x), 1.6);
            b[i] = (float)env * band.Band(noise.Next(), centre);
        }
    }, peak: 0.6f);

    /// <summary>A pop: a round bubble bursting.</summary>
    public static float[] Pop() => Make(0.15, b =>
    {
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double f = 300 + 700 * Math.Exp(-t / 0.012);
            double e = Math.Exp(-t / 0.035) * Math.Min(1.0, i / 30.0);
            b[i] += (float)e * Synth.Sin(phase);
            phase += f / Synth.Rate;
        }
        Synth.Tick(b, 0, 0.2f, freq: 1800, seed: 97);
    }, peak: 0.7f);

    /// <summary>A lantern lighting: a soft warm "fwoomp" and a glimmer of bells as the light settles.</summary>
    public static float[] LanternLit() => Make(1.4, b =>
    {
        var noise = new Synth.Noise(101);
        var band = new Synth.Sweep(q: 0.8);
        int n = Synth.ToSamples(0.5);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            double x = (double)i / n;
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, x * 1.6) * 0.5), 2) * Math.Exp(-x * 3);
            b[i] += (float)(0.8 * env) * band.Band(noise.Next(), 180 + 700 * x);
        }
        Synth.Thump(b, 0.02, 0.35f, from: 160, to: 70);
        Synth.Bell(b, 0.16, F("E6"), 1.2, 0.3f, decay: 0.55);
        Synth.Bell(b, 0.22, F("B6"), 1.1, 0.22f, decay: 0.5);
        Synth.Pad(b, 0.1, F("A4"), 0.5, 0.12f, attack: 0.2, release: 0.6);
        Synth.Pad(b, 0.1, F("E5"), 0.5, 0.08f, attack: 0.2, release: 0.6);
    }, peak: 0.75f, room: 0.25f);

    /// <summary>
    /// A lost ember: a spit of crackles and a hiss of steam that sinks and thins away as the glow goes out, over a
    /// soft low puff.
    /// </summary>
    public static float[] EmberHiss() => Make(0.9, b =>
    {
        var noise = new Synth.Noise(131);
        var band = new Synth.Sweep(q: 0.9);
        int n = b.Length;
        for (int i = 0; i < n; i++)
        {
            double x = (double)i / n;
            double env = Math.Min(1.0, i / (0.012 * Synth.Rate)) * Math.Exp(-x * 4.2) * (1 - x);
            double centre = 6200 - 3400 * Math.Pow(x, 0.7); // the hiss sinks as it dies
            b[i] += (float)(0.9 * env) * band.Band(noise.Next(), centre);
        }
        for (int k = 0; k < 6; k++) Synth.Tick(b, 0.01 + 0.045 * k + 0.013 * (k % 3), 0.32f - 0.04f * k, freq: 2300 + 310 * k, seed: 140 + k);
        Synth.Thump(b, 0.0, 0.22f, from: 140, to: 60);
    }, peak: 0.62f);

    /// <summary>The lose sting: two low notes sinking onto a dull thud.</summary>
    public static float[] LoseSting() => Make(1.1, b =>
    {
        Synth.Key(b, 0, F("Ab3"), 0.22, 0.5f, decay: 0.4);
        Synth.Key(b, 0.18, F("G3"), 0.75, 0.55f, decay: 0.5);
        Synth.Thump(b, 0.18, 0.45f, from: 110, to: 45);
        Synth.Pluck(b, 0.18, F("G2"), 0.8, 0.35f, brightness: 0.12, ring: 0.7, seed: 111);
    }, peak: 0.72f, room: 0.2f);

    // ---- the draggable plank ----

    /// <summary>The plank picked up: a light knock of wood on wood and a short rub as it leaves its rest.</summary>
    public static float[] PlankGrab() => Make(0.26, b =>
    {
        Synth.Tick(b, 0, 0.45f, freq: 700, seed: 121);
        Synth.Pluck(b, 0.003, F("D4"), 0.16, 0.35f, brightness: 0.3, ring: 0.12, seed: 122);
        var noise = new Synth.Noise(123);
        var band = new Synth.Sweep(q: 1.4);
        int from = Synth.ToSamples(0.03), n = Synth.ToSamples(0.16);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            double x = (double)i / n;
            double env = Math.Sin(Math.PI * x) * (1 - x);
            b[from + i] += (float)(0.5 * env) * band.Band(noise.Next(), 1400 - 600 * x);
        }
    }, peak: 0.6f);

    /// <summary>The plank set into its spot: a solid wooden clunk with a low settling note.</summary>
    public static float[] PlankPlace() => Make(0.5, b =>
    {
        Synth.Thump(b, 0, 0.6f, from: 210, to: 90);
        Synth.Tick(b, 0, 0.5f, freq: 520, seed: 131);
        Synth.Pluck(b, 0.004, F("G3"), 0.4, 0.4f, brightness: 0.2, ring: 0.3, seed: 132);
        Synth.Tick(b, 0.07, 0.18f, freq: 640, seed: 133); // the little second knock as it settles
    }, peak: 0.7f, room: 0.1f);

    // ---- the villager ----

    /// <summary>A villager startled by a swipe: a sharp little gasp, then a quavering "eep" that jumps up and falls away.</summary>
    public static float[] VillagerFright() => Make(0.55, b =>
    {
        var breath = new Synth.Noise(141);
        var band = new Synth.Sweep(q: 1.6);
        int gasp = Synth.ToSamples(0.07);
        for (int i = 0; i < gasp && i < b.Length; i++)
        {
            double x = (double)i / gasp;
            b[i] += (float)(0.35 * Math.Sin(Math.PI * x)) * band.Band(breath.Next(), 1800 + 1200 * x);
        }
        double phase = 0, formant = 0;
        int from = Synth.ToSamples(0.05), n = Synth.ToSamples(0.45);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            double t = (double)i / Synth.Rate, x = (double)i / n;
            // the pitch leaps up at once, then sinks, with a nervous tremble
            double glide = x < 0.12 ? x / 0.12 : 1 - 0.55 * (x - 0.12) / 0.88;
            double f = 420 + 520 * glide + 18 * Math.Sin(2 * Math.PI * 11 * t);
            double env = Math.Min(1.0, x / 0.04) * Math.Pow(1 - x, 1.4);
            b[from + i] += (float)(0.55 * env) * (Synth.Warm(phase) + 0.35f * Synth.Sin(formant));
            phase += f / Synth.Rate;
            formant += 2.6 * f / Synth.Rate;
        }
    }, peak: 0.65f, room: 0.12f);
}
