namespace Knotwick.Game;

/// <summary>
/// The game's music: two loops for each screen, all in the same dusk-village mood (soft plucked strings,
/// bells, warm pads, gentle rhythm). Each loop is a whole number of bars and repeats seamlessly.
/// </summary>
internal static class Tunes
{
    // ---- main menu: slow and warm ----

    /// <summary>"Dusk Lanterns": a bell tune over slow plucked broken chords, F major.</summary>
    public static float[] MenuLanterns() => new TuneWriter(bpm: 76, beatsPerBar: 4, bars: 8, seed: 11)
        .Chords("F Dm Bb C | F Am Bb:2 C:2 F")
        .Pad(0.11f)
        .Arp("0 2 3 1 4 2 3 2", 0.5, Voice.SoftPluck, 0.15f, octave: 3)
        .Bass("1 - - - 5 - - -", 0.5, 0.24f)
        .Melody("C5 1 F5 1 A5 1.5 G5 0.5 | F5 1 D5 1 A4 2 | Bb4 1 D5 1 F5 1 G5 1 | E5 2 C5 1 r 1 |" +
                "A5 1 G5 0.5 F5 0.5 C5 2 | E5 1 C5 1 A4 1.5 C5 0.5 | D5 1 Bb4 1 C5 1 E5 1 | F5 3 r 1",
            Voice.Bell, 0.24f)
        .Finish();

    /// <summary>"Hearth Waltz": a slow waltz in B flat, warm keys first, a music box answering.</summary>
    public static float[] MenuHearth() => new TuneWriter(bpm: 92, beatsPerBar: 3, bars: 16, seed: 23)
        .Chords("Bb Gm Eb F | Bb Gm Cm:1.5 F:1.5 Bb | Bb Gm Eb F | Bb Gm Cm:1.5 F:1.5 Bb")
        .Pad(0.08f)
        .Bass("1 . .", 1, 0.26f)
        .Strum(". o o", 1, Voice.SoftPluck, 0.16f, low: 58, noteBeats: 0.8)
        .Melody("D5 1.5 C5 0.5 Bb4 1 | D5 1 G5 1 F5 1 | Eb5 2 G5 1 | F5 1.5 Eb5 0.5 C5 1 |" +
                "D5 1 F5 1 Bb5 1 | A5 1 G5 1 D5 1 | Eb5 1 C5 1 A4 1 | Bb4 3",
            Voice.Key, 0.26f)
        .Melody("F5 1.5 Eb5 0.5 D5 1 | D5 1 Bb4 1 G4 1 | G5 2 Eb5 1 | C5 1.5 D5 0.5 Eb5 1 |" +
                "F5 1 D5 1 Bb4 1 | G5 1.5 A5 0.5 Bb5 1 | G5 1 Eb5 1 C5 1 | Bb4 3",
            Voice.MusicBox, 0.22f, atBar: 8)
        .Finish();

    // ---- level list: lighter, stepping ----

    /// <summary>"Cobblestone Steps": a music-box tune over a bouncing bass, G major.</summary>
    public static float[] LevelsCobblestone() => new TuneWriter(bpm: 88, beatsPerBar: 4, bars: 8, seed: 37)
        .Chords("G Em C D | G Bm C:2 D:2 G")
        .Pad(0.07f)
        .Arp("0 1 2 1", 0.5, Voice.SoftPluck, 0.12f, octave: 4, noteBeats: 1)
        .Bass("1 . 5 . 8 . 5 .", 0.5, 0.22f)
        .Drums("", "o.o.o.o.", "..x...x.", 0.5, 0.5f)
        .Melody("B4 0.5 D5 0.5 G5 1 F#5 0.5 E5 0.5 D5 1 | E5 0.5 G5 0.5 B5 1 A5 1 G5 1 |" +
                "E5 1 G5 0.5 E5 0.5 C5 2 | D5 0.5 E5 0.5 F#5 1 A5 2 |" +
                "B5 1 A5 0.5 G5 0.5 D5 1 B4 1 | D5 1 F#5 1 B4 2 |" +
                "C5 0.5 E5 0.5 G5 1 F#5 0.5 A5 0.5 D5 1 | G5 3 r 1",
            Voice.MusicBox, 0.22f)
        .Finish();

    /// <summary>"Window Lights": a plucked tune with high bells, D major.</summary>
    public static float[] LevelsWindowLights() => new TuneWriter(bpm: 82, beatsPerBar: 4, bars: 8, seed: 41)
        .Chords("D A Bm G | D G Em:2 A:2 D")
        .Pad(0.10f)
        .Arp("0 2 4 2", 1, Voice.MusicBox, 0.07f, octave: 5, noteBeats: 1)
        .Bass("1 - - 5 1 - - -", 0.5, 0.22f)
        .Melody("F#5 1 A5 1 D6 1.5 C#6 0.5 | B5 1 A5 1 E5 2 | F#5 1 D5 0.5 F#5 0.5 B5 1.5 A5 0.5 | G5 1 F#5 1 D5 2 |" +
                "A4 0.5 D5 0.5 F#5 1 A5 1 F#5 1 | G5 1.5 B5 0.5 D5 2 | E5 1 G5 1 C#5 1 E5 1 | D5 3 r 1",
            Voice.Pluck, 0.27f, transpose: -12)
        .Finish();

    // ---- play: a gentle pulse that stays out of the way ----

    /// <summary>"Ember Drift": sparse bells over a soft pulse, A minor.</summary>
    public static float[] PlayEmberDrift() => new TuneWriter(bpm: 92, beatsPerBar: 4, bars: 8, seed: 53)
        .Chords("Am F C G | Am F Dm:2 G:2 Am")
        .Pad(0.10f)
        .Arp("0 2 1 2 3 2 1 2", 0.5, Voice.SoftPluck, 0.11f, octave: 4, noteBeats: 1)
        .Bass("1 - . 1 5 - . 5", 0.5, 0.22f)
        .Drums("x...x...", "oxoxoxox", "..x...x.", 0.5, 0.42f)
        .Melody("E5 1.5 D5 0.5 C5 1 r 1 | A4 1 C5 1 F5 2 | E5 1.5 D5 0.5 C5 1 G4 1 | D5 2 r 2 |" +
                "A5 1 G5 0.5 E5 0.5 D5 1 C5 1 | C5 1 D5 1 A4 2 | F5 1 E5 1 D5 1 B4 1 | A4 3 r 1",
            Voice.Bell, 0.2f)
        .Finish();

    /// <summary>"Rope Bridge": a plucked tune over a swaying bass, C major.</summary>
    public static float[] PlayRopeBridge() => new TuneWriter(bpm: 100, beatsPerBar: 4, bars: 8, seed: 67)
        .Chords("C Am F G | C Em F:2 G:2 C")
        .Pad(0.08f)
        .Strum(". . x . . . x .", 0.5, Voice.Key, 0.10f, low: 60, noteBeats: 0.4)
        .Bass("1 . . 1 . . 5 .", 0.5, 0.24f)
        .Drums("x..x..x.", "oooooooo", "....x.......x...", 0.5, 0.4f)
        .Melody("G4 0.5 C5 0.5 E5 0.5 G5 0.5 E5 1 C5 1 | A4 0.5 C5 0.5 E5 1 D5 1 C5 1 |" +
                "F5 0.5 E5 0.5 D5 0.5 C5 0.5 A4 2 | B4 1 D5 1 G5 2 |" +
                "E5 0.5 G5 0.5 C6 1 B5 0.5 G5 0.5 E5 1 | B4 1 E5 1 G5 1.5 E5 0.5 |" +
                "A5 1 F5 1 D5 1 B4 1 | C5 3 r 1",
            Voice.Pluck, 0.24f)
        .Finish();
}
