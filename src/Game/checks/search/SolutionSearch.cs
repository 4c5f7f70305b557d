using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The solution search of one level: which inputs win it, over the gestures it allows (<see cref="LevelTargets"/>),
/// their orders and their moments on a grid of a tenth of a second with the level's own clock.
/// <para>
/// Every trial is a play of the level from its load in a scene of its own (<see cref="SearchTrials"/>). A trial of
/// some gestures notes the level's state at each moment after its last gesture (<see cref="StateKey"/>); the
/// search branches from those moments, each branch a trial that plays the shared prefix again (the replay is
/// exact: the same steps give the same game) and one gesture more. Two moments whose states agree (what has been
/// used, where the embers and loose pieces are and how they move, what is shown; and, in a level that changes by
/// itself, the moment too) are one place to branch from. Where nothing moves by itself the moment counts only by
/// whole seconds up to the third (the ropes' weight settles in by then).
/// </para>
/// <para>
/// In order, each part taking what the one before left of the budget: the level left alone; the authored solution,
/// aimed at the pieces it acts on and as written; the window of each of its gestures (the grid, then every frame
/// at the edges); the fewest gestures that win (every input of one gesture, then of two, … up to one fewer than
/// the authored solution has); a win that leaves the authored solution's devices alone; the other orders of its
/// gestures; the windows of a shortcut found. Trials are handed to the pool in batches of a fixed size and
/// what comes back is read in the batches' order, so a level file gets the same answer every time, on any number
/// of cores (unless a wall-time cap stops it).
/// </para>
/// </summary>
public sealed class SolutionSearch
{
    public const int Batch = 48;

    private readonly TrialPool _pool;
    private readonly LevelEntry _level;
    private readonly SearchSettings _settings;
    private readonly int _rank;
    private readonly Action<int>? _progress;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<(ulong node, string gesture), TrialResult> _tried = new();
    private int _spent;
    private double _simulated;
    private bool _stoppedByBudget;
    private readonly List<string> _problems = new();

    private int _horizon, _lastStart;
    /// <summary>The gestures of inputs of more than one gesture, and of any input where the level changes by itself: each rope cut at one link.</summary>
    private List<SearchGesture> _fewer = new();
    private bool _changesByItself;
    private List<SearchGesture> _gestures = new();

    private SolutionSearch(TrialPool pool, LevelEntry level, SearchSettings settings, int rank, Action<int>? progress)
    {
        _pool = pool; _level = level; _settings = settings; _rank = rank; _progress = progress;
    }

    /// <summary>Searches the level; <paramref name="progress"/> hears the trials spent so far. Never throws for a bad level: the report says what went wrong.</summary>
    public static async Task<SearchReport> RunAsync(TrialPool pool, LevelEntry level, SearchSettings settings, int rank = 0, Action<int>? progress = null)
    {
        var search = new SolutionSearch(pool, level, settings, rank, progress);
        try { return await search.SearchAsync().ConfigureAwait(false); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return search.Empty($"the search stopped: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private bool OutOfTime => _settings.Seconds is { } s && _clock.Elapsed.TotalSeconds > s;
    private int Left => _settings.Budget - _spent;

    private async Task<SearchReport> SearchAsync()
    {
        if (_level.Check is not { } check)
            return Empty($"no readable check: {_level.CheckError}");
        _horizon = (int)Math.Ceiling((check.Within + _settings.GraceSeconds) * 60);
        _lastStart = (int)Math.Floor(check.Within * 60);

        // what the level offers, and what the authored solution does with it
        List<SearchGesture?> mapped;
        bool writtenWins;
        try
        {
            _gestures = await Task.Run(Probe).ConfigureAwait(false);
            (mapped, writtenWins) = await Task.Run(() => MapAuthored(check)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Empty($"{ex.GetType().Name}: {ex.Message}");
        }
        if (_problems.Count > 0) return Empty(_problems[0]);

        var idle = await PlayOne(Job(Array.Empty<SolutionStep>(), Array.Empty<SearchGesture>(), Array.Empty<PlannedGesture>(), nodes: true));
        if (idle is null) return Empty("no budget: the search needs a trial or more");
        if (idle.Error is not null) return Empty(idle.Error);
        _changesByItself = idle.Nodes.Where(n => n.Frame >= 30).Select(n => n.Key).Distinct().Count() > 1;
        _settled = !_changesByItself;

        // the authored solution as a plan: aimed at what each step acts on, else as written
        var frames = check.Steps.Select(s => (int)Math.Round(s.At * 60)).ToList();
        var aimedPlan = new List<PlannedGesture>();
        bool mappedAll = mapped.All(g => g is not null);
        if (mappedAll) for (int i = 0; i < mapped.Count; i++) aimedPlan.Add(new PlannedGesture(mapped[i]!, frames[i]));
        var writtenPlan = check.Steps.Select((s, i) => new PlannedGesture(
            new SearchGesture(GestureKind.Step, i, 0, (mapped[i]?.Label ?? $"step {i + 1}") + ", as written", Step: s), frames[i])).ToList();
        bool aimedWins = false;
        if (mappedAll)
        {
            var aimed = await PlayOne(Job(Array.Empty<SolutionStep>(), Array.Empty<SearchGesture>(), aimedPlan, nodes: false));
            aimedWins = aimed is { Won: true } && aimed.Steps.Count == aimedPlan.Count;
        }
        var plan = aimedWins ? aimedPlan : writtenPlan;
        _fewer = OneLinkARope(mapped);
        bool authoredWins = aimedWins || writtenWins;
        int k = plan.Count;

        // the windows of the authored gestures
        var windows = new List<GestureWindow>();
        if (authoredWins)
        {
            int cap = _spent + (int)(_settings.Budget * SearchSettings.WindowShare);
            for (int i = 0; i < plan.Count; i++) windows.Add(await Window(plan, i, cap));
        }

        // the fewest gestures: every input of one gesture, of two, ... short of the authored count
        int maxLayer = authoredWins ? Math.Max(1, k - 1) : Math.Max(1, k);
        var devices = plan.Where(p => IsDevice(p.Gesture, mapped)).Select(p => DeviceOf(p.Gesture, mapped)!).ToList();
        // some of what is left is kept for a win without the authored devices, and for the orders
        int forOrders = authoredWins && k >= 2 ? Math.Min(Left / 5, (int)(_settings.Budget * SearchSettings.OrderShare)) : 0;
        int forDevices = devices.Count > 0 ? Left / 5 : 0;
        var fewestEnd = await Bfs(idle, Alphabet, (_, _) => true, maxLayer, Math.Max(0, Left - forOrders - forDevices), wholeOnly: false);
        var (fewestWin, fewestExhausted) = (fewestEnd.Win, fewestEnd.Exhausted);
        string? coverage = fewestEnd.Layer > 0 ? $"inputs of {Count(fewestEnd.Layer)}: {fewestEnd.Played} of {fewestEnd.Candidates} tried" : null;

        string? shortcut = null;
        TrialResult? shortcutWin = null;
        if (fewestWin is not null && (!authoredWins || fewestWin.Used.Count < k))
        {
            if (authoredWins)
            {
                shortcut = $"{Count(fewestWin.Used.Count)} instead of {k}: {Describe(fewestWin)}";
                shortcutWin = fewestWin;
            }
        }
        // a win that leaves a device of the authored solution alone
        if (authoredWins && shortcut is null && devices.Count > 0 && Left > forOrders)
        {
            var targets = devices.Select(d => d.Target).ToHashSet();
            var win = (await Bfs(idle, Alphabet, (_, g) => !targets.Contains(g.Target), k, Math.Max(0, Left - forOrders), wholeOnly: false)).Win;
            if (win is not null)
            {
                var left = devices.Where(d => win.Used.All(u => u.Target != d.Target)).Select(d => d.Label).Distinct();
                shortcut = $"wins without {string.Join(" or ", left)}: {Describe(win)}";
                shortcutWin = win;
            }
        }

        // the orders of the authored gestures
        int orders = 1, winningOrders = authoredWins ? 1 : 0;
        var otherOrders = new List<string>();
        if (authoredWins && k >= 2)
        {
            var perms = Permutations(k).Skip(1).ToList(); // the first is the authored order
            orders += perms.Count;
            int share = Math.Max(1, (int)(_settings.Budget * SearchSettings.OrderShare) / perms.Count);
            for (int p = 0; p < perms.Count; p++)
            {
                var order = perms[p].Select(i => plan[i].Gesture).ToList();
                var slots = perms[p].Select((_, j) => plan[j].Frame).ToList();
                if (await OrderWins(idle, order, slots, Math.Min(Left, share)) is { } won)
                {
                    winningOrders++;
                    otherOrders.Add(Describe(won));
                }
            }
        }

        // the winning inputs reported are played again as written: what --solve will show
        IReadOnlyList<SolutionStep>? shortcutInput = null;
        var shortcutWindows = new List<GestureWindow>();
        if (shortcutWin is not null)
        {
            shortcutInput = await Confirmed(shortcutWin);
            var sPlan = shortcutWin.Used.Zip(shortcutWin.Steps, (g, s) => new PlannedGesture(g, (int)Math.Round(s.At * 60))).ToList();
            int cap = _spent + Math.Max(0, Left);
            for (int i = 0; i < sPlan.Count && Left > 0; i++) shortcutWindows.Add(await Window(sPlan, i, cap));
        }

        int? fewest = null;
        IReadOnlyList<SolutionStep>? fewestInput = null;
        IReadOnlyList<string> fewestLabels = Array.Empty<string>();
        double? fewestAt = null;
        bool fewestSure;
        if (fewestWin is not null && (!authoredWins || fewestWin.Used.Count < k))
        {
            fewest = fewestWin.Used.Count;
            fewestInput = shortcutInput ?? await Confirmed(fewestWin);
            fewestLabels = fewestWin.Used.Select(g => g.Label).ToList();
            fewestAt = fewestWin.OutcomeFrame / 60.0;
            fewestSure = true; // the layers are searched in turn: a win of n gestures comes after every input of fewer

        }
        else if (authoredWins)
        {
            fewest = k;
            fewestInput = check.Steps;
            fewestLabels = plan.Select(p => p.Gesture.Label).ToList();
            fewestSure = fewestExhausted || fewestWin is not null || k == 1;
        }
        else fewestSure = fewestExhausted;

        double? difficulty = null;
        if (authoredWins && windows.All(w => w.Found))
            difficulty = Difficulty(k, orders, winningOrders, windows);
        if (shortcutWin is not null && shortcutWindows.Count == shortcutWin.Used.Count && shortcutWindows.All(w => w.Found))
        {
            double d = Difficulty(shortcutWin.Used.Count, 1, 1, shortcutWindows);
            difficulty = difficulty is { } a ? Math.Min(a, d) : d;
        }

        return new SearchReport(_level.Name, _level.Id, _gestures.Count, _changesByItself,
            k, authoredWins, aimedWins, plan.Select(p => p.Gesture.Label).ToList(),
            fewest, fewestSure, coverage, fewestInput, fewestLabels, fewestAt,
            windows, shortcut, shortcutInput, shortcutWindows, orders, winningOrders, otherOrders, difficulty, idle.Won,
            _spent, _stoppedByBudget, _simulated, _clock.Elapsed.TotalSeconds, _problems.FirstOrDefault(), check.Within);
    }

    /// <summary>One point a gesture, log2(orders / winning orders), and log2(1 + 1 s / window) a gesture.</summary>
    public static double Difficulty(int gestures, int orders, int winningOrders, IEnumerable<GestureWindow> windows) =>
        gestures + Math.Log2(orders / (double)Math.Max(1, winningOrders)) + windows.Sum(w => Math.Log2(1 + 1 / w.Seconds));

    /// <summary>How many frames of pointer input a written step makes.</summary>
    private static int FrameCount(SolutionStep step) => new LevelSolution(new[] { step with { At = 0 } }, "win", 1).Frames().Count;

    private static string Count(int n) => n == 1 ? "1 gesture" : $"{n} gestures";

    private SearchReport Empty(string error) =>
        new(_level.Name, _level.Id, _gestures.Count, _changesByItself, _level.Check?.Steps.Count ?? 0, false, false, Array.Empty<string>(),
            null, false, null, null, Array.Empty<string>(), null, Array.Empty<GestureWindow>(), null, null, Array.Empty<GestureWindow>(),
            0, 0, Array.Empty<string>(), null, false, _spent, false, _simulated, _clock.Elapsed.TotalSeconds, error, _level.Within);

    // ---- trials ----

    private TrialJob Job(IReadOnlyList<SolutionStep> prefix, IReadOnlyList<SearchGesture> used, IReadOnlyList<PlannedGesture> plan, bool nodes) =>
        new(_level.Id, prefix, used, plan, _horizon, nodes, StopWhenSettled: _settled);

    /// <summary>Whether trials may stop once the level has settled: known after the level left alone was played to the horizon.</summary>
    private bool _settled;

    /// <summary>Plays the jobs, as many as the budget (and the wall-time cap) allows, in order; what was not played is left out.</summary>
    private async Task<TrialResult[]> Play(IReadOnlyList<TrialJob> jobs)
    {
        int n = Math.Min(jobs.Count, Math.Max(0, Left));
        if (OutOfTime) n = 0;
        if (n < jobs.Count) _stoppedByBudget = true;
        if (n == 0) return Array.Empty<TrialResult>();
        var results = await _pool.RunAsync(n == jobs.Count ? jobs : jobs.Take(n).ToList(), _rank).ConfigureAwait(false);
        _spent += n;
        _simulated += results.Sum(r => r.Simulated);
        _progress?.Invoke(_spent);
        return results;
    }

    /// <summary>One trial, or null when the budget has none left.</summary>
    private async Task<TrialResult?> PlayOne(TrialJob job) => (await Play(new[] { job })).FirstOrDefault();

    /// <summary>A winning trial's steps played again as written; when they do not win again the difference is noted.</summary>
    private async Task<IReadOnlyList<SolutionStep>> Confirmed(TrialResult win)
    {
        var again = await Play(new[] { Job(win.Steps, Array.Empty<SearchGesture>(), Array.Empty<PlannedGesture>(), nodes: false) });
        if (again.Length == 1 && !(again[0].Outcome == LevelRun.Won && again[0].OutcomeFrame == win.OutcomeFrame))
            _problems.Add($"the input found ({string.Join(", ", win.Used.Select(g => g.Label))}) won in its trial at {win.OutcomeFrame / 60.0:0.00} s, but played again as written it gave {again[0].Outcome ?? "no outcome"} at {again[0].OutcomeFrame / 60.0:0.00} s");
        return win.Steps;
    }

    // ---- the level's pieces and the authored solution ----

    private List<SearchGesture> Probe()
    {
        using var run = new LevelRun(_pool.Loader, _level.Id);
        if (!run.Loaded) { _problems.Add(run.Errors.FirstOrDefault() ?? "the level was not loaded"); return new(); }
        using var entered = run.Scene.Enter();
        run.Step(1);
        return LevelTargets.Gestures(run.Root!);
    }

    /// <summary>
    /// Plays the authored solution as written, step by step, noting what each step acted on: the rope it cut (and
    /// at which link), the object it hit, the piece it dragged and the spot nearest its end, the piece it pinched.
    /// A step that acted on nothing the search knows stays a written step. Also says whether the solution won.
    /// </summary>
    private (List<SearchGesture?> mapped, bool wins) MapAuthored(LevelSolution check)
    {
        var mapped = new List<SearchGesture?>();
        using var run = new LevelRun(_pool.Loader, _level.Id);
        if (!run.Loaded) { _problems.Add(run.Errors.FirstOrDefault() ?? "the level was not loaded"); return (mapped, false); }
        using var entered = run.Scene.Enter();
        var root = run.Root!;
        var frames = check.Frames();
        run.Feed(frames);
        int end = 0;
        foreach (var step in check.Steps)
        {
            int start = Math.Max(end, (int)Math.Round(step.At * 60));
            end = start + FrameCount(step);
            if (run.HasOutcome) { mapped.Add(null); continue; }
            while (run.Frame < start && !run.HasOutcome) run.Step(1);
            var before = Look(root);
            int crossed = CrossedObject(run.Scene, root, step);
            // what a swipe does happens while it is played; a pinch's fingers linger a little after the notches
            int until = end + (step.Kind == "wheel" ? Math.Abs(step.Clicks) * 6 + 8 : 1);
            while (run.Frame < until && !run.HasOutcome) run.Step(1);
            mapped.Add(WhatChanged(root, before, Look(root), step)
                       ?? (crossed >= 0 ? _gestures.FirstOrDefault(g => g.Kind == GestureKind.Object && g.Index == crossed) : null));
        }
        while (run.Frame < check.Within * 60 && !run.HasOutcome) run.Step(1);
        return (mapped, run.Outcome == LevelRun.Won && run.OutcomeSeconds <= check.Within + 1e-6);
    }

    private sealed record Looked(bool[] RopesCut, List<(bool live, System.Numerics.Vector2 at)> Pieces, float[] Zooms, string[] Objects);

    private static Looked Look(Entity root)
    {
        var ropes = LevelTargets.Ropes(root).Select(LevelTargets.IsCut).ToArray();
        var pieces = LevelTargets.Pieces(root).Select(p => (PlayCut.CanDrag(p), p.Position2D)).ToList();
        var zooms = LevelTargets.Zooms(root).Select(z => z.parentObject?.LocalScale.X ?? 0).ToArray();
        var objects = LevelTargets.Objects(root).Select(o =>
            $"{o.IsRemoved}{o.ActiveInHierarchy}{o.LocalScale}{string.Join("", o.Components.OfType<Collider2D>().Select(c => c.Enabled))}").ToArray();
        return new Looked(ropes, pieces, zooms, objects);
    }

    private SearchGesture? WhatChanged(Entity root, Looked a, Looked b, SolutionStep step)
    {
        var ropes = LevelTargets.Ropes(root);
        for (int r = 0; r < a.RopesCut.Length && r < b.RopesCut.Length; r++)
        {
            if (a.RopesCut[r] || !b.RopesCut[r]) continue;
            var links = RandomPlayer.LinksOf(ropes[r]);
            int link = links.FindIndex(l => l.IsRemoved || l.GetComponent<Collider2D>() is { Enabled: false });
            return new SearchGesture(GestureKind.Rope, r, Math.Max(0, link), $"rope {r + 1}");
        }
        for (int z = 0; z < a.Zooms.Length && z < b.Zooms.Length; z++)
            if (MathF.Abs(a.Zooms[z] - b.Zooms[z]) > 0.01f)
                return _gestures.FirstOrDefault(g => g.Kind == GestureKind.Pinch && g.Index == z && Math.Sign(g.Clicks) == Math.Sign(step.Clicks))
                       ?? new SearchGesture(GestureKind.Pinch, z, 0, $"pinch {z + 1}", step.Clicks);
        for (int p = 0; p < a.Pieces.Count && p < b.Pieces.Count; p++)
        {
            if (a.Pieces[p] == b.Pieces[p]) continue;
            var spots = LevelTargets.Spots(root);
            if (spots.Count == 0) return null;
            var endWorld = ReferenceToWorld(step.Path[^1]);
            int best = 0;
            for (int s = 1; s < spots.Count; s++)
                if (System.Numerics.Vector2.Distance(spots[s].Position2D, endWorld) < System.Numerics.Vector2.Distance(spots[best].Position2D, endWorld)) best = s;
            return _gestures.FirstOrDefault(g => g.Kind == GestureKind.Drag && g.Index == p && g.Part == best);
        }
        for (int o = 0; o < a.Objects.Length && o < b.Objects.Length; o++)
            if (a.Objects[o] != b.Objects[o])
                return _gestures.FirstOrDefault(g => g.Kind == GestureKind.Object && g.Index == o);
        return null;
    }

    /// <summary>The first of the level's objects a written swipe or press meets, as the level is now; -1 when none.</summary>
    private static int CrossedObject(Scene scene, Entity root, SolutionStep step)
    {
        if (step.Kind == "wheel") return -1;
        var objects = LevelTargets.Objects(root);
        var cut = root.GetComponentInChildren<PlayCut>(includeInactive: true);
        var layers = cut?.ignoreLayers ?? new List<string> { PlayCut.NoCutLayer };
        Func<Collider2D, bool> skip = c => layers.Contains(c.Entity.Layer);
        var points = step.Path.Select(ReferenceToWorld).ToList();
        var first = scene.Physics.OverlapPoint(points[0], includeTriggers: true, skip);
        if (first is not null) return objects.IndexOf(first.Entity);
        for (int i = 1; i < points.Count; i++)
        {
            var hits = scene.Physics.LineCast(points[i - 1], points[i], includeTriggers: true, skip);
            if (hits.Count > 0) return objects.IndexOf(hits[0].Entity);
        }
        return -1;
    }

    private static System.Numerics.Vector2 ReferenceToWorld(System.Numerics.Vector2 px) =>
        new((px.X - LevelSolution.ReferenceWidth / 2f) / LevelSolution.PixelsPerUnit, (LevelSolution.ReferenceHeight / 2f - px.Y) / LevelSolution.PixelsPerUnit);

    private static bool IsDevice(SearchGesture g, List<SearchGesture?> mapped) => DeviceOf(g, mapped) is not null;

    /// <summary>The device gesture a plan's gesture stands for (itself, or what a written step was found to act on).</summary>
    private static SearchGesture? DeviceOf(SearchGesture g, List<SearchGesture?> mapped)
    {
        if (g.IsDevice) return g;
        if (g.Kind == GestureKind.Step && g.Index < mapped.Count && mapped[g.Index] is { IsDevice: true } m) return m;
        return null;
    }

    // ---- windows ----

    /// <summary>
    /// The moments gesture <paramref name="i"/> of the plan still wins at, the others where they are (from the end
    /// of the gesture before it, or the level's start, to the level's time; a gesture after it that it would
    /// overlap waits until it has ended): the grid for 0.8 s on each side; where the window is still open there,
    /// strides that double until one loses, halved back to the grid; then every frame between the last win and the
    /// first loss. A window is taken to have no holes beyond the first 0.8 s.
    /// </summary>
    private async Task<GestureWindow> Window(List<PlannedGesture> plan, int i, int cap)
    {
        int at = plan[i].Frame;
        // not before the gesture before it has ended; later as far as the level's time, the gestures after it
        // waiting for it to end where they would overlap it
        int lo = i > 0 ? plan[i - 1].Frame + plan[i - 1].Gesture.Frames : 1;
        int hi = _lastStart;
        var label = plan[i].Gesture.Label;
        var wins = new Dictionary<int, bool>();

        async Task Try(IEnumerable<int> frames)
        {
            var list = frames.Where(f => f >= lo && f <= hi && !wins.ContainsKey(f)).Distinct().ToList();
            list = list.Take(Math.Max(0, Math.Min(cap - _spent, Left))).ToList();
            if (list.Count == 0) return;
            var jobs = list.Select(f =>
            {
                var moved = plan.ToList();
                moved[i] = moved[i] with { Frame = f };
                return Job(Array.Empty<SolutionStep>(), Array.Empty<SearchGesture>(), moved, nodes: false);
            }).ToList();
            var results = await Play(jobs);
            for (int j = 0; j < results.Length; j++) wins[list[j]] = results[j].Won && results[j].Steps.Count == plan.Count;
        }

        bool Inside(int f) => f >= lo && f <= hi;
        bool Won(int f) => wins.GetValueOrDefault(f);
        const int grid = SearchTrials.GridFrames, near = 8;
        // its own moment and the grid for 0.8 s on each side, in one batch
        await Try(Enumerable.Range(-near, 2 * near + 1).Select(j => at + j * grid));
        if (!Won(at)) return new GestureWindow(label, at / 60.0, at / 60.0, at / 60.0 - 1 / 60.0, false, false);
        var last = new int[2];   // on each side, the farthest grid moment known to win with all between
        var loss = new int?[2];  // and the nearest grid moment beyond it known to lose
        for (int side = 0; side < 2; side++)
        {
            int dir = side == 0 ? -1 : 1;
            last[side] = at;
            for (int j = 1; j <= near && Inside(at + dir * j * grid); j++)
            {
                int f = at + dir * j * grid;
                if (!wins.ContainsKey(f)) break;
                if (!Won(f)) { loss[side] = f; break; }
                last[side] = f;
            }
        }
        // farther out, a window that is still open is followed in strides that double, then halved back to the grid
        for (int side = 0; side < 2; side++)
        {
            int dir = side == 0 ? -1 : 1;
            if (loss[side] is not null || last[side] != at + dir * near * grid) continue;
            for (int stride = 2 * near * grid; ; stride *= 2)
            {
                int f = Math.Clamp(last[side] + dir * stride, lo, hi);
                if (f == last[side]) break;
                await Try(new[] { f });
                if (!wins.ContainsKey(f)) break;
                if (!Won(f)) { loss[side] = f; break; }
                last[side] = f;
            }
            while (loss[side] is { } l && Math.Abs(l - last[side]) > grid)
            {
                int mid = last[side] + dir * Math.Max(1, Math.Abs(l - last[side]) / grid / 2) * grid;
                await Try(new[] { mid });
                if (!wins.ContainsKey(mid)) break;
                if (Won(mid)) last[side] = mid; else loss[side] = mid;
            }
        }
        // every frame between the last win and the first loss, both sides in one batch
        await Try(Enumerable.Range(0, 2).SelectMany(side =>
            Enumerable.Range(1, grid - 1).Select(f => last[side] + (side == 0 ? -1 : 1) * f)));
        var edges = new int[2];
        var open = new bool[2];
        for (int side = 0; side < 2; side++)
        {
            int dir = side == 0 ? -1 : 1;
            int e = last[side];
            while (Won(e + dir)) e += dir;
            edges[side] = e;
            open[side] = !Inside(e + dir) || !wins.ContainsKey(e + dir);
        }
        return new GestureWindow(label, at / 60.0, edges[0] / 60.0, edges[1] / 60.0, open[0], open[1]);
    }

    // ---- orders ----

    /// <summary>Whether the gestures win in this order at some moments: first at the authored moments in turn, then over the grid.</summary>
    private async Task<TrialResult?> OrderWins(TrialResult idle, List<SearchGesture> order, List<int> slots, int cap)
    {
        if (cap <= 0) return null;
        var plan = order.Select((g, j) => new PlannedGesture(g, slots[j])).ToList();
        var first = await Play(new[] { Job(Array.Empty<SolutionStep>(), Array.Empty<SearchGesture>(), plan, nodes: false) });
        if (first.Length == 1 && first[0].Won && first[0].Used.Count == order.Count) return first[0];
        return (await Bfs(idle, _ => order, (layer, g) => g == order[layer - 1], order.Count, cap - 1, wholeOnly: true)).Win;
    }

    /// <summary>A winning input in words: each gesture and its moment.</summary>
    public static string Describe(TrialResult r) =>
        string.Join(", then ", r.Used.Zip(r.Steps.Skip(r.Steps.Count - r.Used.Count), (g, st) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{g.Label} at {st.At:0.00} s")));

    private static IEnumerable<int[]> Permutations(int n)
    {
        var a = Enumerable.Range(0, n).ToArray();
        yield return (int[])a.Clone();
        // in lexicographic order after the identity
        while (true)
        {
            int i = n - 2;
            while (i >= 0 && a[i] >= a[i + 1]) i--;
            if (i < 0) yield break;
            int j = n - 1;
            while (a[j] <= a[i]) j--;
            (a[i], a[j]) = (a[j], a[i]);
            Array.Reverse(a, i + 1, n - i - 1);
            yield return (int[])a.Clone();
        }
    }

    // ---- the breadth-first search over gestures and moments ----

    /// <summary>
    /// Inputs of one gesture more than their parents, layer by layer from the level left alone: each parent's noted
    /// moments, coarse first (every 0.4 s, then 0.2 s, then 0.1 s), each with every allowed gesture not yet used;
    /// a place already branched from with that gesture is not tried again. The first win (in that order) ends it;
    /// with <paramref name="wholeOnly"/> only a win of <paramref name="maxLayer"/> gestures counts. Exhausted when
    /// every candidate of every layer was played.
    /// </summary>
    private async Task<BfsEnd> Bfs(TrialResult idle, Func<int, IReadOnlyList<SearchGesture>> alphabet,
        Func<int, SearchGesture, bool> allowed, int maxLayer, int cap, bool wholeOnly)
    {
        int stop = _spent + Math.Max(0, Math.Min(cap, Left));
        var parents = new List<TrialResult> { idle };
        for (int layer = 1; layer <= maxLayer; layer++)
        {
            var next = new List<TrialResult>();
            var seen = new HashSet<(ulong, string)>();
            var pending = new List<(ulong key, SearchGesture g, TrialResult parent, int frame)>();
            int handled = 0;
            bool full = false;
            using var candidates = Candidates(parents, alphabet(layer), layer, allowed).GetEnumerator();
            while (candidates.MoveNext())
            {
                var c = candidates.Current;
                if (!seen.Add((c.key, c.g.Key))) continue;
                if (_tried.TryGetValue((c.key, c.g.Key), out var known))
                {
                    handled++;
                    if (Counts(known, layer, maxLayer, wholeOnly))
                    {
                        // an earlier candidate still to be played comes first
                        var earlier = await Flush();
                        return new BfsEnd(earlier ?? known, false);
                    }
                    if (Usable(known)) next.Add(known);
                    continue;
                }
                pending.Add(c);
                if (pending.Count < Batch) continue;
                var w = await Flush();
                if (w is not null) return new BfsEnd(w, false);
                if (full) return Stopped();
            }
            var last = await Flush();
            if (last is not null) return new BfsEnd(last, false);
            if (full) return Stopped();
            parents = next;
            if (parents.Count == 0) return new BfsEnd(null, true);

            BfsEnd Stopped()
            {
                // how many there were to try: the rest of the layer, counted and not played
                while (candidates.MoveNext()) seen.Add((candidates.Current.key, candidates.Current.g.Key));
                return new BfsEnd(null, false, layer, handled, seen.Count);
            }

            async Task<TrialResult?> Flush()
            {
                if (pending.Count == 0) return null;
                int room = Math.Min(stop - _spent, Left);
                if (room < pending.Count || OutOfTime) { full = _stoppedByBudget = true; pending.RemoveRange(Math.Max(0, room), pending.Count - Math.Max(0, room)); }
                var jobs = pending.Select(p => Job(p.parent.Steps, p.parent.Used, new[] { new PlannedGesture(p.g, p.frame) }, nodes: true)).ToList();
                var results = await Play(jobs);
                TrialResult? win = null;
                for (int j = 0; j < results.Length; j++)
                {
                    handled++;
                    _tried[(pending[j].key, pending[j].g.Key)] = results[j];
                    if (win is null && Counts(results[j], layer, maxLayer, wholeOnly)) win = results[j];
                    if (Usable(results[j])) next.Add(results[j]);
                }
                if (results.Length < pending.Count) full = true;
                pending.Clear();
                return win;
            }
        }
        return new BfsEnd(null, true);
    }

    /// <summary>How a breadth-first search ended: its first win, whether every candidate was played, and where the budget stopped it (the layer, the candidates played of those it had).</summary>
    private sealed record BfsEnd(TrialResult? Win, bool Exhausted, int Layer = 0, int Played = 0, int Candidates = 0);

    private static bool Counts(TrialResult r, int layer, int maxLayer, bool wholeOnly) => r.Won && (!wholeOnly || r.Used.Count == maxLayer);

    private static bool Usable(TrialResult r) => !r.Missed && r.Error is null && r.Outcome != LevelRun.Won && r.Nodes.Count > 0;

    /// <summary>The candidates of a layer in the order they are tried: by how coarse their moment is, then by moment, parent and gesture.</summary>
    private IEnumerable<(ulong key, SearchGesture g, TrialResult parent, int frame)> Candidates(List<TrialResult> parents, IReadOnlyList<SearchGesture> alphabet,
        int layer, Func<int, SearchGesture, bool> allowed)
    {
        var byFrame = parents.Select(p => p.Nodes.Where(n => n.Frame <= _lastStart).ToDictionary(n => n.Frame, n => n.Key)).ToList();
        var usedTargets = parents.Select(p => p.Used.Select(u => u.Target).ToHashSet()).ToList();
        var usedList = parents.Select(p => p.Used.Select(u => u.Target).ToList()).ToList();
        for (int coarse = 0; coarse < 3; coarse++)
        {
            int stride = coarse switch { 0 => 4, 1 => 2, _ => 1 };
            for (int frame = SearchTrials.GridFrames; frame <= _lastStart; frame += SearchTrials.GridFrames)
            {
                int u = frame / SearchTrials.GridFrames;
                if (u % stride != 0 || (coarse > 0 && u % (stride * 2) == 0)) continue;
                for (int p = 0; p < parents.Count; p++)
                {
                    if (!byFrame[p].TryGetValue(frame, out var state)) continue;
                    ulong key = StateKey.Node(state, usedList[p], Moment(frame));
                    foreach (var g in alphabet)
                        if (!usedTargets[p].Contains(g.Target) && allowed(layer, g))
                            yield return (key, g, parents[p], frame);
                }
            }
        }
    }

    /// <summary>What the moment adds to a state's key: the frame where the level changes by itself, else nothing (a later moment is the same place).</summary>
    private int Moment(int frame) => _changesByItself ? frame : 0;

    /// <summary>
    /// The gestures of a layer: a lone gesture in a level that does not change by itself may cut each rope at any
    /// of its three links (one trial each, the moment not mattering); otherwise each rope is cut at one link, the
    /// one the authored solution cuts it at, else its middle one (every link everywhere with <see cref="SearchSettings.EveryLink"/>).
    /// </summary>
    private IReadOnlyList<SearchGesture> Alphabet(int layer) => _settings.EveryLink || (layer == 1 && !_changesByItself) ? _gestures : _fewer;

    private List<SearchGesture> OneLinkARope(List<SearchGesture?> mapped)
    {
        var list = new List<SearchGesture>();
        foreach (var group in _gestures.GroupBy(g => g.Target))
        {
            var first = group.First();
            if (first.Kind != GestureKind.Rope) { list.AddRange(group); continue; }
            var authored = mapped.FirstOrDefault(m => m is { Kind: GestureKind.Rope } && m.Index == first.Index);
            var all = group.ToList();
            list.Add(authored is not null ? authored : all[all.Count / 2]);
        }
        return list;
    }
}
