namespace Knotwick.Game;

/// <summary>The sounds of the traps and the pinch zoom: a ram sliding out, the alarm bell, a reveal, a sprout growing.</summary>
internal static class TrapSounds
{
    private static float[] Make(double seconds, Action<float[]> draw, float peak, float room = 0f)
    {
        var buf = new float[Synth.ToSamples(seconds)];
        draw(buf);
        if (room > 0) Synth.Room(buf, room);
        return Synth.Normalise(Synth.Edges(buf), peak);
    }

    private static double F(string note) => Synth.Freq(Synth.Midi(note));

    /// <summary>The ram: a catch knocks free, wood grinds along its runner, and a dull clunk as it stops.</summary>
    public static float[] TrapSlide() => Make(0.9, b =>
    {
        Synth.Tick(b, 0, 0.6f, freq: 900, seed: 131);
        var noise = new Synth.Noise(132);
        var band = new Synth.Sweep(q: 1.4);
        int from = Synth.ToSamples(0.03), n = Synth.ToSamples(0.6);
        for (int i = 0; i < n && from + i < b.Length; i++)
        {
            double x = (double)i / n;
            double env = Math.Sin(Math.PI * Math.Pow(x, 0.6)) * (0.75 + 0.25 * Math.Sin(i * 2 * Math.PI * 23 / Synth.Rate));
            b[from + i] += (float)(0.7 * env) * band.Band(noise.Next(), 260 + 380 * x);
        }
        Synth.Thump(b, 0.62, 0.6f, from: 150, to: 60);
        Synth.Tick(b, 0.62, 0.4f, freq: 640, seed: 133);
    }, peak: 0.7f);

    /// <summary>The alarm: a small bell struck quickly four times.</summary>
    public static float[] TrapAlarm() => Make(1.3, b =>
    {
        for (int i = 0; i < 4; i++)
        {
            Synth.Bell(b, i * 0.11, F("A6"), 0.6, 0.42f, decay: 0.25);
            Synth.Bell(b, i * 0.11 + 0.004, F("E7"), 0.4, 0.16f, decay: 0.2);
            Synth.Tick(b, i * 0.11, 0.25f, freq: 2600, seed: 140 + i);
        }
    }, peak: 0.7f, room: 0.2f);

    /// <summary>A reveal: a soft knock and a little rising pair of notes.</summary>
    public static float[] TrapReveal() => Make(0.8, b =>
    {
        Synth.Tick(b, 0, 0.4f, freq: 1100, seed: 150);
        Synth.Pluck(b, 0.02, F("D6"), 0.5, 0.4f, brightness: 0.6, ring: 0.5, seed: 151);
        Synth.Bell(b, 0.1, F("A6"), 0.6, 0.3f, decay: 0.35);
    }, peak: 0.65f, room: 0.2f);

    /// <summary>A sprout growing: a rising, rubbery stretch with a papery rustle, ending on a soft pop.</summary>
    public static float[] ZoomGrow() => Make(0.7, b =>
    {
        var noise = new Synth.Noise(160);
        var band = new Synth.Sweep(q: 2.5);
        double phase = 0;
        int n = Synth.ToSamples(0.55);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            double x = (double)i / n;
            double env = Math.Pow(Math.Sin(Math.PI * Math.Min(1, x * 1.1)), 1.2);
            double f = 180 * Math.Pow(2, 1.6 * x) * (1 + 0.03 * Math.Sin(i * 2 * Math.PI * 9 / Synth.Rate));
            b[i] += (float)(0.35 * env) * Synth.Warm(phase);
            b[i] += (float)(0.3 * env) * band.Band(noise.Next(), 1200 + 2400 * x);
            phase += f / Synth.Rate;
        }
        Synth.Pluck(b, 0.52, F("G5"), 0.18, 0.35f, brightness: 0.4, ring: 0.2, seed: 161);
    }, peak: 0.65f);
}
