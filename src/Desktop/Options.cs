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
                default: o.Error ??= $"unknown option '{a}'"; break;
            }
        }
        if (o.Screenshot is not null && o.Frames is null) o.Error ??= "--screenshot needs --frames N";
        if (o.TargetShot is not null && o.Frames is null) o.Error ??= "--check-target needs --frames N";
        return o;
    }
}
