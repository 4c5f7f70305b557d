using System.Globalization;

namespace Knotwick.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public int? Level { get; set; }
    public string? DataDir { get; set; }
    /// <summary>Run this many frames and quit (checks and screenshots).</summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>With --frames: after the last frame, draw the main camera into a render target and write it (a check of targets).</summary>
    public string? TargetShot { get; set; }
    /// <summary>Play the level's recorded solution as the pointer, at a fixed 1/60 s a frame.</summary>
    public bool Solve { get; set; }
    /// <summary>A developer scene of this many hanging ropes instead of the game (frame-time measurement).</summary>
    public int? RopeBench { get; set; }
    public bool Help { get; set; }
    // ---- level authoring tools: random-play statistics and the gallery ----
    /// <summary>Random-play statistics of a level folder (empty: the shipped levels), headless.</summary>
    public string? LevelStats { get; set; }
    public int Plays { get; set; } = 50;
    public int Seed { get; set; } = 1;
    /// <summary>Set in a worker process of --level-stats: play the shard (index, count) and print one line a play.</summary>
    public (int index, int count)? StatsShard { get; set; }
    /// <summary>Write a start and a won picture of every level, and a contact sheet, into this folder.</summary>
    public string? Gallery { get; set; }
    /// <summary>Set when the command line could not be read; the message says why.</summary>
    public string? Error { get; set; }

    public const string Usage =
        """
        Knotwick — snip the knots, light the lanterns.

        Usage: Knotwick [options]
          --level N              start in level N (default: where the saved progress is)
          --solve                play the level's recorded solution (fixed 1/60 s frames), then hand over the mouse
          --data-dir DIR         keep settings and progress in DIR
                                 (default: $XDG_DATA_HOME/knotwick, else ~/.local/share/knotwick)
          --frames N             run N frames, then quit
          --screenshot FILE.png  with --frames: write what the window shows after the last frame
          --check-target FILE    with --frames: also draw the main camera into a render target and write it
          --bench-ropes N        developer scene: N hanging ropes, prints frame times
          --level-stats [DIR]    random plays of every level in DIR (default: the shipped ones), headless;
                                 writes level-stats.md, .csv and .png into ./level-stats
          --plays N              with --level-stats: plays a level (default 50)
          --seed S               with --level-stats: the seed of the random player (default 1)
          --gallery DIR          a picture of every level at its start and at its won end, and a contact sheet
          --help                 show this text

        Controls: left mouse button = finger (swipe across a rope to cut it, drag marked pieces);
                  mouse wheel over the game = pinch; F11 = fullscreen.
        """;

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                o.Error ??= $"{a} needs a value";
                return null;
            }
            int? Whole(string? v)
            {
                if (v is null) return null;
                if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
                o.Error ??= $"{a} needs a whole number, not '{v}'";
                return null;
            }
            int? Positive(string? v)
            {
                if (v is null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                o.Error ??= $"{a} needs a positive whole number, not '{v}'";
                return null;
            }
            switch (a)
            {
                case "--help": case "-h": o.Help = true; break;
                case "--level": o.Level = Positive(Value()); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--frames": o.Frames = Positive(Value()); break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--check-target": o.TargetShot = Value(); break;
                case "--solve": o.Solve = true; break;
                case "--bench-ropes": o.RopeBench = Positive(Value()); break;
                case "--level-stats":
                    o.LevelStats = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "";
                    break;
                case "--plays": o.Plays = Positive(Value()) ?? o.Plays; break;
                case "--seed": o.Seed = Whole(Value()) ?? o.Seed; break;
                case "--stats-shard":
                    var shard = Value()?.Split('/');
                    if (shard is [var k, var n] && int.TryParse(k, CultureInfo.InvariantCulture, out int ki) && int.TryParse(n, CultureInfo.InvariantCulture, out int ni) && ki >= 0 && ki < ni)
                        o.StatsShard = (ki, ni);
                    else o.Error ??= "--stats-shard needs K/N";
                    break;
                case "--gallery": o.Gallery = Value(); break;
                default: o.Error ??= $"unknown option '{a}'"; break;
            }
        }
        if (o.Screenshot is not null && o.Frames is null) o.Error ??= "--screenshot needs --frames N";
        if (o.TargetShot is not null && o.Frames is null) o.Error ??= "--check-target needs --frames N";
        bool statsOnly = args.Any(x => x is "--plays" or "--seed");
        if (statsOnly && o.LevelStats is null) o.Error ??= "--plays and --seed go with --level-stats";
        return o;
    }
}
