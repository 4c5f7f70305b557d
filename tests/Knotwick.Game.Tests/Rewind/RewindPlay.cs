using Knotwick.Engine;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// A level played as in the window, for rewinds: another level played first in the same scene (the physics world, the
/// clock and the input have a past), the level built by a delay's end (inside a frame, as a fade's end builds it), the
/// in-level bar open, and frames of uneven length. The level's bodies are kept before every frame, so a rewound level
/// can be held against the play that had not made its last gesture yet.
/// </summary>
internal sealed class RewindPlay : IDisposable
{
    private readonly Random _rng;
    private readonly List<InputState> _solution;
    /// <summary>Each frame played since the load: its time step and input (the keys left out).</summary>
    public readonly List<(float dt, InputState input)> Played = new();
    /// <summary>The bodies before each frame since the load (index i: before frame i, after frame i − 1).</summary>
    public readonly List<List<LevelBodies.Body>> Before = new();
    /// <summary>The clock before each frame since the load.</summary>
    public readonly List<(double time, long frame)> Clock = new();

    /// <param name="atFirstRun">The level is built by a first run (else by a delay's end).</param>
    /// <param name="ahead">The rewind's game is built ahead, as the window has it (else when asked).</param>
    public RewindPlay(ContentLoader loader, int level, int seed, bool atFirstRun = false, bool ahead = false)
    {
        Level = level;
        _rng = new Random(seed);
        int other = level == 1 ? 2 : level - 1;
        Run = new LevelRun(loader, other);
        LevelRewind.Of(Run.Scene).PrepareAhead = ahead;
        _sink = (_, line) => { if (line.StartsWith("rewind of level", StringComparison.Ordinal)) lock (Complaints) Complaints.Add(line); };
        Log.AddSink(_sink, Run.Scene);
        LevelRewind.Of(Run.Scene).Rewound += () => { AtSwap = Bodies; ClockAtSwap = (Scene.Time, Scene.Frame); };
        var otherCheck = LevelChecks.ReadCheck(loader, other);
        foreach (var f in otherCheck.Frames().Take(20 + _rng.Next(40))) { Run.Feed(new[] { f }); Run.Scene.Step(NextStep()); }
        // the level is built inside a frame: at the end of a delay (the tweens' stage), as a fade's end builds it, or
        // by a first run (before the frame's physics), as the first screen of a start builds it
        void Load()
        {
            Run.Game.LoadLevel(level);
            if (UIController.instance is { gamePlay: { } bar }) bar.OnOpen();
        }
        if (!atFirstRun) Utility.Delay(Load, 0.001f, Run.Scene);
        else Run.Scene.CreateEntity("loads at its first run").AddComponent<AtFirstRun>().Action = Load;
        for (int i = 0; i < 10 && Run.Game.currentLevelID != level; i++) Run.Scene.Step(NextStep());
        if (Run.Game.currentLevelID != level || !Run.Loaded) throw new InvalidOperationException($"lv{level} was not loaded");
        _solution = LevelChecks.ReadCheck(loader, level).Frames();
    }

    public int Level { get; }
    public LevelRun Run { get; }
    public Scene Scene => Run.Scene;
    public LevelRewind Rewind => LevelRewind.Of(Run.Scene);
    public int Frame => Played.Count;
    public List<LevelBodies.Body> Bodies => LevelBodies.Of(Run.Root!);

    /// <summary>1/60 s ± 5 ms, now and then a slow one.</summary>
    private float NextStep() => _rng.Next(12) == 0 ? 1f / 30f : 1f / 60f + ((float)_rng.NextDouble() - 0.5f) * 0.01f;

    /// <summary>Plays the solution's next frames (idle ones past its end), or stops at the outcome; true while in play.</summary>
    public bool Play(int frames, IReadOnlyList<Key>? keys = null)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Run.HasOutcome) return false;
            var input = Frame < _solution.Count ? _solution[Frame] : new InputState { Position = _solution.Count > 0 ? _solution[^1].Position : default };
            Step(NextStep(), input, i == frames - 1 ? keys : null);
        }
        return !Run.HasOutcome;
    }

    /// <summary>One frame of play with this time step and input.</summary>
    public void Step(float dt, InputState input, IReadOnlyList<Key>? keys = null)
    {
        Before.Add(Bodies);
        Clock.Add((Scene.Time, Scene.Frame));
        Played.Add((dt, input));
        Run.Feed(new[] { keys is { Count: > 0 } ? input with { KeysPressed = keys } : input });
        Scene.Step(dt);
    }

    /// <summary>The bodies at the moment the last rewind was swapped in (before its frame went on).</summary>
    public List<LevelBodies.Body>? AtSwap { get; private set; }

    /// <summary>The clock at that moment.</summary>
    public (double time, long frame) ClockAtSwap { get; private set; }

    /// <summary>The bodies just after the frame that asked for the last rewind.</summary>
    public List<LevelBodies.Body>? AtAsk { get; private set; }

    /// <summary>
    /// Asks for a rewind as the player does (Backspace, in a frame of play with the pointer up) and waits for its replay:
    /// the frame of play it goes back to, or null when none was asked. The swap comes at the start of the next frame
    /// stepped; <see cref="AtSwap"/> holds the bodies then.
    /// </summary>
    public int? RewindNow()
    {
        var idle = new InputState { Position = Played.Count > 0 ? Played[^1].input.Position : default };
        Step(NextStep(), idle, new[] { Key.Backspace });
        AtAsk = Bodies;
        if (Rewind.Target is not { } target) return null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Rewind.ReplayDone && clock.Elapsed.TotalSeconds < 30) Thread.Sleep(1);
        return target;
    }

    /// <summary>Forgets what was played from frame <paramref name="frame"/> on (a rewind took it back).</summary>
    public void ForgetFrom(int frame)
    {
        Played.RemoveRange(frame, Played.Count - frame);
        Before.RemoveRange(frame, Before.Count - frame);
        Clock.RemoveRange(frame, Clock.Count - frame);
    }

    /// <summary>What the rewinds said went wrong (a rewind refused, a reference it could not turn, a replay that disagreed).</summary>
    public readonly List<string> Complaints = new();
    private readonly Action<LogLevel, string> _sink;

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        Run.Dispose();
    }

    /// <summary>Does its action at its first run (the frame's first-runs stage).</summary>
    private sealed class AtFirstRun : Component
    {
        public Action? Action;
        protected override void Start() => Action?.Invoke();
    }
}
