using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// One level played headless in the game's own scene (the start-up bootstrap: camera, game controller with its
/// swipe trail, interface, sound manager), loaded by the game controller, with pointer frames given to it through
/// the same wheel-to-touch emulation as the window's mouse. The errors logged meanwhile are kept.
/// </summary>
public sealed class LevelRun : IDisposable
{
    public const string Won = "won", Lost = "lost";
    public const float FrameTime = 1f / 60f;

    private readonly Scene _scene;
    private readonly GameController _game;
    private readonly OutcomeBridge _bridge;
    private readonly ScriptedInput _input = new();
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;
    public readonly int Id;

    /// <summary>
    /// Builds the scene and loads level <paramref name="id"/> from the loader; see <see cref="Loaded"/>. With
    /// <paramref name="record"/>, the pointer played is written down by <see cref="Recorder"/> as the window's is.
    /// Without <paramref name="touches"/> the pointer comes with no touch list (and a wheel step pinches nothing).
    /// </summary>
    public LevelRun(ContentLoader loader, int id, bool record = false, bool touches = true)
    {
        Id = id;
        // a fresh scene is a fresh game: its own singletons, and an empty in-memory store (a check never touches
        // the player's progress)
        _scene = new Scene(new SceneOptions { Strict = true });
        using var entered = _scene.Enter();
        _sink = (level, line) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(line); };
        Log.AddSink(_sink, _scene);

        _bridge = _scene.CreateEntity("Outcome Bridge").AddComponent<OutcomeBridge>();
        Bridge.instance = _bridge;
        _game = GameSetup.Create(_scene, loader);
        // a play of one level: the screen controller chooses no first screen
        if (UIController.instance is { } ui) ui.chooseFirstScreen = false;
        Recorder = record ? new SolutionRecorder(_input) : null;
        var pointer = Recorder ?? (IInputSource)_input;
        _scene.InputSource = touches ? new TouchEmulation(pointer) : pointer;
        _scene.Step(FrameTime);
        var loading = System.Diagnostics.Stopwatch.StartNew();
        _game.LoadLevel(id);
        LoadMilliseconds = loading.Elapsed.TotalMilliseconds;
        Recorder?.Restart();
    }

    /// <summary>What the pointer played since the level loaded, when asked for.</summary>
    public SolutionRecorder? Recorder { get; }
    /// <summary>The game controller of the run's scene.</summary>
    public GameController Game => _game;

    /// <summary>Whether the level was built (when not, <see cref="Errors"/> say why).</summary>
    public bool Loaded => _game.currentLevelRoot.Exists();
    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToList(); } }
    public Scene Scene => _scene;
    /// <summary>The level as the game controller built it.</summary>
    public Entity? Root => _game.currentLevelRoot;
    /// <summary>How long the game controller took to load the level, in milliseconds.</summary>
    public double LoadMilliseconds { get; }
    /// <summary>Seconds of play simulated so far.</summary>
    public double SimulatedSeconds { get; private set; }
    /// <summary>Set when a <see cref="Run"/> stopped at its wall-clock limit, before its outcome or its time.</summary>
    public bool OutOfTime { get; private set; }
    /// <summary>Frames played since the level was loaded.</summary>
    public int Frame { get; private set; }
    /// <summary>The first outcome (<see cref="Won"/> or <see cref="Lost"/>), or null while there is none.</summary>
    public string? Outcome => _bridge.Outcome is { } o ? (o == PlayOutcome.Win ? Won : Lost) : null;
    /// <summary>When the outcome came, in seconds after the level was loaded (0 while there is none).</summary>
    public double OutcomeSeconds => _bridge.Outcome is null ? 0 : _bridge.LevelTime;

    /// <summary>
    /// Plays the frames from now on, for the given seconds or until the outcome; the first outcome and when it came
    /// after now. With <paramref name="wallClock"/>, the play also stops once it has taken that long of real time
    /// (<see cref="OutOfTime"/> then says so): a level that steps slowly cannot hold up a check for good.
    /// </summary>
    public (string? outcome, double at) Run(IEnumerable<InputState> frames, double seconds, TimeSpan? wallClock = null)
    {
        foreach (var f in frames) _input.Enqueue(f);
        double start = _scene.Time;
        long total = (long)Math.Ceiling(Math.Min(seconds, 1e9) * 60);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (long i = 0; i < total && _bridge.Outcome is null; i++)
        {
            if (wallClock is { } limit && (i & 15) == 0 && clock.Elapsed > limit) { OutOfTime = true; break; }
            _scene.Step(FrameTime);
            SimulatedSeconds += FrameTime;
            Frame++;
        }
        return _bridge.Outcome is { } o ? (o == PlayOutcome.Win ? Won : Lost, _bridge.At - start) : (null, _scene.Time - start);
    }

    /// <summary>Queues pointer frames to be played from the next frame on, one a frame, without stepping.</summary>
    public void Feed(IEnumerable<InputState> frames)
    {
        foreach (var f in frames) _input.Enqueue(f);
    }

    /// <summary>Whether the level has its outcome.</summary>
    public bool HasOutcome => _bridge.Outcome is not null;

    /// <summary>Runs a few more frames after the outcome (the presentation: sounds, fades).</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) { _scene.Step(FrameTime); SimulatedSeconds += FrameTime; Frame++; }
    }

    public void Dispose() => Log.RemoveSink(_sink);
}
