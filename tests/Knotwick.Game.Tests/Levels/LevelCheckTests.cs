using System.Globalization;
using System.Numerics;
using System.Text;
using Knotwick.Engine;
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

    /// <summary>
    /// The window's clock gives frames of uneven length (the check plays even 1/60 s ones): the solution must still
    /// reach its outcome, or a player sees the level decided by the frame rate (a hazard pulsing to nothing kept a
    /// speck of its shape and killed the ember on some runs only).
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSolutionHoldsWithUnevenFrames(int id)
    {
        foreach (int seed in new[] { 0, 1, 2, 3 })
        {
            using var play = new LevelPlay(id);
            var check = play.Check;
            var (outcome, at) = play.RunUneven(check.Frames(), check.Within + 1, new Random(seed), jitter: 0.006f);
            var expected = check.Expect == "win" ? LevelPlay.Won : LevelPlay.Lost;
            Assert.True(outcome == expected,
                $"lv{id}, frames 1/60 s ± 6 ms (seed {seed}): expected a {check.Expect}, got {Describe(outcome, at)}; {play.Report()}");
        }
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
/// One level played in the game's own scene, through the same run as the level check command
/// (<see cref="LevelRun"/>): its check read, the level loaded by the game controller.
/// </summary>
internal sealed class LevelPlay : IDisposable
{
    public const string Won = LevelRun.Won, Lost = LevelRun.Lost;

    private readonly LevelRun _run;
    public readonly int Id;
    public readonly LevelSolution Check;

    /// <param name="loader">Where the level comes from (the game's content folder by default).</param>
    /// <param name="touches">Gives the scripted pointer a touch list as the desktop window and the level check command do, wheel pinches included; off, a wheel step pinches nothing.</param>
    public LevelPlay(int id, ContentLoader? loader = null, bool touches = true)
    {
        Id = id;
        loader ??= new ContentLoader();
        try { Check = LevelChecks.ReadCheck(loader, id); }
        catch (FormatException ex)
        {
            throw new Xunit.Sdk.XunitException($"lv{id}: its check cannot be read: {ex.Message}");
        }
        _run = new LevelRun(loader, id, touches: touches);
        // the loader's own line says the level was not loaded, and why
        if (!_run.Loaded) throw new Xunit.Sdk.XunitException($"lv{id}: {string.Join(" | ", _run.Errors)}");
    }

    public IReadOnlyList<string> Errors => _run.Errors;
    public Scene Scene => _run.Scene;
    /// <summary>The level as the game controller built it.</summary>
    public Entity? Root => _run.Root;

    /// <summary>Plays the frames from the level's first frame on, for the given seconds; the first outcome and when it came.</summary>
    public (string? outcome, double at) Run(List<InputState> frames, double seconds) => _run.Run(frames, seconds);

    /// <summary>
    /// Like <see cref="Run"/>, but each frame lasts 1/60 s give or take up to <paramref name="jitter"/> seconds, as a
    /// real clock's frames do; the pointer still moves one step a frame.
    /// </summary>
    public (string? outcome, double at) RunUneven(List<InputState> frames, double seconds, Random rng, float jitter)
    {
        _run.Feed(frames);
        double start = Scene.Time;
        while (!_run.HasOutcome && Scene.Time - start < seconds)
            Scene.Step(LevelRun.FrameTime + (float)(rng.NextDouble() * 2 - 1) * jitter);
        var bridge = (OutcomeBridge)Bridge.instance!;
        return bridge.Outcome is { } o ? (o == PlayOutcome.Win ? Won : Lost, bridge.At - start) : (null, Scene.Time - start);
    }

    /// <summary>Where the goal visitors are, for a failure message.</summary>
    public string Report()
    {
        var live = Root;
        if (!live.Exists()) return "the level is gone";
        var sb = new StringBuilder();
        var visitors = live.SelfAndDescendants().Where(e => e.Tag == "Finish" && !e.IsRemoved).ToList();
        if (visitors.Count == 0) sb.Append("no goal visitor left");
        foreach (var v in visitors)
            sb.Append(CultureInfo.InvariantCulture, $"{v.Name} at ({v.Position.X:0.00}, {v.Position.Y:0.00}) ");
        return sb.ToString().Trim();
    }

    public void Dispose() => _run.Dispose();
}
