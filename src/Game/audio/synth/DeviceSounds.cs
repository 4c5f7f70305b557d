namespace Knotwick.Game;

/// <summary>The sounds of the self-running devices: the thorn wheel turning back, the lamp going out and coming on, the lift setting off.</summary>
internal static class DeviceSounds
{
    private static float[] Make(double seconds, Action<float[]> draw, float peak, float room = 0f)
    {
        var buf = new float[Synth.ToSamples(seconds)];
        draw(buf);
        if (room > 0) Synth.Room(buf, room);
        return Synth.Normalise(Synth.Edges(buf), peak);
    }

    private static double F(string note) => Synth.Freq(Synth.Midi(note));

    /// <summary>The thorn wheel reaching an end of its rail: an iron knock and a short brambly rattle.</summary>
    public static float[] WheelTurn() => Make(0.45, b =>
    {
        Synth.Thump(b, 0, 0.5f, from: 190, to: 80);
        Synth.Tick(b, 0, 0.45f, freq: 820, seed: 201);
        for (int i = 0; i < 4; i++) Synth.Shaker(b, 0.03 + i * 0.045, 0.22f - i * 0.04f, seed: 202 + i, length: 0.05);
    }, peak: 0.55f, room: 0.1f);

    /// <summary>The lamp coming on: a soft click, a breath of flame and a warm rising pair of notes.</summary>
    public static float[] LampOn() => Make(0.9, b =>
    {
        Synth.Tick(b, 0, 0.35f, freq: 1500, seed: 211);
        var noise = new Synth.Noise(212);
        var band = new Synth.Sweep(q: 0.9);
        int n = Synth.ToSamples(0.35);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            double x = (double)i / n;
            b[i] += (float)(0.45 * Math.Sin(Math.PI * x) * (1 - x)) * band.Band(noise.Next(), 300 + 900 * x);
        }
        Synth.Bell(b, 0.06, F("C6"), 0.6, 0.2f, decay: 0.45);
        Synth.Bell(b, 0.14, F("G6"), 0.5, 0.16f, decay: 0.4);
    }, peak: 0.45f, room: 0.2f);

    /// <summary>The lamp going out: a click and a falling puff.</summary>
    public static float[] LampOff() => Make(0.6, b =>
    {
        Synth.Tick(b, 0, 0.35f, freq: 1200, seed: 221);
        var noise = new Synth.Noise(222);
        var band = new Synth.Sweep(q: 0.9);
        int n = Synth.ToSamples(0.3);
        for (int i = 0; i < n && i < b.Length; i++)
        {
            double x = (double)i / n;
            b[i] += (float)(0.4 * Math.Exp(-x * 4)) * band.Band(noise.Next(), 900 - 600 * x);
        }
        Synth.Bell(b, 0.04, F("G5"), 0.4, 0.12f, decay: 0.3);
    }, peak: 0.4f, room: 0.15f);

    /// <summary>The lift setting off: a ratchet of clicks over a low creak of rope on the pulley.</summary>
    public static float[] LiftRise() => Make(0.9, b =>
    {
        for (int i = 0; i < 6; i++) Synth.Tick(b, i * 0.09, 0.3f, freq: 700 + 40 * i, seed: 231 + i);
        Synth.Pluck(b, 0.02, F("D3"), 0.7, 0.3f, brightness: 0.15, ring: 0.5, seed: 240);
        Synth.Key(b, 0.05, F("A3"), 0.5, 0.12f, decay: 0.6);
    }, peak: 0.5f, room: 0.15f);
}
