using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Screens;
using Knotwick.Game.Tests.Services;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// The whole game in its own scene, as the window runs it (the pointer through the wheel's touch emulation, the music
/// playing), in a level with its in-level bar open: its analytics, saved settings, videos and log lines are the test's.
/// </summary>
internal sealed class RewindGame : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly Scene Scene;
    public readonly GameController Game;
    public readonly ScriptedInput Input = new();
    public readonly KeyValueStore Store = new();
    public readonly ManualAds Ads = new();
    public readonly List<string> Analytics = new();
    public readonly List<string> Lines = new();
    public readonly List<InputState> Solution;
    private readonly Action<LogLevel, string> _sink;
    private int _played;

    public RewindGame(int level)
    {
        Scene = new Scene(new SceneOptions { Strict = true });
        Prefs.Use(Scene, Store);
        _sink = (_, line) => { lock (Lines) Lines.Add(line); };
        Log.AddSink(_sink, Scene);
        var loader = new ContentLoader();
        Game = GameSetup.Create(Scene, loader, services: new GameServices { Ads = Ads, Analytics = new Recorder(Analytics) });
        UI.chooseFirstScreen = false;
        Scene.InputSource = new TouchEmulation(Input);
        Scene.Step(Dt);
        Sound.PlayBackgroundSound(Sound.listMusicGamePlay);
        Game.LoadLevel(level);
        UI.gamePlay!.OnOpen();
        // the solution is taken up again where a rewind went back to
        Rewind.Rewound += () => _played = Rewind.LastTook!.Frames;
        Solution = LevelChecks.ReadCheck(loader, level).Frames();
    }

    public UIController UI => UIController.instance!;
    public SoundManager Sound => SoundManager.instance!;
    public LevelRewind Rewind => LevelRewind.Of(Scene);

    /// <summary>Frames of the level's solution, from where it was left off (a rewind asked meanwhile is waited for, as a window's frames would).</summary>
    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Enqueue(_played < Solution.Count ? Solution[_played] : new InputState { Position = Solution[^1].Position });
            _played++;
            Step();
        }
    }

    /// <summary>Frames of the solution up to the start of its <paramref name="step"/>-th step (from 0) and the frames it takes.</summary>
    public void PlayThroughStep(LevelSolution check, int step) =>
        Play((int)Math.Round(LevelSolution.End(check.Steps[step]) * 60) + 2 - _played);

    public void Step()
    {
        RewindWait.ForReplay(Scene);
        Scene.Step(Dt);
    }

    /// <summary>Backspace, then frames until the rewind is swapped in.</summary>
    public void RewindAndWait()
    {
        Input.Keys(Key.Backspace);
        Step();
        Step();
    }

    /// <summary>A press and release of the pointer on an element of the screens.</summary>
    public void Tap(Entity e)
    {
        var p = PopupGame.ScreenPoint(e);
        Input.Press(p).Release(p);
        Step();
        Step();
    }

    public void Dispose() => Log.RemoveSink(_sink);

    private sealed class Recorder(List<string> events) : IAnalytics
    {
        public void LogEvent(string name) { lock (events) events.Add(name); }
        public void SetUserProperty(string name, string value) { lock (events) events.Add(name + "=" + value); }
    }
}
