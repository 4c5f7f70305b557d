/*
 * Checks how a level check written as JSON is read, turned into pointer frames and played as
 * input. The tests of reading go through Read, then look at the Steps, the Warnings or the
 * FormatException that LevelSolution gives back, or call Frames for a list with one InputState per
 * 1/60 s. The tests of playing wrap the solution in a SolutionInput and sample it against a Scene,
 * whose screen size sets the scale of the points. The allocation test plays a level's own check
 * the same way and counts bytes, so its warm-up samples must come before its readings.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

public class LevelSolutionTests
{
    /// <summary>
    /// The text must be well-formed JSON with an object at the top: a syntax error would throw from
    /// the parser, not the FormatException the tests below wait for. A number such as 1e400 is
    /// valid JSON, so it gets past the parse and is refused by LevelSolution.
    /// </summary>
    private static LevelSolution Read(string json) => LevelSolution.Read((JsonObject)JsonNode.Parse(json)!);

    /// <summary>
    /// Times become frame numbers at 60 a second: 0.05 s is frame 3 and 0.1 s is frame 6. A press
    /// without seconds takes two frames, one down and one up.
    /// </summary>
    [Fact]
    public void StepsBecomeFramesPressedAtTheirTimeMovedEvenlyHeldAndReleased()
    {
        var s = Read("""
            { "solution": [ { "at": 0.05, "press": [10, 20] },
                            { "at": 0.1, "drag": [[0, 0], [30, 0], [30, 30]], "seconds": 0.05, "hold": 0.05 } ],
              "expect": "win", "within": 3 }
            """);
        var f = s.Frames();
        // idle 0-2, press 3, release 4, idle 5, press 6, three moves 7-9, three still 10-12, release 13
        Assert.Equal(14, f.Count);
        Assert.True(f[3].Down && f[3].Held && f[3].Position == new Vector2(10, 20));
        Assert.True(f[4].Up && !f[4].Held);
        Assert.True(f[6].Down);
        // The drag's path is 30 + 30 = 60 pixels long and takes 0.05 s, three frames, so the
        // pointer covers 20 a frame along the path. The second move passes the corner: 40 along is
        // 30 across and 10 up, hence (30, 10).
        Assert.Equal(new Vector2(20, 0), f[7].Position);
        Assert.True(Vector2.Distance(new Vector2(30, 10), f[8].Position) < 1e-3f);
        Assert.Equal(new Vector2(30, 30), f[9].Position);
        // Held without Down is what tells a still frame from a new press; a second Down here would
        // start another stroke.
        Assert.All(f.Skip(10).Take(3), x => Assert.True(x.Held && !x.Down && x.Position == new Vector2(30, 30)));
        Assert.True(f[13].Up);
        Assert.Equal("win", s.Expect);
        Assert.Equal(3, s.Within);

        // Points are written for a 720 × 1280 view, so a screen twice that size doubles them: (10,
        // 20) becomes (20, 40). The frame numbers stay as they were.
        var wide = s.Frames(screenWidth: 1440, screenHeight: 2560);
        Assert.Equal(new Vector2(20, 40), wide[3].Position);
    }

    /// <summary>
    /// Each text breaks one rule, and the message must hold the given words. In the last case the
    /// swipe fills the first second while the next step starts at 0.5 s; in the trace case the next
    /// step starts after 0.01 s, less than one frame, while the trace still has its second point to
    /// play.
    /// </summary>
    [Theory]
    [InlineData("""{ "expect": "win", "within": 3 }""", "no 'solution'")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1] } ], "expect": "win", "within": 3 }""", "step 0")]
    [InlineData("""{ "solution": [ { "at": 0, "tap": [1, 2] } ], "expect": "win", "within": 3 }""", "a 'press', a 'swipe' or a 'drag'")]
    [InlineData("""{ "solution": [ { "at": 0, "swipe": [[1, 2]] } ], "expect": "win", "within": 3 }""", "two points")]
    [InlineData("""{ "solution": [ { "at": 0, "trace": [[1, 2], [3, 4]], "seconds": 1 } ], "expect": "win", "within": 3 }""", "a point a frame")]
    [InlineData("""{ "solution": [ { "at": 0, "trace": [[1, 2], [3, 4]] }, { "at": 0.01, "press": [1, 1] } ], "expect": "win", "within": 3 }""", "begins before")]
    [InlineData("""{ "solution": [], "expect": "draw", "within": 3 }""", "not \"win\" or \"lose\"")]
    [InlineData("""{ "solution": [], "expect": "lose", "within": 0 }""", "more than 0")]
    [InlineData("""{ "solution": [ { "at": 0, "swipe": [[0, 0], [1, 1]], "seconds": 1 }, { "at": 0.5, "press": [1, 1] } ], "expect": "win", "within": 3 }""", "begins before")]
    public void AMalformedCheckSaysWhatIsWrong(string json, string message)
    {
        // Assert.Throws accepts this exact exception type only, so a subclass of FormatException
        // would fail the test.
        var ex = Assert.Throws<FormatException>(() => Read(json));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// The limits are tried from just outside where that is possible: a hold of 601 s against the
    /// 600 allowed. 1e400 is too large for a double, while 1e39 fits a double but not the float a
    /// Vector2 coordinate is kept in, so it is refused as a point.
    /// </summary>
    [Theory]
    [InlineData("""{ "solution": [ { "at": 0, "swipe": [[0, 0], [1, 1]], "secods": 1 } ], "expect": "win", "within": 3 }""", "solution step 0: unknown key 'secods'")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1] } ], "expect": "win", "within": 3, "withn": 4 }""", "unknown top-level key 'withn'")]
    [InlineData("""{ "solution": [ { "at": "soon", "press": [1, 1] } ], "expect": "win", "within": 3 }""", "at: expected a number, not \"soon\"")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1] } ], "expect": "win", "within": "3" }""", "within: expected a number")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1], "units": "metres" } ], "expect": "win", "within": 3 }""", "units: expected \"world\" or \"screen\"")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1], "swipe": [[0, 0], [1, 1]] } ], "expect": "win", "within": 3 }""", "not both 'press' and 'swipe'")]
    [InlineData("""{ "solution": [ { "at": 0, "wheel": [1, 1] } ], "expect": "win", "within": 3 }""", "needs 'clicks'")]
    [InlineData("""{ "solution": [ { "at": 0, "wheel": [1, 1], "clicks": 0 } ], "expect": "win", "within": 3 }""", "clicks: expected a whole number other than 0")]
    [InlineData("""{ "solution": [], "expect": "win", "within": 3 }""", "the solution is empty: give at least one step")]
    // numbers that never end: refused, not played for ever or made into billions of frames
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1] } ], "expect": "win", "within": 1e400 }""", "within: 1e400 is not a finite number")]
    [InlineData("""{ "solution": [ { "at": 1e400, "press": [1, 1] } ], "expect": "win", "within": 3 }""", "solution step 0: at: 1e400 is not a finite number")]
    [InlineData("""{ "solution": [ { "at": 0, "swipe": [[0, 0], [1, 1]], "seconds": 1e400 } ], "expect": "win", "within": 3 }""", "seconds: 1e400 is not a finite number")]
    [InlineData("""{ "solution": [ { "at": 0, "swipe": [[0, 0], [1, 1]], "seconds": 1e9 } ], "expect": "win", "within": 3 }""", "'seconds' is 1000000000 s: a step's times are at most 600 s")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1], "hold": 601 } ], "expect": "win", "within": 3 }""", "'hold' is 601 s")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1e39, 1] } ], "expect": "win", "within": 3 }""", "press: 1e39 is not a finite number")]
    [InlineData("""{ "solution": [ { "at": 0, "wheel": [1, 1], "clicks": -1000000 } ], "expect": "win", "within": 3 }""", "clicks: at most 600 notches a step")]
    [InlineData("""{ "solution": [ { "at": 0, "press": [1, 1] } ], "expect": "win", "within": 3, "shortcut": "" }""", "shortcut: expected a line saying why")]
    public void AnAuthorsSlipIsNamed(string json, string message)
    {
        var ex = Assert.Throws<FormatException>(() => Read(json));
        Assert.Contains(message, ex.Message);
    }

    /// <summary>
    /// These steps are read without an exception and only leave a warning. The same swipe from
    /// (-1.0, 2.6) is tried in both units: as pixels its x lies left of the view, as world units it
    /// is inside. A hold does not stand in for the missing seconds of a drag.
    /// </summary>
    [Theory]
    // a step that is allowed but likely not meant → the warning (null: none)
    [InlineData("""{ "at": 0, "swipe": [[300, 340], [420, 340]], "seconds": 0.2 }""", null)]
    [InlineData("""{ "at": 0, "swipe": [[300, 340], [420, 340]] }""", "solution step 0: a 'swipe' with no 'seconds' is played in a single frame")]
    [InlineData("""{ "at": 0, "drag": [[300, 340], [420, 340]], "hold": 1 }""", "solution step 0: a 'drag' with no 'seconds'")]
    [InlineData("""{ "at": 0, "press": [300, 340] }""", null)]
    [InlineData("""{ "at": 0, "swipe": [[-1.0, 2.6], [1.0, 2.8]], "seconds": 0.2 }""", "solution step 0: a point lies off the 720 × 1280 view (points are pixels unless the step says \"units\": \"world\")")]
    [InlineData("""{ "at": 0, "units": "world", "swipe": [[-1.0, 2.6], [1.0, 2.8]], "seconds": 0.2 }""", null)]
    [InlineData("""{ "at": 0, "units": "world", "press": [5, 0] }""", "solution step 0: a point lies off the 720 × 1280 view")]
    public void AStepLikelyNotMeantIsWarnedOf(string step, string? warning)
    {
        var check = Read($$"""{ "solution": [ {{step}} ], "expect": "win", "within": 3 }""");
        // Exactly one warning may come from a step, and only its beginning is compared, so the
        // wording after it can change freely.
        if (warning is null) Assert.Empty(check.Warnings);
        else Assert.StartsWith(warning, Assert.Single(check.Warnings));
    }

    [Fact]
    public void WorldPointsLandWhereTheMainCameraShowsThem()
    {
        var s = Read("""
            { "solution": [ { "at": 0, "units": "world", "press": [-1.5, 2], "seconds": 0.05 },
                            { "at": 0.2, "press": [100, 200] } ],
              "expect": "win", "within": 3 }
            """);
        // The steps keep world points already converted to pixels of the 720 × 1280 view, so the
        // camera they are compared with must belong to a scene of that size.
        var scene = new Scene(new SceneOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        GameSetup.Create(scene, new ContentLoader());
        var cam = scene.MainCamera!;
        Assert.True(Vector2.Distance(cam.WorldToScreen(new Vector2(-1.5f, 2)), s.Steps[0].Path[0]) < 0.01f);
        Assert.Equal(new Vector2(100, 200), s.Steps[1].Path[0]);
        // a press is held for its seconds: down, three frames held, up
        var f = s.Frames();
        Assert.True(f[0].Down);
        Assert.All(f.Skip(1).Take(3), x => Assert.True(x.Held && !x.Down && !x.Up));
        Assert.True(f[4].Up);
    }

    /// <summary>
    /// The sign of clicks gives the direction and its size the number of frames: -3 becomes three
    /// frames with Wheel at -1.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(-3, -1)]
    public void AWheelStepTurnsANotchAFrameAndBecomesTwoFingers(int clicks, int sign)
    {
        var s = Read($$"""{ "solution": [ { "at": 0, "wheel": [300, 500], "clicks": {{clicks}} } ], "expect": "win", "within": 3 }""");
        var f = s.Frames();
        Assert.Equal(3, f.Count);
        Assert.All(f, x => Assert.True(x.Wheel == sign && x.Position == new Vector2(300, 500) && !x.Down));

        // through the window's emulation the notches spread (or pinch) two fingers about the point
        var input = new TouchEmulation(new SolutionInput(s));
        var scene = new Scene(new SceneOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var first = input.Sample(scene);
        Assert.Equal(2, first.Touches.Count);
        float start = Vector2.Distance(first.Touches[0].Position, first.Touches[1].Position);
        InputState last = first;
        // Thirty samples outlast the three notches, so the fingers lift within the loop. Only a
        // sample with both fingers still down is kept, since a later one may have no touches left
        // to measure.
        for (int i = 0; i < 30; i++) { var n = input.Sample(scene); if (n.Touches.Count == 2 && n.Touches[0].Phase != TouchPhase.Ended) last = n; }
        float end = Vector2.Distance(last.Touches[0].Position, last.Touches[1].Position);
        // Math.Sign gives 0 for an unchanged distance, so fingers that never move fail here too.
        Assert.Equal(sign, Math.Sign(end - start));
        Assert.Equal(new Vector2(300, 500), (last.Touches[0].Position + last.Touches[1].Position) / 2);
    }

    /// <summary>
    /// On a screen half the reference size (100, 200) becomes (50, 100). The 0.02 s swipe rounds to
    /// one move, so it plays in three samples: down, move, up. The fourth sample comes from the
    /// second source.
    /// </summary>
    [Fact]
    public void PlayedAsThePointerTheSolutionIsScaledToTheScreenThenHandsOver()
    {
        var s = Read("""{ "solution": [ { "at": 0, "swipe": [[100, 200], [300, 200]], "seconds": 0.02 } ], "expect": "win", "within": 1 }""");
        var after = new ScriptedInput();
        after.Press(new Vector2(5, 5));
        var input = new SolutionInput(s, after);
        var scene = new Scene(new SceneOptions { ScreenWidth = 360, ScreenHeight = 640 });
        var first = input.Sample(scene);
        Assert.True(first.Down);
        Assert.Equal(new Vector2(50, 100), first.Position);
        input.Sample(scene);
        Assert.True(input.Sample(scene).Up);
        Assert.Equal(0, input.Pending);
        // the other source has been sampled along, so it hands over its own state, not a stale press
        Assert.False(input.Sample(scene).Down);
    }

    /// <summary>
    /// A frame's events carry positions of their own beside the frame's Position, so they need
    /// scaling as well. The last point (400, 600) halves to (200, 300), and both events of the
    /// release must show it.
    /// </summary>
    [Fact]
    public void A_traced_release_is_scaled_with_its_moves()
    {
        var s = Read("""{ "solution": [ { "at": 0, "trace": [[100, 200], [200, 200], [400, 600]] } ], "expect": "win", "within": 1 }""");
        var input = new SolutionInput(s);
        var scene = new Scene(new SceneOptions { ScreenWidth = 360, ScreenHeight = 640 });
        // Pending is read once, before the first sample lowers it, so the list takes in the whole
        // solution and ends with its release.
        var frames = Enumerable.Range(0, input.Pending).Select(_ => input.Sample(scene)).ToList();
        var release = frames[^1];
        Assert.True(release.Up);
        Assert.Equal(new[] { new Vector2(200, 300), new Vector2(200, 300) }, release.Events.Select(e => e.Position));
    }
}

/// <summary>The solution played as the window plays it (<c>--solve</c>): a frame of it allocates nothing.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class SolutionInputAllocationTests
{
    [Fact]
    public void Playing_a_frame_allocates_nothing_once_the_screen_size_is_known()
    {
        var file = Path.Combine(ContentLoader.DefaultRoot(), "Level", "lv2.json");
        var s = LevelSolution.Read((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!);
        var input = new SolutionInput(s);
        // The size differs from the 720 × 1280 reference, so the points really have to be scaled
        // by 0.75 and the first sample has that work to do.
        var scene = new Scene(new SceneOptions { ScreenWidth = 540, ScreenHeight = 960 });
        input.Sample(scene); // the frames are made for this size here
        long before = GC.GetAllocatedBytesForCurrentThread();
        int played = 0;
        while (input.Pending > 0) { input.Sample(scene); played++; }
        long during = GC.GetAllocatedBytesForCurrentThread() - before;
        input.Sample(scene); // the pointer at rest where the solution left it, made once
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) input.Sample(scene);
        // Guards the measurement: a solution of few or no frames would report zero bytes without
        // proving anything. This line runs before the second reading, so anything it allocated
        // would be counted against the resting pointer.
        Assert.True(played > 30);
        Assert.Equal((0L, 0L), (during, GC.GetAllocatedBytesForCurrentThread() - before));
    }
}
