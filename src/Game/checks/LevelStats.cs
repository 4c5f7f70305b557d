using System.Globalization;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Random-play statistics of levels: each play loads a level in a fresh headless game scene (the start-up
/// bootstrap with the interface and the sound manager, at the reference 720 × 1280), lets a <see cref="RandomPlayer"/>
/// act on it for the level's <c>within</c> seconds through the same wheel-to-touch emulation as the window's mouse,
/// and waits for the outcome until <see cref="GraceSeconds"/> plus <c>within</c> after the player's last input; no
/// outcome by then is a soft-lock.
/// <para>
/// The game keeps its controller, screens, sound manager, services bridge and saved settings in process-wide
/// singletons, so plays in one process run one after another (<see cref="Play"/> resets those singletons first);
/// spreading plays over cores takes one process per core. A play's seed follows from the run's seed, the level's
/// name and the play's number alone (<see cref="PlaySeed"/>), so results do not depend on which process played it.
/// </para>
/// </summary>
public static class LevelStats
{
    public const double GraceSeconds = 10;
    /// <summary>Frame-clock seconds a play may spend with the game's clock held before it is given up as stuck.</summary>
    public const double HeldClockSeconds = 30;
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The seed of play <paramref name="play"/> of a level: a mix of the three that does not change between runs or machines.</summary>
    public static int PlaySeed(int seed, string level, int play)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in level) h = (h ^ c) * 16777619;
            ulong x = ((ulong)(uint)seed << 32) ^ h ^ ((ulong)(uint)play * 0x9E3779B97F4A7C15UL);
            x ^= x >> 33; x *= 0xFF51AFD7ED558CCDUL; x ^= x >> 33; x *= 0xC4CEB9FE1A85EC53UL; x ^= x >> 33;
            return (int)(x & 0x7FFFFFFF);
        }
    }

    /// <summary>Plays level <paramref name="level"/> once with the seed of play <paramref name="play"/>; never throws.</summary>
    public static PlayResult Play(LevelFolder folder, LevelEntry level, int seed, int play)
    {
        RandomPlayer? player = null;
        return Run(folder, level, play, game =>
        {
            player = new RandomPlayer(PlaySeed(seed, level.Name, play), level.Within, () => game.currentLevelRoot);
            return player;
        }, t => !player!.Playing && t >= player.LastInputAt + level.Within + GraceSeconds, () => player?.LastInputAt ?? 0);
    }

    /// <summary>
    /// Plays the level's own solution (or nothing, with <paramref name="leftAlone"/>) for its <c>within</c> seconds:
    /// the outcome, or <see cref="PlayOutcome.NoOutcome"/> when none came in that time. Never throws.
    /// </summary>
    public static PlayResult PlaySolution(LevelFolder folder, LevelEntry level, bool leftAlone = false)
    {
        if (level.Check is null)
            return new PlayResult(level.Name, 0, PlayOutcome.Exception, 0, 0, $"no readable check: {level.CheckError}");
        var check = level.Check;
        double last = check.Steps.Count == 0 || leftAlone ? 0 : LevelSolution.End(check.Steps[^1]);
        return Run(folder, level, 0, _ => leftAlone ? new ScriptedInput() : new SolutionInput(check), t => t >= check.Within, () => last);
    }

    /// <summary>
    /// One play in a fresh game scene: the input is made once the game controller is there, the play stops at the
    /// first outcome, at the first error logged or thrown, or when <paramref name="giveUp"/> says so (seconds since the load).
    /// </summary>
    private static PlayResult Run(LevelFolder folder, LevelEntry level, int play, Func<GameController, IInputSource> input,
                                  Func<double, bool> giveUp, Func<double> lastInput)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (lv, line) => { if (lv == LogLevel.Error) lock (errors) errors.Add(line); };
        // a fresh scene is a fresh game: its own singletons, and an empty in-memory store for its settings
        var scene = new Scene(new SceneOptions { Strict = true });
        Log.AddSink(sink, scene);
        try
        {
            var bridge = scene.CreateEntity("Outcome Bridge").AddComponent<OutcomeBridge>();
            Bridge.instance = bridge;
            var game = GameSetup.Create(scene, folder.Loader);
            // a play of one level: no first screen, and the in-level back button (still there to be tapped) leads nowhere
            if (UIController.instance is { } ui)
            {
                ui.chooseFirstScreen = false;
                if (ui.gamePlay.Exists())
                {
                    ui.gamePlay.Entity.SetActive(true);
                    ui.gamePlay.btnBack?.onClick.calls.Clear();
                }
            }
            scene.InputSource = new TouchEmulation(input(game));
            scene.Step(FrameSeconds);
            game.LoadLevel(level.Id);
            if (!game.currentLevelRoot.Exists())
                return new PlayResult(level.Name, play, PlayOutcome.Exception, 0, 0,
                                      errors.Count > 0 ? errors[0] : "the level was not loaded");
            double start = scene.Time;
            double heldSince = double.NaN;
            while (true)
            {
                scene.Step(FrameSeconds);
                double t = scene.Time - start;
                if (errors.Count > 0) return new PlayResult(level.Name, play, PlayOutcome.Exception, t, lastInput(), errors[0]);
                if (bridge.Outcome is { } o) return new PlayResult(level.Name, play, o, t, lastInput(), null);
                // the level's clock stands still under a video or a prompt: a play that leaves one up would never end
                if (!scene.ClockHeld) heldSince = double.NaN;
                else if (double.IsNaN(heldSince)) heldSince = scene.UnheldTime;
                else if (scene.UnheldTime - heldSince > HeldClockSeconds)
                    return new PlayResult(level.Name, play, PlayOutcome.NoOutcome, t, lastInput(),
                                          $"the game's clock stayed held for {HeldClockSeconds:0} s (something over the level); {LeftInPlay(game.currentLevelRoot)}");
                if (giveUp(t))
                    return new PlayResult(level.Name, play, PlayOutcome.NoOutcome, t, lastInput(), LeftInPlay(game.currentLevelRoot));
            }
        }
        catch (Exception ex)
        {
            double t = scene.Time;
            return new PlayResult(level.Name, play, PlayOutcome.Exception, t, lastInput(), $"{ex.GetType().Name}: {ex.Message}");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>What a soft-locked level was left with: each goal visitor still in play, where it is and how fast it moves, and the ropes still whole.</summary>
    public static string LeftInPlay(Entity? root)
    {
        if (!root.Exists()) return "the level is gone";
        var parts = new List<string>();
        foreach (var e in root.SelfAndDescendants().Where(e => e.Tag == TargetEffect.FinishTag && !e.IsRemoved && e.ActiveInHierarchy))
        {
            var v = e.GetComponent<Body2D>()?.Velocity ?? System.Numerics.Vector2.Zero;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{e.Name} at ({e.Position.X:0.00}, {e.Position.Y:0.00}) moving {v.Length():0.00}/s"));
        }
        if (parts.Count == 0) parts.Add("no goal visitor left in play");
        int whole = root.GetComponentsInChildren<Rope>().Count(RandomPlayer.IsWhole);
        parts.Add($"{whole} rope(s) never cut");
        return string.Join("; ", parts);
    }

    /// <summary>
    /// The plays of a run in a fixed order: level by level, plays 0 … n-1. Shard <paramref name="shard"/> of
    /// <paramref name="shards"/> takes every shards-th of them, so shards share the work evenly.
    /// </summary>
    public static IEnumerable<(LevelEntry level, int play)> Jobs(IReadOnlyList<LevelEntry> levels, int plays, int shard = 0, int shards = 1)
    {
        int i = 0;
        foreach (var level in levels)
            for (int p = 0; p < plays; p++, i++)
                if (i % shards == shard) yield return (level, p);
    }

    /// <summary>One row per level, in the order of <paramref name="levels"/>.</summary>
    public static List<LevelStatsRow> Summarise(IReadOnlyList<string> levels, IEnumerable<PlayResult> results)
    {
        var byLevel = results.GroupBy(r => r.Level).ToDictionary(g => g.Key, g => g.ToList());
        var rows = new List<LevelStatsRow>();
        foreach (var name in levels)
        {
            var list = byLevel.GetValueOrDefault(name) ?? new List<PlayResult>();
            int n = list.Count;
            double Rate(PlayOutcome o) => n == 0 ? 0 : (double)list.Count(r => r.Outcome == o) / n;
            var times = list.Where(r => r.Outcome is PlayOutcome.Win or PlayOutcome.Lose).Select(r => r.At).OrderBy(t => t).ToList();
            double? median = times.Count == 0 ? null
                : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
            rows.Add(new LevelStatsRow(name, n, Rate(PlayOutcome.Win), Rate(PlayOutcome.Lose), Rate(PlayOutcome.NoOutcome),
                                       list.Count(r => r.Outcome == PlayOutcome.Exception), median));
        }
        return rows;
    }

    private static string Pct(double r) => (r * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";
    private static string Secs(double? s) => s is { } v ? v.ToString("0.00", CultureInfo.InvariantCulture) : "-";

    public static readonly string[] Columns = ["level", "plays", "win", "lose", "no outcome", "exceptions", "median s to outcome"];

    /// <summary>The cells of a row as the terminal and the Markdown table show them.</summary>
    public static string[] Cells(LevelStatsRow r) =>
        [r.Level, r.Plays.ToString(CultureInfo.InvariantCulture), Pct(r.WinRate), Pct(r.LoseRate), Pct(r.NoOutcomeRate),
         r.Exceptions.ToString(CultureInfo.InvariantCulture), Secs(r.MedianOutcomeSeconds)];

    /// <summary>A Markdown report: what was run, the table, and the first message of each kind of exception.</summary>
    public static string Markdown(IReadOnlyList<LevelStatsRow> rows, IEnumerable<PlayResult> results, string source, int plays, int seed)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"# Random-play statistics\n\n{plays} plays a level of `{source}`, seed {seed}. ");
        sb.Append(CultureInfo.InvariantCulture, $"No outcome = none within the level's `within` + {GraceSeconds:0} s after the last input.\n\n");
        sb.Append("| ").Append(string.Join(" | ", Columns)).Append(" |\n|");
        foreach (var _ in Columns) sb.Append(" --- |");
        sb.Append('\n');
        foreach (var r in rows) sb.Append("| ").Append(string.Join(" | ", Cells(r))).Append(" |\n");
        var failures = results.Where(r => r.Outcome == PlayOutcome.Exception).GroupBy(r => (r.Level, r.Error)).ToList();
        if (failures.Count > 0)
        {
            sb.Append("\n## Exceptions\n\n");
            foreach (var g in failures)
                sb.Append(CultureInfo.InvariantCulture, $"- {g.Key.Level}, {g.Count()} plays (first: play {g.First().Play}): {g.Key.Error}\n");
        }
        // a soft-lock is only mended once it is found again: say which play it was and what it left where
        var stuck = results.Where(r => r.Outcome == PlayOutcome.NoOutcome).OrderBy(r => r.Level, StringComparer.Ordinal).ThenBy(r => r.Play).ToList();
        if (stuck.Count > 0)
        {
            sb.Append("\n## No outcome\n\n");
            foreach (var r in stuck)
                sb.Append(CultureInfo.InvariantCulture,
                    $"- {r.Level}, play {r.Play} (seed {PlaySeed(seed, r.Level, r.Play)}), last input at {r.LastInputAt:0.00} s, given up at {r.At:0.00} s: {r.Error ?? "nothing said"}\n");
        }
        return sb.ToString();
    }

    /// <summary>A CSV of the rows: rates as fractions, the median in seconds (empty when no play reached an outcome).</summary>
    public static string Csv(IReadOnlyList<LevelStatsRow> rows)
    {
        var sb = new StringBuilder("level,plays,win_rate,lose_rate,no_outcome_rate,exceptions,median_outcome_seconds\n");
        foreach (var r in rows)
        {
            string name = r.Level.Contains(',') || r.Level.Contains('"') ? "\"" + r.Level.Replace("\"", "\"\"") + "\"" : r.Level;
            sb.Append(CultureInfo.InvariantCulture,
                $"{name},{r.Plays},{r.WinRate:0.####},{r.LoseRate:0.####},{r.NoOutcomeRate:0.####},{r.Exceptions},{(r.MedianOutcomeSeconds is { } m ? m.ToString("0.###", CultureInfo.InvariantCulture) : "")}\n");
        }
        return sb.ToString();
    }
}
