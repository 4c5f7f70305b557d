using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A level played again from its load, in a game of its own (a scene built as the player's is, with its screens and
/// controllers), headless and silent: nothing drawn, no sound device, no line in the log, no analytics, no video shown
/// and no setting saved (it reads a copy of the player's). The clock starts where the player's stood at the load, the
/// level is built at the same stage of its frame, and every frame recorded since is played with its own time step,
/// screen and pointer, its clock held where play's was; a hint bought in play is granted in the frame it was granted
/// there. It may run on any thread.
/// </summary>
internal sealed class LevelReplay
{
    /// <summary>What a replay is built with from the player's game.</summary>
    /// <param name="OutcomeBridgeFirst">The player's game has a level check's outcome bridge ahead of its screens (a check, a test): the replay's has one too, where it is.</param>
    public sealed record Setup(ContentLoader Loader, SoundBank Bank, ServiceSettings Settings, KeyValueStore Store, bool Strict, bool OutcomeBridgeFirst = false);

    private LevelReplay(Scene scene, GameController game)
    {
        Scene = scene;
        Game = game;
    }

    public Scene Scene { get; }
    public GameController Game { get; }
    /// <summary>The level was built, and played every frame asked for with no outcome.</summary>
    public bool Reached { get; private set; }
    /// <summary>Why not, when not.</summary>
    public string? Failure { get; private set; }
    /// <summary>Frames played after the load.</summary>
    public int Played { get; private set; }
    /// <summary>How long playing the frames took.</summary>
    public double Milliseconds { get; private set; }

    private TapeSource _source = null!;

    /// <summary>Builds the replay's game and plays <paramref name="tape"/> from the level's load to its end.</summary>
    public static LevelReplay Play(LevelTape tape, Setup setup, CancellationToken stop = default)
    {
        var replay = Prepare(tape, setup);
        replay.Advance(tape, tape.Frames.Count, stop);
        return replay;
    }

    /// <summary>
    /// The replay's game, built, with the level built in it as at its load, ready to play the frames since: what a
    /// rewind needs before anything else, made ahead while the level is played.
    /// </summary>
    public static LevelReplay Prepare(LevelTape load, Setup setup)
    {
        var clock = Stopwatch.StartNew();
        // its screens are there (the level meets them as in play) but its pointer clicks none of them: the hints play
        // bought are given to it, and what else the player clicked (a video's close) changed nothing of the level
        var scene = new Scene(new SceneOptions
        {
            Strict = setup.Strict, Quiet = true, InterfaceIgnoresPointer = true, ScreenWidth = load.LoadWidth, ScreenHeight = load.LoadHeight,
        });
        using var entered = scene.Enter();
        Prefs.Use(scene, setup.Store);
        LevelRewind.Of(scene).Off = true; // the replay's game records nothing and rewinds nothing
        if (setup.OutcomeBridgeFirst) Bridge.instance = scene.CreateEntity("Outcome Bridge").AddComponent<OutcomeBridge>();
        var game = GameSetup.Create(scene, setup.Loader, setup.Bank, new GameServices { Settings = setup.Settings, Ads = new ReplayAds() });
        var replay = new LevelReplay(scene, game) { _source = new TapeSource() };
        var ui = UIController.instance;
        if (ui.Exists()) ui.chooseFirstScreen = false; // the screens are the level's, as in play
        scene.InputSource = replay._source;
        scene.Step(LevelRun.FrameTime); // the screens' first run
        if (ui.Exists() && ui.gamePlay.Exists()) ui.gamePlay.OnOpen();

        scene.SetClock(load.ClockTime, load.ClockFrame);
        replay.ShellWork = (scene.Scheduler.Count, scene.Tweens.Count);
        bool loaded = false;
        if (load.LoadStage == FrameStage.Idle) loaded = game.LoadLevel(load.Level);
        else
        {
            replay._source.Next = load.LoadInput;
            if (load.LoadHeld) scene.HoldClock(replay);
            scene.Step(load.LoadStep, load.LoadStage, () => loaded = game.LoadLevel(load.Level));
            scene.ReleaseClock(replay);
        }
        if (!loaded) replay.Failure = $"level {load.Level} could not be built again";
        replay.PrepareMilliseconds = clock.Elapsed.TotalMilliseconds;
        return replay;
    }

    /// <summary>
    /// The timed sequences and tweens the replay's game ran before the level was built: after the swap, what stays in
    /// the replay's game beyond these was the level's work, hosted outside it, and does not come back with it.
    /// </summary>
    public (int sequences, int tweens) ShellWork { get; private set; }

    /// <summary>How long building the game and the level took (made ahead, it is not part of a rewind's wait).</summary>
    public double PrepareMilliseconds { get; private set; }

    /// <summary>
    /// Plays the frames of <paramref name="tape"/> from where the replay stands up to frame <paramref name="to"/> (not
    /// included): before each, the hints shown again and the rewards given at it. A replay may be played on later
    /// with a longer tape of the same play; what it played is the time <see cref="Milliseconds"/> holds, this part only.
    /// </summary>
    public void Advance(LevelTape tape, int to, CancellationToken stop = default)
    {
        var clock = Stopwatch.StartNew();
        if (Failure is not null) { Done(clock); return; }
        var scene = Scene;
        var game = Game;
        using var entered = scene.Enter();
        var frames = tape.Frames;
        to = Math.Min(to, frames.Count);
        int hint = tape.Hints.FindIndex(h => h >= Played), grant = tape.Grants.FindIndex(g => g >= Played);
        if (hint < 0) hint = tape.Hints.Count;
        if (grant < 0) grant = tape.Grants.Count;
        for (int i = Played; i < to; i++)
        {
            if ((i & 63) == 0 && stop.IsCancellationRequested) { Failure = "stopped"; Done(clock); return; }
            for (; hint < tape.Hints.Count && tape.Hints[hint] <= i; hint++)
                if (game.currentLevel.Exists()) game.currentLevel.Hint(true);
            // a hint bought in play is granted by the bridge's drain of the frame it came in, as there
            for (; grant < tape.Grants.Count && tape.Grants[grant] <= i; grant++)
                if (Bridge.instance.Exists() && UIController.instance is { gamePlay: { } bar })
                    Bridge.instance.ExecuteOnMainThread.Enqueue(bar.GrantHint);
            var f = frames[i];
            scene.ScreenWidth = f.Width;
            scene.ScreenHeight = f.Height;
            _source.Next = f.Input;
            // a frame in which play had the game's clock held (a video over the level) is held here too
            if (f.Held) scene.HoldClock(this);
            scene.Step(f.Step);
            if (f.Held) scene.ReleaseClock(this);
            Played = i + 1;
            if (!LevelProgress.Of(scene).InPlay)
            {
                Failure = $"the level came to its outcome {i + 1} frames after its load, where play had none";
                Done(clock);
                return;
            }
        }
        // a hint shown again at the very moment the replay stops comes after it, with the swap
        Reached = game.currentLevelRoot.Exists() && Played == to;
        if (!Reached) Failure ??= "the level is gone";
        Done(clock);
    }

    private void Done(Stopwatch clock) => Milliseconds = clock.Elapsed.TotalMilliseconds;

    /// <summary>The pointer of the frame being replayed.</summary>
    private sealed class TapeSource : IInputSource
    {
        public InputState Next = InputState.None;

        public InputState Sample(Scene scene) => Next;
    }
}
