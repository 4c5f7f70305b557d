using System.Globalization;

namespace Knotwick.Game;

/// <summary>
/// Writes one loop of music: a chord progression, then lines laid over it (pad, arpeggio, bass,
/// melody, light percussion), then the room and the loop folding. Written in beats; the loop is a
/// whole number of bars, and anything ringing past its end comes back in at its start.
/// <code>
/// new TuneWriter(bpm: 80, beatsPerBar: 4, bars: 8, seed: 3)
///     .Chords("F Dm Bb C:2 G:2 ...").Pad(0.12f).Arp("0 1 2 1", 0.5, Voice.Pluck, 0.2f)
///     .Melody("C5 1 F5 1 A5 2 | ...", Voice.Bell, 0.3f).Finish();
/// </code>
/// </summary>
internal sealed class TuneWriter
{
    private readonly double _beat;
    private readonly int _beatsPerBar;
    private readonly int _length;
    private readonly float[] _buf;
    private readonly Random _human;
    private readonly List<Chord> _chords = new();
    private int _seed;

    private const double TailSeconds = 4.0;

    private readonly record struct Chord(double StartBeat, double Beats, int RootPc, int[] Intervals);

    public TuneWriter(double bpm, int beatsPerBar, int bars, int seed)
    {
        _beat = 60.0 / bpm;
        _beatsPerBar = beatsPerBar;
        Beats = bars * beatsPerBar;
        _length = Synth.ToSamples(Beats * _beat);
        _buf = new float[_length + Synth.ToSamples(TailSeconds)];
        _human = new Random(seed);
        _seed = seed * 1000;
    }

    public int Beats { get; }

    /// <summary>Seconds of one loop.</summary>
    public double Seconds => Beats * _beat;

    // ---- harmony ----

    /// <summary>
    /// Chord symbols, one bar each unless given a length in beats ("C:2"): a root ("F", "Bb", "F#")
    /// and a kind ("", "m", "7", "maj7", "m7", "sus2", "sus4", "add9"). Bar lines "|" are ignored.
    /// Must fill the loop exactly.
    /// </summary>
    public TuneWriter Chords(string symbols)
    {
        double at = 0;
        foreach (var token in Tokens(symbols))
        {
            var parts = token.Split(':');
            double beats = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : _beatsPerBar;
            var (pc, kind) = ParseChord(parts[0]);
            _chords.Add(new Chord(at, beats, pc, kind));
            at += beats;
        }
        if (Math.Abs(at - Beats) > 1e-6) throw new FormatException($"the chords fill {at} beats of {Beats}");
        return this;
    }

    /// <summary>Held chords under everything, in a close voicing around the middle of the keyboard.</summary>
    public TuneWriter Pad(float amp, int low = 55)
    {
        foreach (var c in _chords)
        {
            var freqs = c.Intervals.Select(iv => Synth.Freq(Fit(c.RootPc + iv, low, low + 12))).ToArray();
            Synth.Pad(_buf, Sec(c.StartBeat), freqs, Sec(c.Beats), amp / c.Intervals.Length * 2.2f,
                attack: Math.Min(0.8, Sec(c.Beats) * 0.4), release: 1.2);
        }
        return this;
    }

    /// <summary>
    /// A broken chord repeated through the loop: each token a step of <paramref name="stepBeats"/>,
    /// a number picks a chord tone counting up from the root at <paramref name="octave"/> (0 root,
    /// 1 third, 2 fifth, …, wrapping into the next octave), "." a rest.
    /// </summary>
    public TuneWriter Arp(string pattern, double stepBeats, Voice voice, float amp, int octave = 4, double noteBeats = 2)
    {
        var steps = Tokens(pattern).ToArray();
        int i = 0;
        for (double b = 0; b < Beats - 1e-9; b += stepBeats, i++)
        {
            var tok = steps[i % steps.Length];
            if (tok == ".") continue;
            var c = ChordAt(b);
            int k = int.Parse(tok, CultureInfo.InvariantCulture);
            int note = (octave + 1) * 12 + c.RootPc + c.Intervals[k % c.Intervals.Length] + 12 * (k / c.Intervals.Length);
            Play(voice, b, note, noteBeats, amp * (i % 2 == 0 ? 1f : 0.82f));
        }
        return this;
    }

    /// <summary>
    /// The chord's tones struck together (lightly spread, lowest first) through the loop: "x" a chord,
    /// "o" a soft one, "." a rest; each token a step of <paramref name="stepBeats"/>.
    /// </summary>
    public TuneWriter Strum(string pattern, double stepBeats, Voice voice, float amp, int low = 60, double noteBeats = 1)
    {
        var steps = Tokens(pattern).ToArray();
        int i = 0;
        for (double b = 0; b < Beats - 1e-9; b += stepBeats, i++)
        {
            var tok = steps[i % steps.Length];
            if (tok == ".") continue;
            float k = tok == "o" ? 0.6f : 1f;
            var c = ChordAt(b);
            var notes = c.Intervals.Select(iv => Fit(c.RootPc + iv, low, low + 12)).Order().ToArray();
            for (int n = 0; n < notes.Length; n++)
                Play(voice, b + n * 0.012 / _beat, notes[n], noteBeats, amp * k / notes.Length * 2f);
        }
        return this;
    }

    /// <summary>
    /// A bass line through the loop: "1" root, "3" third, "5" fifth, "8" root an octave up, "." rest,
    /// "-" holds the note before; each token a step of <paramref name="stepBeats"/>.
    /// </summary>
    public TuneWriter Bass(string pattern, double stepBeats, float amp, int low = 36)
    {
        var steps = Tokens(pattern).ToArray();
        int i = 0;
        for (double b = 0; b < Beats - 1e-9; b += stepBeats, i++)
        {
            var tok = steps[i % steps.Length];
            if (tok is "." or "-") continue;
            int hold = 1;
            while (steps[(i + hold) % steps.Length] == "-" && hold < steps.Length) hold++;
            var c = ChordAt(b);
            int root = Fit(c.RootPc, low, low + 12);
            int note = tok switch
            {
                "1" => root,
                "3" => root + c.Intervals[1],
                "5" => root + 7,
                "8" => root + 12,
                _ => throw new FormatException($"bass step '{tok}'")
            };
            Synth.Pluck(_buf, Wrap(Sec(b) + Jitter()), Synth.Freq(note), Sec(stepBeats * hold) + 0.15, amp * Velocity(),
                brightness: 0.18, ring: 1.6, seed: ++_seed);
        }
        return this;
    }

    /// <summary>
    /// A tune: pairs of note and length in beats ("A5 1.5", "r 1" for a rest), bar lines ignored,
    /// starting at bar <paramref name="atBar"/>, moved by <paramref name="transpose"/> semitones.
    /// </summary>
    public TuneWriter Melody(string notes, Voice voice, float amp, int transpose = 0, int atBar = 0)
    {
        var t = Tokens(notes).ToArray();
        if (t.Length % 2 != 0) throw new FormatException("a melody is pairs of note and length");
        double b = atBar * _beatsPerBar;
        for (int i = 0; i < t.Length; i += 2)
        {
            double len = double.Parse(t[i + 1], CultureInfo.InvariantCulture);
            if (t[i] != "r") Play(voice, b, Synth.Midi(t[i]) + transpose, len, amp);
            b += len;
        }
        if (b > Beats + 1e-6) throw new FormatException($"the melody runs to beat {b} of {Beats}");
        return this;
    }

    /// <summary>
    /// Light percussion, one character per step of <paramref name="stepBeats"/> in each line:
    /// "x" a hit, "o" a soft hit, "." nothing. Lines repeat through the loop; an empty line is silent.
    /// </summary>
    public TuneWriter Drums(string thump, string shaker, string tick, double stepBeats, float amp)
    {
        int i = 0;
        for (double b = 0; b < Beats - 1e-9; b += stepBeats, i++)
        {
            double at = Sec(b);
            float k = Hit(thump, i);
            if (k > 0) Synth.Thump(_buf, at, amp * 0.6f * k);
            k = Hit(shaker, i);
            if (k > 0) Synth.Shaker(_buf, Wrap(at + Jitter()), amp * 0.35f * k * Velocity(), ++_seed);
            k = Hit(tick, i);
            if (k > 0) Synth.Tick(_buf, Wrap(at + Jitter()), amp * 0.3f * k * Velocity(), seed: ++_seed);
        }
        return this;
    }

    /// <summary>
    /// Adds the room, folds the tail into the start, and sets the loudness so every loop sits at the same
    /// level (RMS <paramref name="loudness"/>), unless that would take its peak above <paramref name="peak"/>.
    /// </summary>
    public float[] Finish(float room = 0.22f, float loudness = 0.125f, float peak = 0.85f)
    {
        Synth.Room(_buf, room);
        var loop = Synth.FoldLoop(_buf, _length);
        double rms = Synth.Rms(loop), max = Synth.Peak(loop);
        if (rms < 1e-9) return loop;
        float k = (float)Math.Min(loudness / rms, peak / max);
        for (int i = 0; i < loop.Length; i++) loop[i] *= k;
        return loop;
    }

    // ---- helpers ----

    private void Play(Voice voice, double beat, int midi, double beats, float amp)
    {
        double at = Wrap(Sec(beat) + Jitter()), f = Synth.Freq(midi), len = Sec(beats);
        amp *= Velocity();
        switch (voice)
        {
            case Voice.Pluck: Synth.Pluck(_buf, at, f, len + 0.4, amp, brightness: 0.55, ring: 1.8, seed: ++_seed); break;
            case Voice.SoftPluck: Synth.Pluck(_buf, at, f, len + 0.4, amp, brightness: 0.25, ring: 1.4, seed: ++_seed); break;
            case Voice.Bell: Synth.Bell(_buf, at, f, Math.Max(len + 0.8, 1.6), amp, decay: 0.9); break;
            case Voice.MusicBox: Synth.Bell(_buf, at, f, Math.Max(len + 0.5, 1.2), amp, decay: 0.45); break;
            case Voice.Key: Synth.Key(_buf, at, f, len + 0.25, amp, decay: 1.2); break;
        }
    }

    private Chord ChordAt(double beat)
    {
        foreach (var c in _chords)
            if (beat < c.StartBeat + c.Beats - 1e-9) return c;
        return _chords.Count > 0 ? _chords[^1] : throw new InvalidOperationException("no chords written yet");
    }

    private double Sec(double beats) => beats * _beat;

    /// <summary>A few milliseconds early or late, so lines breathe a little.</summary>
    private double Jitter() => (_human.NextDouble() - 0.5) * 0.008;

    /// <summary>A moment of the loop: one a little before its start is the same moment at its end.</summary>
    private double Wrap(double seconds) => seconds < 0 ? seconds + Seconds : seconds;

    private float Velocity() => 0.9f + 0.16f * (float)_human.NextDouble();

    private static float Hit(string line, int step)
    {
        if (line.Length == 0) return 0;
        return line[step % line.Length] switch { 'x' => 1f, 'o' => 0.55f, _ => 0f };
    }

    /// <summary>Moves a pitch class into [low, high).</summary>
    private static int Fit(int pc, int low, int high)
    {
        int n = low + (((pc - low) % 12) + 12) % 12;
        return n < high ? n : n - 12;
    }

    private static IEnumerable<string> Tokens(string s) =>
        s.Split((char[])[' ', '\n', '\t', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);

    private static (int pc, int[] intervals) ParseChord(string symbol)
    {
        int i = 1;
        while (i < symbol.Length && (symbol[i] == '#' || symbol[i] == 'b')) i++;
        int pc = ((Synth.Midi(symbol[..i] + "0") % 12) + 12) % 12;
        int[] iv = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "m7" => [0, 3, 7, 10],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            "add9" => [0, 4, 7, 14],
            var k => throw new FormatException($"unknown chord kind '{k}' in '{symbol}'")
        };
        return (pc, iv);
    }
}
