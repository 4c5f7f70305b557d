using System.Globalization;
using System.Numerics;
using System.Text;
using Knotwick.Engine;
using Knotwick.Game.Tests.Flow;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// Every level file in content/Level is played headless through the real input path (scripted pointer frames in
/// screen pixels, turned into world points by the camera and read by the level's cut input) and must reach the
/// outcome its check expects within its time; left alone, it must not be won in that time.
/// </summary>
public class LevelCheckTests
{
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelLoadsAndCarriesAReadableCheck(int id)
    {
        using var play = new LevelPlay(id);
        Assert.NotEmpty(play.Check.Steps);
        Assert.True(play.Errors.Count == 0, $"lv{id}: errors in the log: {string.Join(" | ", play.Errors)}");
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        var dir = Path.Combine(ContentLoader.DefaultRoot(), "Level");
        if (!Directory.Exists(dir)) return data;
        foreach (var f in Directory.GetFiles(dir, "lv*.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f)[2..], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSolutionReachesTheExpectedOutcomeInTime(int id)
    {
        using var play = new LevelPlay(id);
        var check = play.Check;
        var (outcome, at) = play.Run(check.Frames(), check.Within);
        var expected = check.Expect == "win" ? LevelPlay.Won : LevelPlay.Lost;
        Assert.True(outcome == expected,
            $"lv{id}: expected a {check.Expect} within {check.Within} s, got {Describe(outcome, at)}; {play.Report()}");
        Assert.True(play.Errors.Count == 0, $"lv{id}: errors in the log: {string.Join(" | ", play.Errors)}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void LeftAloneTheLevelIsNotWon(int id)
    {
        using var play = new LevelPlay(id);
        var (outcome, at) = play.Run(new List<InputState>(), play.Check.Within);
        Assert.True(outcome != LevelPlay.Won, $"lv{id}: won with no input at {at:0.00} s; {play.Report()}");
        Assert.True(play.Errors.Count == 0, $"lv{id}: errors in the log: {string.Join(" | ", play.Errors)}");
    }

    private static string Describe(string? outcome, double at) =>
        outcome is null ? "no outcome" : $"a {(outcome == LevelPlay.Won ? "win" : "loss")} at {at.ToString("0.00", CultureInfo.InvariantCulture)} s";
}

/// <summary>
/// One level played in the game's own scene (the start-up bootstrap: camera, game controller with its swipe trail,
/// interface, sound manager) with a bridge that writes down the outcomes, loaded by the game controller.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    public const string Won = "won", Lost = "lost";

    private readonly Scene _scene;
    private readonly GameController _game;
    private readonly RecordingBridge _bridge;
    private readonly ScriptedInput _input = new();
    private readonly List<string> _errors = new();
    private readonly Action<LogLevel, string> _sink;
    public readonly int Id;
    public readonly LevelSolution Check;

    /// <param name="loader">Where the level comes from (the game's content folder by default).</param>
    /// <param name="touches">Gives the scripted pointer a touch list as the desktop window does, wheel pinches included.</param>
    public LevelPlay(int id, ContentLoader? loader = null, bool touches = false)
    {
        Id = id;
        loader ??= new ContentLoader();
        try { Check = LevelSolution.Read(loader.Load(GameController.LevelPath + id).Document); }
        catch (Exception ex) when (ex is FormatException or TemplateException or InvalidOperationException)
        {
            throw new Xunit.Sdk.XunitException($"lv{id}: its check cannot be read: {ex.Message}");
        }
        Prefs.Store = new KeyValueStore();
        GameController.instance = null;
        UIController.instance = null;
        SoundManager.instance = null;
        ConditionManager.instance = null;
        _sink = (level, line) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(line); };
        Log.AddSink(_sink);

        _scene = new Scene(new SceneOptions { Strict = true });
        _bridge = _scene.CreateEntity("Recording Bridge").AddComponent<RecordingBridge>();
        Knotwick.Game.Bridge.instance = _bridge;
        _game = GameSetup.Create(_scene, loader);
        _scene.InputSource = touches ? new TouchEmulation(_input) : _input;
        _scene.Step(1f / 60f);
        _game.LoadLevel(id);
        if (!_game.currentLevelRoot.Exists()) throw new Xunit.Sdk.XunitException($"lv{id}: not loaded: {string.Join(" | ", _errors)}");
    }

    public IReadOnlyList<string> Errors => _errors;
    public Scene Scene => _scene;
    /// <summary>The level as the game controller built it.</summary>
    public Entity? Root => _game.currentLevelRoot;

    /// <summary>Plays the frames from the level's first frame on, for the given seconds; the first outcome and when it came.</summary>
    public (string? outcome, double at) Run(List<InputState> frames, double seconds)
    {
        foreach (var f in frames) _input.Enqueue(f);
        double start = _scene.Time;
        int total = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < total; i++)
        {
            _scene.Step(1f / 60f);
            var first = _bridge.Sent.FirstOrDefault(s => s.StartsWith("complete") || s.StartsWith("fail"));
            if (first is not null) return (first.StartsWith("complete") ? Won : Lost, _scene.Time - start);
        }
        return (null, _scene.Time - start);
    }

    /// <summary>Where the goal visitors are, for a failure message.</summary>
    public string Report()
    {
        var live = _game.currentLevelRoot;
        if (!live.Exists()) return "the level is gone";
        var sb = new StringBuilder();
        var visitors = live!.SelfAndDescendants().Where(e => e.Tag == "Finish" && !e.IsRemoved).ToList();
        if (visitors.Count == 0) sb.Append("no goal visitor left");
        foreach (var v in visitors)
            sb.Append(CultureInfo.InvariantCulture, $"{v.Name} at ({v.Position.X:0.00}, {v.Position.Y:0.00}) ");
        return sb.ToString().Trim();
    }

    public void Dispose() => Log.RemoveSink(_sink);
}
