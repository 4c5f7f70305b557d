using System.Numerics;
using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>A played input written down as a level check, and that check written into a level file.</summary>
public sealed class RecordingTests
{
    /// <summary>A hand's input on level 1: a tap beside the rope, a wheel turn, a curved swipe of uneven speed through the rope.</summary>
    private static List<InputState> Played()
    {
        var frames = new List<InputState>();
        void Idle(int n) { for (int i = 0; i < n; i++) frames.Add(new InputState { Position = frames.Count > 0 ? frames[^1].Position : Vector2.Zero }); }
        Idle(20);
        var tap = new Vector2(600, 1000);
        frames.Add(new InputState { Down = true, Held = true, Position = tap });
        frames.Add(new InputState { Held = true, Position = tap });
        frames.Add(new InputState { Up = true, Position = tap });
        Idle(5);
        for (int i = 0; i < 2; i++) frames.Add(new InputState { Wheel = 1, Position = new Vector2(500, 900) });
        Idle(30);
        var pts = new[] { new Vector2(240, 430), new Vector2(300, 405), new Vector2(330, 402), new Vector2(470, 395), new Vector2(480, 395) };
        frames.Add(new InputState { Down = true, Held = true, Position = pts[0] });
        foreach (var p in pts.Skip(1)) frames.Add(new InputState { Held = true, Position = p });
        frames.Add(new InputState { Held = true, Position = pts[^1] });
        frames.Add(new InputState { Up = true, Position = pts[^1] });
        return frames;
    }

    [Fact]
    public void APlayedInputIsRecordedAndItsReplayReachesTheSameOutcome()
    {
        var loader = new ContentLoader();
        string? outcome;
        double at;
        LevelSolution recorded;
        using (var run = new LevelRun(loader, 1, record: true))
        {
            (outcome, at) = run.Run(Played(), 6);
            Assert.Equal(LevelRun.Won, outcome);
            recorded = run.Recorder!.Solution("win", at);
        }
        // the swipe's uneven speed is no even-speed path: it is written a point a frame
        Assert.Equal(new[] { "press", "wheel", "trace" }, recorded.Steps.Select(s => s.Kind));
        Assert.Equal(2, recorded.Steps[1].Clicks);
        Assert.True(recorded.Within >= at + 2 && recorded.Within <= at + 2.5, $"within {recorded.Within} for an outcome at {at}");

        // written as text and read back as a level file reads it
        var again = LevelSolution.Read((JsonObject)JsonNode.Parse(LevelCheckText.Fragment(recorded).Replace("\"solution\"", "\"root\": {}, \"solution\""))!);
        var replayed = again.Frames();
        var played = Played();
        // the same presses, releases and wheel notches on the same frames, and the pointer where it was while held
        foreach (var (p, r) in played.Zip(replayed))
        {
            Assert.Equal((p.Down, p.Up, p.Wheel), (r.Down, r.Up, r.Wheel));
            if (p.Down || p.Held || p.Up) Assert.True(Vector2.Distance(p.Position, r.Position) < 0.01f, $"{r.Position} for {p.Position}");
        }
        using var replay = new LevelRun(loader, 1);
        var (outcome2, at2) = replay.Run(replayed, again.Within);
        Assert.Equal(outcome, outcome2);
        Assert.InRange(at2, at - 1.5 / 60, at + 1.5 / 60);
    }

    /// <summary>
    /// Level 35 as a mouse plays it: a swipe cuts the hand's rope, then the pointer jumps to the ember's rope and
    /// presses in the same frame. The mouse presses where the pointer was at the frame before and moves on within
    /// the frame, so that press swipes across the villager between: lost. The check written must lose too, at the
    /// same time, not press where the frame ended (clear of the villager: the ember falls into the lantern).
    /// </summary>
    private static List<InputState> PressedWhereThePointerWas()
    {
        var frames = new List<InputState>();
        void Idle(int n, Vector2 at) { for (int k = 0; k < n; k++) frames.Add(new InputState { Position = at }); }
        void Swipe(Vector2 a, Vector2 b, int n)
        {
            frames.Add(new InputState { Down = true, Held = true, Position = a });
            for (int k = 1; k <= n; k++) frames.Add(new InputState { Held = true, Position = Vector2.Lerp(a, b, (float)k / n) });
            frames.Add(new InputState { Up = true, Position = b });
        }
        Idle(30, new Vector2(100, 300));
        Swipe(new Vector2(100, 300), new Vector2(220, 300), 6);
        Idle(40, new Vector2(220, 300));
        var ropeStart = new Vector2(380, 340);
        frames.Add(InputState.FromEvents(new[] { PointerEvent.Press(new Vector2(220, 300)), PointerEvent.Move(ropeStart) }, false));
        for (int k = 1; k <= 6; k++) frames.Add(new InputState { Held = true, Position = Vector2.Lerp(ropeStart, new Vector2(500, 340), k / 6f) });
        frames.Add(new InputState { Up = true, Position = new Vector2(500, 340) });
        return frames;
    }

    [Fact]
    public void APressThatMovesOnWithinItsFrameIsReplayedFromWhereItPressed()
    {
        var loader = new ContentLoader();
        string? outcome;
        double at;
        LevelSolution recorded;
        using (var run = new LevelRun(loader, 35, record: true))
        {
            (outcome, at) = run.Run(PressedWhereThePointerWas(), 6);
            Assert.Equal(LevelRun.Lost, outcome);
            recorded = run.Recorder!.Solution("lose", at);
        }
        using var replay = new LevelRun(loader, 35);
        var (outcome2, at2) = replay.Run(recorded.Frames(), recorded.Within);
        Assert.Equal(outcome, outcome2);
        Assert.InRange(at2, at - 1.5 / 60, at + 1.5 / 60);
        var second = recorded.Steps[1];
        Assert.True(Vector2.Distance(second.Path[0], new Vector2(220, 300)) < 0.01f, $"pressed at {second.Path[0]}");
    }

    [Fact]
    public void AfterAReloadTheCheckIsTheAttemptThatReachedTheOutcome()
    {
        var loader = new ContentLoader();
        var hand = (new Vector2(100, 300), new Vector2(220, 300));
        var ember = (new Vector2(380, 340), new Vector2(500, 340));
        List<InputState> Swipe((Vector2 a, Vector2 b) s, int idleBefore)
        {
            var frames = Enumerable.Range(0, idleBefore).Select(_ => new InputState { Position = s.a }).ToList();
            frames.Add(new InputState { Down = true, Held = true, Position = s.a });
            for (int k = 1; k <= 6; k++) frames.Add(new InputState { Held = true, Position = Vector2.Lerp(s.a, s.b, k / 6f) });
            frames.Add(new InputState { Up = true, Position = s.b });
            return frames;
        }
        LevelSolution? check = null;
        double levelTime;
        using (var run = new LevelRun(loader, 35, record: true))
        {
            var attempt = new AttemptRecording(run.Recorder!, (OutcomeBridge)Bridge.instance!);
            void Play(int frames) { for (int k = 0; k < frames && check is null; k++) { run.Step(1); check = attempt.AfterFrame(); } }
            // a first try cuts the hand's rope and is given up: the level is loaded again within a frame, as the R key's fade does
            run.Run(Swipe(hand, 20), 0);
            Play(50);
            Utility.Delay(() => run.Game.LoadLevel(35), 0.01f, run.Scene);
            Play(3);
            Assert.Null(check);
            // the second try: both ropes, the ember into the lantern
            run.Run(Swipe(hand, 30).Concat(Swipe(ember, 50)).ToList(), 0);
            Play(600);
            levelTime = attempt.OutcomeTime;
        }
        Assert.NotNull(check);
        Assert.Equal("win", check.Expect);
        Assert.Equal(2, check.Steps.Count);
        using var replay = new LevelRun(loader, 35);
        var (outcome, at) = replay.Run(check.Frames(), check.Within);
        Assert.Equal(LevelRun.Won, outcome);
        Assert.InRange(at, levelTime - 1.5 / 60, levelTime + 1.5 / 60);
    }

    /// <summary>Where and when a press that moved on within its frame is replayed: a frame earlier when that frame is free.</summary>
    [Theory]
    [InlineData(10, 0, 9)]   // idle before: pressed a frame early, the move on its own frame
    [InlineData(0, 0, 0)]    // the first frame: no frame before it
    [InlineData(0, 3, 4)]    // right after the last release: that frame is the other step's
    public void APressThatMovesOnIsPressedAFrameEarlierWhenThereIsRoom(int idle, int before, int pressedAt)
    {
        var frames = new List<InputState>();
        var a = new Vector2(50, 50);
        if (before > 0)
        {
            frames.Add(new InputState { Down = true, Held = true, Position = a });
            for (int k = 1; k < before; k++) frames.Add(new InputState { Held = true, Position = a });
            frames.Add(new InputState { Up = true, Position = a });
        }
        for (int k = 0; k < idle; k++) frames.Add(new InputState { Position = a });
        frames.Add(InputState.FromEvents(new[] { PointerEvent.Press(a), PointerEvent.Move(new Vector2(150, 50)) }, false));
        frames.Add(new InputState { Held = true, Position = new Vector2(250, 50) });
        frames.Add(new InputState { Up = true, Position = new Vector2(250, 50) });

        var recorder = new SolutionRecorder(new QueuedFrames(frames));
        var scene = new Scene(new SceneOptions { ScreenWidth = LevelSolution.ReferenceWidth, ScreenHeight = LevelSolution.ReferenceHeight }) { InputSource = recorder };
        for (int k = 0; k < frames.Count; k++) scene.Step(LevelRun.FrameTime);
        var step = recorder.Steps()[^1];
        Assert.Equal(pressedAt, (int)Math.Round(step.At * 60));
        Assert.Equal(a, step.Path[0]);
        Assert.Equal(new Vector2(250, 50), step.Path[^1]);
        // replayed, the pointer reaches the press frame's end point on the frame after the press
        var replayed = new LevelSolution(recorder.Steps(), "win", 5).Frames();
        Assert.True(replayed[pressedAt].Down);
        Assert.Equal(new Vector2(150, 50), replayed[pressedAt + 1].Position);
    }

    [Fact]
    public void AnEvenSwipeThatTurnsBackKeepsItsTurn()
    {
        // out 100 pixels and half of it back, 25 a frame: an even-speed swipe, along a line it runs twice
        var frames = new List<InputState> { new() { Position = new Vector2(0, 50) }, new() { Down = true, Held = true, Position = new Vector2(0, 50) } };
        foreach (float x in new[] { 25f, 50, 75, 100, 75, 50 }) frames.Add(new InputState { Held = true, Position = new Vector2(x, 50) });
        frames.Add(new InputState { Up = true, Position = new Vector2(50, 50) });
        var recorder = new SolutionRecorder(new QueuedFrames(frames));
        var scene = new Scene(new SceneOptions()) { InputSource = recorder };
        for (int k = 0; k < frames.Count; k++) scene.Step(LevelRun.FrameTime);
        var step = Assert.Single(recorder.Steps());
        Assert.Equal("swipe", step.Kind);
        Assert.Equal(new[] { new Vector2(0, 50), new Vector2(100, 50), new Vector2(50, 50) }, step.Path);
    }

    private sealed class QueuedFrames(List<InputState> frames) : IInputSource
    {
        private int _next;
        public InputState Sample(Scene scene) => _next < frames.Count ? frames[_next++] : InputState.None;
    }

    [Fact]
    public void WrittenIntoALevelFileOnlyTheCheckChanges()
    {
        var check = new LevelSolution(new[] { new SolutionStep(0.5, new[] { new Vector2(10, 20), new Vector2(30.25f, 40) }, 0.2, 0, "swipe") }, "lose", 3.5);
        const string root = """
            {
              // the first level
              "root": { "name": "lv9",   "children": [ ] },
            """;
        string withOld = root + """
              "expect": "win",
              "solution": [ { "at": 1, "press": [1, 1] } ],
              "within": 6
            }
            """;
        string written = LevelCheckText.WithCheck(withOld, check);
        Assert.StartsWith(root, written);
        Assert.Contains("\"expect\": \"lose\",\n  \"solution\": [\n    { \"at\": 0.5, \"swipe\": [[10, 20], [30.25, 40]], \"seconds\": 0.2 }\n  ],\n  \"within\": 3.5\n}", written);

        // a file with no check gets one added after its root, the root's bytes untouched
        string bare = "{ \"root\": { \"name\": \"lv9\" }\n}\n";
        string added = LevelCheckText.WithCheck(bare, check);
        Assert.StartsWith("{ \"root\": { \"name\": \"lv9\" },\n  \"solution\": [", added);
        var doc = (JsonObject)JsonNode.Parse(added)!;
        var read = LevelSolution.Read(doc);
        Assert.Equal(("lose", 3.5, "swipe"), (read.Expect, read.Within, read.Steps[0].Kind));
        Assert.EndsWith("\n}\n", added);
    }
}
