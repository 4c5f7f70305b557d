using System.Diagnostics;
using System.Globalization;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The rewind of one game (kept by its scene, <see cref="Of"/>): takes the level back to just before its last gesture
/// began, and again to the one before, down to the level's start, while the level is in play.
/// <para>
/// From each load of a level it records what the level is played with (<see cref="LevelTape"/>). A rewind plays the
/// level again from its load in a game of its own, on a worker, headless and silent (<see cref="LevelReplay"/>), up to
/// that moment; meanwhile the player's scene is frozen (it draws what it shows, nothing moves) and the pointer is
/// gathered; then the replayed level, with its physics world and clock, is swapped in for the shown one
/// (<see cref="Scene.TakeOver"/>). Around the level nothing changes: it is no new load (no analytics, no progress), the
/// music goes on, the level's sounds are not played again, and a hint bought stays shown without being bought again.
/// </para>
/// </summary>
public sealed class LevelRewind
{
    private readonly Scene _scene;
    private GameController? _game;
    private LevelTape? _tape;
    private RewindInput? _input;
    private Pending? _pending;
    private int _generation;
    private long _clicksSeen;

    private LevelRewind(Scene scene) => _scene = scene;

    /// <summary>The rewind of <paramref name="scene"/>'s game (made when first asked for).</summary>
    public static LevelRewind Of(Scene scene) => scene.GetOrAddLocal(static s => new LevelRewind(s));

    /// <summary>A rewind's own replayed game: it records nothing and rewinds nothing.</summary>
    public bool Off { get; set; }

    /// <summary>
    /// Builds the game and the level of the next rewind's replay ahead, on a worker, once the level is first touched,
    /// and plays it up to that touch, before which no rewind goes (the window does; a headless run builds it all when
    /// the rewind is asked for): a rewind then only plays the frames since.
    /// </summary>
    public bool PrepareAhead { get; set; }

    private (int generation, Task<LevelReplay> task)? _spare;

    /// <summary>A rewind is being replayed: the scene is frozen until it is swapped in.</summary>
    public bool Busy => _pending is not null;

    /// <summary>How long the last rewind took, and how much play it replayed.</summary>
    public RewindTook? LastTook { get; private set; }

    /// <summary>Whether a rewind can be asked for now: a level in play, its outcome not decided, a gesture made since its start.</summary>
    public bool Available
    {
        get
        {
            if (Off || _pending is not null || _tape is not { Broken: false } tape) return false;
            var game = _game;
            if (!game.Exists() || !game.currentLevel.Exists() || game.currentLevel.blockLv) return false;
            return LevelProgress.Of(_scene).State == UIController.State.Play && tape.HasGesture;
        }
    }

    /// <summary>The frame of play (counted from the load) a rewind under way goes back to.</summary>
    internal int? Target => _pending?.Gesture.Start;

    /// <summary>The replay of a rewind under way is done: it is swapped in at the start of the next frame.</summary>
    internal bool ReplayDone => _pending?.Replay.IsCompleted ?? false;

    /// <summary>Raised when a rewound level has just been swapped in, before its frame goes on.</summary>
    public event Action? Rewound;

    /// <summary>Gestures that a rewind can take back now.</summary>
    public int Gestures => _tape is { } t ? t.Touches.Count(x => !x.Click) : 0;

    // ---- recording ----

    /// <summary>Level <paramref name="id"/> was just built by <paramref name="game"/>: its tape starts, and the pointer is recorded from now on.</summary>
    internal void LevelLoaded(GameController game, int id)
    {
        if (Off) return;
        _generation++;
        _game = game;
        if (_scene.InputSource is not RewindInput mine || !ReferenceEquals(mine, _input))
        {
            _input = new RewindInput(_scene.InputSource, this);
            _scene.InputSource = _input;
        }
        var stage = _scene.Stage;
        bool inFrame = stage != FrameStage.Idle;
        _tape = new LevelTape(id, stage, inFrame ? _scene.UnheldDeltaTime : 0f, inFrame && _scene.ClockHeldThisFrame,
            inFrame ? Stripped(_scene.Input) : InputState.None,
            inFrame ? _scene.FrameStartTime : _scene.Time, inFrame ? _scene.Frame - 1 : _scene.Frame,
            _scene.ScreenWidth, _scene.ScreenHeight, nextFrame: _scene.Frame + 1);
        _clicksSeen = UIPointer.Clicks(_scene);
    }

    /// <summary>The level was taken away: there is nothing to rewind, and a rewind under way is dropped.</summary>
    internal void LevelGone()
    {
        _generation++;
        _tape = null;
        _pending?.Stop.Cancel(); // its replay stops where it is: the swap will find nothing to take
    }

    /// <summary>A bought hint was granted in this frame (by the bridge): a replay is given it in the same frame.</summary>
    internal void HintGranted()
    {
        if (_tape is { Broken: false } tape && tape.Frames.Count > 0) tape.Grants.Add(tape.Frames.Count - 1);
    }

    /// <summary>The frame's input as it goes to the game (from <see cref="RewindInput"/>).</summary>
    internal void Record(Scene scene, InputState s)
    {
        if (_tape is not { } tape || tape.Broken) return;
        if (LevelProgress.Of(scene).State != UIController.State.Play || !_game.Exists() || !_game.currentLevel.Exists() || _game.currentLevel.blockLv)
        {
            _tape = null; // the outcome has come, or the level is not in play: nothing more to take back
            return;
        }
        if (scene.Frame != tape.NextFrame)
        {
            tape.Broken = true;
            Log.Warn($"rewind: a frame of level {tape.Level} went by unrecorded; it cannot be rewound until it is played again");
            return;
        }
        tape.NextFrame = scene.Frame + 1;
        NoteClicks(scene, tape);
        bool contact = s.Held || s.Events.Count > 0 || s.Touches.Count > 0 || s.Wheel != 0;
        if (contact && !tape.InContact)
        {
            tape.Touches.Add(new TapeTouch(tape.Frames.Count, LevelBodies.Print(_game.currentLevelRoot)));
            // no rewind goes further back than this touch: the replay can be played up to it now
            if (PrepareAhead && _spare?.generation != _generation) PrepareSpare(tape, tape.Frames.Count);
        }
        tape.InContact = contact;
        tape.Frames.Add(new TapeFrame(scene.UnheldDeltaTime, scene.ClockHeldThisFrame, Stripped(s), scene.ScreenWidth, scene.ScreenHeight));
    }

    /// <summary>A button clicked since the last look was the last touch's doing: that touch was a click, not a gesture.</summary>
    private void NoteClicks(Scene scene, LevelTape tape)
    {
        long clicks = UIPointer.Clicks(scene);
        if (clicks == _clicksSeen) return;
        _clicksSeen = clicks;
        if (tape.Touches.Count > 0) tape.Touches[^1].Click = true;
    }

    private static InputState Stripped(InputState s) => s.KeysPressed.Count == 0 ? s : s with { KeysPressed = Array.Empty<Key>() };

    // ---- the rewind ----

    /// <summary>
    /// Takes the level back to just before its last gesture began: the replay starts now, on a worker, and is swapped in
    /// at the start of the first frame after it is done. False (and nothing happens) when no rewind can be made now.
    /// </summary>
    public bool Request()
    {
        var ui = UIController.instance;
        if (ui.Exists() && (ui.Covering || ScreenKeys.ServicePopupUp(ui))) return false;
        if (_tape is { } open) NoteClicks(_scene, open); // the click that asked, if a button did
        if (!Available) return false;
        var tape = _tape!;
        var gesture = tape.LastGesture()!;
        var game = _game!;
        var cut = tape.Cut(gesture.Start);
        var setup = SetupFor(game);
        if (setup is null) return false;
        // the game and level made ahead for this play, if they are; else made now
        var spare = _spare is { } made && made.generation == _generation ? made.task : null;
        _spare = null;
        var stop = new CancellationTokenSource();
        var clock = Stopwatch.StartNew();
        var replay = Task.Run(() =>
        {
            LevelReplay? r = null;
            try { r = spare?.Result; } catch (AggregateException) { } // made ahead in vain: made again
            bool ahead = r is not null;
            r ??= LevelReplay.Prepare(cut, setup);
            r.Advance(cut, cut.Frames.Count, stop.Token);
            return (r, ahead);
        });
        var pending = new Pending(_generation, gesture, replay, stop, clock);
        _pending = pending;
        _scene.FreezeUntil(replay, () => Finish(pending));
        return true;
    }

    /// <summary>What a replay of this game is built with: its loader, sounds and service settings, and a copy of its saved settings now.</summary>
    private LevelReplay.Setup? SetupFor(GameController game) =>
        game.contentLoader is { } loader
            ? new LevelReplay.Setup(loader, SoundBank.Shared, Bridge.instance.Exists() ? Bridge.instance.settings : new ServiceSettings(),
                Prefs.StoreOf(_scene).Copy(), _scene.Options.Strict, OutcomeBridgeFirst: Bridge.instance is OutcomeBridge)
            : null;

    /// <summary>
    /// Starts building the next rewind's game and level on a worker, and playing them up to frame
    /// <paramref name="upTo"/>: the start of the first touch, before which no rewind goes.
    /// </summary>
    private void PrepareSpare(LevelTape tape, int upTo)
    {
        if (!_game.Exists() || SetupFor(_game!) is not { } setup) return;
        var cut = tape.Cut(upTo);
        _spare = (_generation, Task.Run(() =>
        {
            var r = LevelReplay.Prepare(cut, setup);
            r.Advance(cut, upTo);
            return r;
        }));
    }

    private void Finish(Pending p)
    {
        _pending = null;
        p.Stop.Dispose();
        var tape = _tape;
        if (p.Generation != _generation || tape is null || !_game.Exists())
        {
            Log.Info("rewind dropped: the level was left or loaded again meanwhile");
            return;
        }
        if (p.Replay.IsFaulted)
        {
            Log.Error($"rewind of level {tape.Level} failed: {p.Replay.Exception?.GetBaseException().Message}");
            return;
        }
        var (replay, ahead) = p.Replay.Result;
        if (!replay.Reached)
        {
            Log.Warn($"rewind of level {tape.Level} not made: {replay.Failure}");
            return;
        }
        var swapClock = Stopwatch.StartNew();
        var game = _game!;
        var theirs = replay.Game;
        var swaps = new List<EntitySwap>
        {
            new(game.currentLevelRoot, theirs.currentLevelRoot),
            new(game.captureLevelRoot, theirs.captureLevelRoot),
        };
        if (game.effectCutParent.Exists()) foreach (var fx in game.effectCutParent!.Children) swaps.Add(new(fx, null));
        if (theirs.effectCutParent.Exists()) foreach (var fx in theirs.effectCutParent!.Children) swaps.Add(new(null, fx));
        SwapReport report;
        try { report = _scene.TakeOver(replay.Scene, swaps); }
        catch (InvalidOperationException ex)
        {
            Log.Error($"rewind of level {tape.Level} not made: {ex.Message}");
            return;
        }
        foreach (var line in report.Unturned) Log.Warn($"rewind of level {tape.Level}: {line}");
        var stays = (replay.Scene.Scheduler.Count, replay.Scene.Tweens.Count);
        if (stays.Item1 > replay.ShellWork.sequences || stays.Item2 > replay.ShellWork.tweens)
            Log.Warn($"rewind of level {tape.Level}: {stays.Item1 - replay.ShellWork.sequences} timed sequences and {stays.Item2 - replay.ShellWork.tweens} tweens of the level ran outside it and stay behind (host them on the level's root)");

        game.currentLevelRoot = theirs.currentLevelRoot;
        game.currentLevel = theirs.currentLevel;
        game.captureLevelRoot = theirs.captureLevelRoot;
        // the level's own singleton comes with it
        var manager = Singleton.In<ConditionManager>(replay.Scene);
        if (manager.Exists() && manager!.Scene == _scene) Singleton.Set(manager);
        else _scene.SetLocal<ConditionManager>(null);
        MatchTrail(game.slashCut, theirs.slashCut);
        if (LevelBodies.Print(game.currentLevelRoot) != p.Gesture.Print)
            Log.Warn($"rewind of level {tape.Level}: the replay does not agree with play to the bit (does a piece of the level read the clock, or a shared random?)");

        int at = p.Gesture.Start;
        bool hintBoughtSince = tape.Grants.Any(r => r >= at) || tape.Hints.Any(h => h >= at);
        tape.Truncate(at, _scene.Frame + 1);
        _input?.ForgetContact();
        if (hintBoughtSince && game.currentLevel.Exists())
        {
            // bought once, kept: shown again where the play now goes on, and in every replay of it
            game.currentLevel.Hint(true);
            tape.Hints.Add(at);
        }

        double total = p.Clock.Elapsed.TotalMilliseconds;
        double seconds = 0;
        for (int i = 0; i < replay.Played; i++) if (!tape.Frames[i].Held) seconds += tape.Frames[i].Step;
        double replayed = replay.Milliseconds + (ahead ? 0 : replay.PrepareMilliseconds);
        LastTook = new RewindTook(total, replayed, swapClock.Elapsed.TotalMilliseconds, replay.Played, seconds, ahead);
        if (PrepareAhead && tape.Touches.Count > 0) PrepareSpare(tape, tape.Touches[0].Start);
        Rewound?.Invoke();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"rewind: level {tape.Level} back to {seconds:0.00} s after its load ({replay.Played} frames replayed in {replayed:0.0} ms{(ahead ? ", its game made ahead" : "")}, swapped in {LastTook.Swap:0.0} ms)"));
    }

    /// <summary>The swipe trail as the replay left it (hidden between gestures), drawn from nothing.</summary>
    private static void MatchTrail(Entity? mine, Entity? theirs)
    {
        if (!mine.Exists()) return;
        bool shown = theirs.Exists() && theirs!.ActiveSelf;
        if (theirs.Exists()) mine!.Position = theirs!.Position;
        foreach (var trail in mine!.GetComponentsInChildren<TrailRenderer>(includeInactive: true)) trail.Clear();
        mine.SetActive(shown);
    }

    private sealed record Pending(int Generation, TapeTouch Gesture, Task<(LevelReplay replay, bool ahead)> Replay, CancellationTokenSource Stop, Stopwatch Clock);
}
