using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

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
    /// <summary>With --solve: the file whose solution to play instead of the level's own (a check file the search wrote, say).</summary>
    public string? SolveFile { get; set; }
    /// <summary>A developer scene of this many hanging ropes instead of the game (frame-time measurement).</summary>
    public int? RopeBench { get; set; }
    /// <summary>Replay every level file of this folder headless and print a row per level ("" = the shipped levels).</summary>
    public string? CheckLevels { get; set; }
    /// <summary>With --level: write what the mouse played, up to the outcome, as the level's check into this file.</summary>
    public string? Record { get; set; }
    /// <summary>With --level: write the recorded check into the level file itself.</summary>
    public bool RecordInto { get; set; }
    /// <summary>With --level: reload the level when its file or a prefab changes on disk.</summary>
    public bool Watch { get; set; }
    public bool Help { get; set; }
    /// <summary>Print the version and the commit, then quit.</summary>
    public bool Version { get; set; }
    /// <summary>Write the game's icon (PNG at every size, .ico, .icns) into this folder, then quit (the packaging uses it).</summary>
    public string? WriteIcons { get; set; }
    /// <summary>Play this window script (steps of taps, keys, waits, checks and screenshots), then quit.</summary>
    public string? Script { get; set; }
    /// <summary>The window's size at start, in pixels (default 540 × 960).</summary>
    public (int width, int height)? Window { get; set; }
    /// <summary>Press the win popup's share button once it has opened (a check of the win snapshot).</summary>
    public bool ShareOnWin { get; set; }
    // ---- level authoring tools: random-play statistics and the gallery ----
    /// <summary>Random-play statistics of a level folder (empty: the shipped levels), headless.</summary>
    public string? LevelStats { get; set; }
    public int Plays { get; set; } = 50;
    /// <summary>Whether --plays was given (the search has a smaller default of its own).</summary>
    public bool PlaysGiven { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>Set in a worker process of --level-stats: play the shard (index, count) and print one line a play.</summary>
    public (int index, int count)? StatsShard { get; set; }
    /// <summary>Write a start and a won picture of every level, and a contact sheet, into this folder.</summary>
    public string? Gallery { get; set; }
    /// <summary>Search every level of this folder (empty: the shipped levels) for the inputs that win it, headless.</summary>
    public string? Search { get; set; }
    /// <summary>Trials a level the search may play.</summary>
    public int SearchBudget { get; set; } = Knotwick.Game.SearchSettings.DefaultBudget;
    /// <summary>Wall seconds a level the search may take, when set.</summary>
    public double? SearchSeconds { get; set; }
    /// <summary>The search cuts each rope at every one of its three links in every input.</summary>
    public bool SearchEveryLink { get; set; }
    /// <summary>Worker threads of the search (default: every core).</summary>
    public int? Threads { get; set; }
    /// <summary>With --check-levels: also search each level for a shortcut, and fail it for one.</summary>
    public bool Shortcuts { get; set; }
    /// <summary>Set when the command line could not be read; the message says why.</summary>
    public string? Error { get; set; }

    /// <summary>True when the run needs no window (and so no display).</summary>
    public bool Headless => Help || Version || CheckLevels is not null || LevelStats is not null || WriteIcons is not null || Search is not null;

    /// <summary>How an option takes its value.</summary>
    private enum Takes { Nothing, Value, OptionalValue }

    /// <summary>One row of the option table: its name, the value it takes, one line of help, and what it sets.</summary>
    private sealed record OptionRow(string Name, Takes Takes, string ValueName, string Help, Action<Options, string?, OptionRow> Set, string[]? Aliases = null);

    // Every option, in the order --help lists them. Adding one is a row here and a property above.
    private static readonly OptionRow[] Table =
    {
        new("--level", Takes.Value, "N", "start in level N (default: where the saved progress is)", (o, v, s) => o.Level = o.Positive(v, s)),
        new("--solve", Takes.OptionalValue, "[FILE]", "play the level's recorded solution (or FILE's: a check file --search wrote) at fixed 1/60 s frames, then hand over the mouse", (o, v, _) => { o.Solve = true; o.SolveFile = string.IsNullOrWhiteSpace(v) ? null : v; }),
        new("--data-dir", Takes.Value, "DIR", "keep settings, progress and knotwick.log in DIR (default: the system's data folder, see --version)", (o, v, s) => o.DataDir = o.NotEmpty(v, s)),
        new("--frames", Takes.Value, "N", "run N frames, then quit", (o, v, s) => o.Frames = o.Positive(v, s)),
        new("--screenshot", Takes.Value, "FILE.png", "with --frames: write what the window shows after the last frame", (o, v, s) => o.Screenshot = o.NotEmpty(v, s)),
        new("--check-target", Takes.Value, "FILE", "with --frames: also draw the main camera into a render target and write it", (o, v, s) => o.TargetShot = o.NotEmpty(v, s)),
        new("--check-levels", Takes.OptionalValue, "[DIR]", "replay every level file of DIR headless (default: the shipped levels); exit 1 when one fails", (o, v, _) => o.CheckLevels = v ?? ""),
        new("--shortcuts", Takes.Nothing, "", "with --check-levels: also search each level, and fail one whose authored solution no longer wins or that has a shortcut", (o, _, _) => o.Shortcuts = true),
        new("--record", Takes.Value, "FILE", "with --level: play by mouse; at the outcome write the input to FILE as the level's solution", (o, v, s) => o.Record = o.NotEmpty(v, s)),
        new("--record-into", Takes.Nothing, "", "with --level: like --record, written into the level file itself", (o, _, _) => o.RecordInto = true),
        new("--watch", Takes.Nothing, "", "with --level: reload the level when its file or a prefab changes on disk", (o, _, _) => o.Watch = true),
        new("--level-stats", Takes.OptionalValue, "[DIR]", "random plays of every level in DIR (default: the shipped ones), headless; writes level-stats.md, .csv and .png into ./level-stats", (o, v, _) => o.LevelStats = v ?? ""),
        new("--plays", Takes.Value, "N", "with --level-stats: plays a level (default 50); with --search, for its chart (default 20)", (o, v, s) => { o.Plays = o.Positive(v, s) ?? o.Plays; o.PlaysGiven = true; }),
        new("--seed", Takes.Value, "S", "with --level-stats or --search: the seed of the random player (default 1)", (o, v, s) => o.Seed = o.Whole(v, s) ?? o.Seed),
        new("--stats-shard", Takes.Value, "K/N", "a worker process of --level-stats: plays shard K of N, one line a play", (o, v, s) => o.Shard(v, s)),
        new("--search", Takes.OptionalValue, "[DIR]", "search every level of DIR (default: the shipped ones) for the inputs that win it, headless; --level N for one; writes ./search", (o, v, _) => o.Search = v ?? ""),
        new("--search-budget", Takes.Value, "N", $"with --search or --shortcuts: trials a level (default {Knotwick.Game.SearchSettings.DefaultBudget})", (o, v, s) => o.SearchBudget = o.Positive(v, s) ?? o.SearchBudget),
        new("--search-seconds", Takes.Value, "S", "with --search or --shortcuts: wall seconds a level at most (what is found then depends on the machine)", (o, v, s) => o.SearchSeconds = o.PositiveNumber(v, s)),
        new("--search-every-link", Takes.Nothing, "", "with --search or --shortcuts: every input may cut a rope at any of its three links (slower; finds an ember cut free without its tail)", (o, _, _) => o.SearchEveryLink = true),
        new("--threads", Takes.Value, "N", "with --search or --shortcuts: worker threads (default: every core)", (o, v, s) => o.Threads = o.Positive(v, s)),
        new("--gallery", Takes.Value, "DIR", "a picture of every level at its start and at its won end, and a contact sheet", (o, v, s) => o.Gallery = o.NotEmpty(v, s)),
        new("--script", Takes.Value, "FILE", "play a script of taps, keys, waits, screen checks and screenshots in the window, then quit", (o, v, s) => o.Script = o.NotEmpty(v, s)),
        new("--window", Takes.Value, "WxH", "open the window at W by H pixels (default 540x960)", (o, v, s) => o.WindowSize(v, s)),
        new("--share-on-win", Takes.Nothing, "", "press the win popup's share button once it opens; the picture goes to the cache folder, no folder is opened", (o, _, _) => o.ShareOnWin = true),
        new("--bench-ropes", Takes.Value, "N", "developer scene: N hanging ropes, prints frame times", (o, v, s) => o.RopeBench = o.Positive(v, s)),
        new("--write-icons", Takes.Value, "DIR", "write the game's icon into DIR: PNG at every size, .ico and .icns (for packaging)", (o, v, s) => o.WriteIcons = o.NotEmpty(v, s)),
        new("--version", Takes.Nothing, "", "print the version, the commit and the data folder, then quit", (o, _, _) => o.Version = true),
        new("--help", Takes.Nothing, "", "show this text", (o, _, _) => o.Help = true, new[] { "-h" }),
    };

    /// <summary>Rules between options, checked after every option is read.</summary>
    private void CheckCombinations()
    {
        if (Screenshot is not null && Frames is null) Error ??= "--screenshot needs --frames N";
        if (TargetShot is not null && Frames is null) Error ??= "--check-target needs --frames N";
        if (Record is not null && Level is null) Error ??= "--record needs --level N";
        if (RecordInto && Level is null) Error ??= "--record-into needs --level N";
        if (Watch && Level is null) Error ??= "--watch needs --level N";
    }

    private void CheckCombinations(IReadOnlyList<string> args)
    {
        CheckCombinations();
        bool Given(params string[] names) => args.Any(x => names.Any(n => x == n || x.StartsWith(n + "=", StringComparison.Ordinal)));
        if (Given("--plays", "--seed") && LevelStats is null && Search is null) Error ??= "--plays and --seed go with --level-stats or --search";
        if (Shortcuts && CheckLevels is null) Error ??= "--shortcuts goes with --check-levels";
        if (Given("--search-budget", "--search-seconds", "--search-every-link", "--threads") && Search is null && !Shortcuts)
            Error ??= "--search-budget, --search-seconds, --search-every-link and --threads go with --search or --check-levels --shortcuts";
    }

    public static string Usage => BuildUsage();

    private static string BuildUsage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Knotwick — snip the knots, light the lanterns.");
        sb.AppendLine();
        sb.AppendLine("Usage: Knotwick [options]   (a value may follow its option after a space or after '=')");
        var heads = Table.Select(s => s.Name + (s.ValueName.Length > 0 ? " " + s.ValueName : "")).ToList();
        int width = heads.Max(h => h.Length) + 2;
        for (int i = 0; i < Table.Length; i++) sb.AppendLine("  " + heads[i].PadRight(width) + Table[i].Help);
        sb.AppendLine();
        sb.AppendLine("Controls: left mouse button = finger (swipe across a rope to cut it, drag marked pieces);");
        sb.AppendLine("          mouse wheel over the game = pinch; Esc = back (on the main menu: quit, pressed twice);");
        sb.AppendLine("          M = sound on/off; R = play the level again; Backspace or Ctrl+Z = take back the last move;");
        sb.AppendLine("          F11 = fullscreen; F3 = frame-rate meter.");
        sb.AppendLine("The window needs an X display (DISPLAY; a Wayland desktop gives one through XWayland); --check-levels and --help run without one.");
        return sb.ToString();
    }

    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        // A plain command as the root: --help is a row of the table and there is no version option or directive
        // to add, and a root command's making (its built-in options, the program's name and version looked up)
        // cost more than the whole rest of the reading.
        var root = new Command("Knotwick");
        // plain arrays and loops here: this runs before anything else, and generic queries over tuples would
        // first have to be compiled
        var made = new Option<string>[Table.Length];
        for (int i = 0; i < Table.Length; i++)
        {
            var s = Table[i];
            var opt = new Option<string>(s.Name, s.Aliases ?? Array.Empty<string>())
            {
                Description = s.Help,
                Arity = s.Takes == Takes.Nothing ? ArgumentArity.Zero : ArgumentArity.ZeroOrOne,
            };
            root.Options.Add(opt);
            made[i] = opt;
        }
        var result = root.Parse(args.ToArray(), new ParserConfiguration { ResponseFileTokenReplacer = null });

        // options in the order they came, so the first problem on the line is the one reported
        var rows = new int[Table.Length];
        var at = new int[Table.Length];
        var found = new OptionResult[Table.Length];
        int count = 0;
        for (int i = 0; i < Table.Length; i++)
        {
            if (result.GetResult(made[i]) is not { Implicit: false } r) continue;
            // insertion by place on the line; rows given at the same place keep the table's order
            int where = FirstIndex(args, Table[i]), k = count++;
            for (; k > 0 && at[k - 1] > where; k--) { rows[k] = rows[k - 1]; at[k] = at[k - 1]; found[k] = found[k - 1]; }
            rows[k] = i; at[k] = where; found[k] = r;
        }
        for (int g = 0; g < count; g++)
        {
            var entry = Table[rows[g]];
            var r = found[g];
            string? value = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
            if (entry.Takes == Takes.Value && value is null) { o.Error ??= $"{entry.Name} needs a value"; continue; }
            entry.Set(o, value, entry);
        }
        foreach (var t in result.UnmatchedTokens)
            o.Error ??= t.StartsWith('-') ? $"unknown option '{t}'" : $"unexpected '{t}' (options start with --)";
        foreach (var e in result.Errors)
            if (!result.UnmatchedTokens.Any(t => e.Message.Contains(t, StringComparison.Ordinal))) o.Error ??= e.Message;
        o.CheckCombinations(args);
        return o;
    }

    private static int FirstIndex(IReadOnlyList<string> args, OptionRow s)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (Names(args[i], s.Name)) return i;
            if (s.Aliases is { } aliases)
                foreach (var alias in aliases)
                    if (Names(args[i], alias)) return i;
        }
        return int.MaxValue;

        static bool Names(string arg, string name) =>
            arg.StartsWith(name, StringComparison.Ordinal) && (arg.Length == name.Length || arg[name.Length] == '=');
    }

    private int? Positive(string? v, OptionRow s)
    {
        if (v is null) return null;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        Error ??= $"{s.Name} needs a positive whole number, not '{v}'";
        return null;
    }

    private double? PositiveNumber(string? v, OptionRow s)
    {
        if (v is null) return null;
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && double.IsFinite(d)) return d;
        Error ??= $"{s.Name} needs a positive number of seconds, not '{v}'";
        return null;
    }

    private int? Whole(string? v, OptionRow s)
    {
        if (v is null) return null;
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        Error ??= $"{s.Name} needs a whole number, not '{v}'";
        return null;
    }

    private void Shard(string? v, OptionRow s)
    {
        if (v is null) return;
        if (v.Split('/') is [var k, var n] && int.TryParse(k, CultureInfo.InvariantCulture, out int ki) &&
            int.TryParse(n, CultureInfo.InvariantCulture, out int ni) && ki >= 0 && ki < ni)
            StatsShard = (ki, ni);
        else Error ??= $"{s.Name} needs K/N";
    }

    private void WindowSize(string? v, OptionRow s)
    {
        if (v is null) return;
        if (v.Split('x', 'X') is [var a, var b] && int.TryParse(a, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(b, CultureInfo.InvariantCulture, out int h) && w >= 180 && h >= 320 && w <= 8192 && h <= 8192)
            Window = (w, h);
        else Error ??= $"{s.Name} needs WxH, at least 180x320, not '{v}'";
    }

    private string? NotEmpty(string? v, OptionRow s)
    {
        if (v is null) return null;
        if (v.Trim().Length > 0) return v;
        Error ??= $"{s.Name} needs a value, not an empty one";
        return null;
    }
}
