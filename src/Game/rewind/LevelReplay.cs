using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A level played again from its load, in a game of its own (a scene built as the player's is, with its screens and
/// controllers), headless and silent: nothing drawn, no sound device, no line in the log, no analytics, no video shown
/// and no setting saved (it reads a copy of the player's). The clock starts where the player's stood at the load, the
/// level is built at the same stage of its frame, and every frame recorded since is played with its own time step,
/// screen and pointer; a reward reaches it in the frame it reached play. It may run on any thread.
/// </summary>
internal sealed class LevelReplay
{
    /// <summary>What a replay is built with from the player's game.</summary>
    public sealed record Setup(ContentLoader Loader, SoundBank Bank, ServiceSettings Settings, KeyValueStore Store, bool Strict);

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
    public double Milliseconds { get; private set; }

    /// <summary>Builds the replay's game and plays <paramref name="tape"/> from the level's load to its end.</summary>
    public static LevelReplay Play(LevelTape tape, Setup setup, CancellationToken stop = default)
    {
        var clock = Stopwatch.StartNew();
        var scene = new Scene(new SceneOptions
        {
            Strict = setup.Strict, Quiet = true, ScreenWidth = tape.LoadWidth, ScreenHeight = tape.LoadHeight,
        });
        using var entered = scene.Enter();
        Prefs.Use(scene, setup.Store);
        LevelRewind.Of(scene).Off = true; // the replay's game records nothing and rewinds nothing
        var ads = new ReplayAds();
        var game = GameSetup.Create(scene, setup.Loader, setup.Bank, new GameServices { Settings = setup.Settings, Ads = ads });
        var replay = new LevelReplay(scene, game);
        var ui = UIController.instance;
        if (ui.Exists()) ui.chooseFirstScreen = false; // the screens are the level's, as in play
        var source = new TapeSource();
        scene.InputSource = source;
        scene.Step(LevelRun.FrameTime); // the screens' first run
        if (ui.Exists() && ui.gamePlay.Exists()) ui.gamePlay.OnOpen();

        scene.SetClock(tape.ClockTime, tape.ClockFrame);
        bool loaded = false;
        if (tape.LoadStage == FrameStage.Idle) loaded = game.LoadLevel(tape.Level);
        else
        {
            source.Next = tape.LoadInput;
            scene.Step(tape.LoadStep, tape.LoadStage, () => loaded = game.LoadLevel(tape.Level));
        }
        if (!loaded)
        {
            replay.Failure = $"level {tape.Level} could not be built again";
            return replay.Done(clock);
        }

        int hint = 0, reward = 0;
        var frames = tape.Frames;
        for (int i = 0; i < frames.Count; i++)
        {
            if ((i & 63) == 0 && stop.IsCancellationRequested) { replay.Failure = "stopped"; return replay.Done(clock); }
            for (; hint < tape.Hints.Count && tape.Hints[hint] <= i; hint++)
                if (game.currentLevel.Exists()) game.currentLevel.Hint(true);
            for (; reward < tape.Rewards.Count && tape.Rewards[reward] <= i; reward++) ads.Grant();
            var f = frames[i];
            scene.ScreenWidth = f.Width;
            scene.ScreenHeight = f.Height;
            source.Next = f.Input;
            scene.Step(f.Step);
            replay.Played = i + 1;
            if (!LevelProgress.Of(scene).InPlay)
            {
                replay.Failure = $"the level came to its outcome {i + 1} frames after its load, where play had none";
                return replay.Done(clock);
            }
        }
        // a hint shown again at the very moment the replay stops comes after it, with the swap
        replay.Reached = game.currentLevelRoot.Exists();
        if (!replay.Reached) replay.Failure = "the level is gone";
        return replay.Done(clock);
    }

    private LevelReplay Done(Stopwatch clock)
    {
        Milliseconds = clock.Elapsed.TotalMilliseconds;
        return this;
    }

    /// <summary>The pointer of the frame being replayed.</summary>
    private sealed class TapeSource : IInputSource
    {
        public InputState Next = InputState.None;

        public InputState Sample(Scene scene) => Next;
    }
}
