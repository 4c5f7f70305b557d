using System.Numerics;
using System.Text.Json.Nodes;
using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;

namespace Knotwick.Game.Tests.Flow;

/// <summary>
/// The safety net of a level in play: once no goal visitor is left in the play area (the camera's view plus a
/// margin), the level is lost 1 s later through the lose road, once; a level with a visitor still in play, or one
/// already decided, is not.
/// </summary>
public sealed class PlayAreaTests
{
    /// <summary>A flow fixture with the game's camera (720 × 1280 px: a view of ±3.6 × ±6.4 units).</summary>
    private static FlowFixture WithCamera() => new(setup: game =>
    {
        var cam = game.Scene.CreateEntity("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
    });

    /// <summary>An ember, thrown by the test, and optionally a plain floor that swallows what lands on it.</summary>
    private static string EmberLevel(Vector2 at, float gravityScale, bool floor, string extra = "") => $$"""
        { "root": { "name": "lv1", "components": [ { "type": "LevelContent" } ],
            "children": [
              { "id": "ember", "name": "Ember", "tag": "Finish", "position": [{{at.X}}, {{at.Y}}],
                "components": [ { "type": "Body2D", "bodyType": "Dynamic", "gravityScale": {{gravityScale}} },
                                { "type": "CircleCollider2D", "radius": 0.25 } ] }
              {{(floor ? """
              , { "name": "Floor", "position": [0, -3],
                  "components": [ { "type": "Body2D", "bodyType": "Static" }, { "type": "BoxCollider2D", "size": [7.2, 0.4] },
                                  { "type": "TargetEffect", "model": "FLOOR" } ] }
              """ : "")}}
              {{extra}}
            ] } }
        """;

    private static Entity? Ember(FlowFixture f, string name = "Ember") =>
        f.Live?.SelfAndDescendants().FirstOrDefault(e => e.Name == name);

    private static bool InPlay(FlowFixture f, Entity? e) =>
        e is not null && !e.IsRemoved && PlayArea.WorldRect(f.Scene).Contains(e.Position2D);

    public static TheoryData<string, float, float, float, float, bool> WaysOut() => new()
    {
        // name, start x, y, velocity x, y, a floor below
        { "off the left edge", 0f, 0f, -8f, 0f, false },
        { "off the right edge", 0f, 0f, 8f, 0f, false },
        { "off the top edge", 0f, 0f, 0f, 10f, false },
        { "off the bottom edge", 0f, 0f, 0f, -10f, false },
        { "thrown over the top, back for a moment, then off the bottom", 0f, 6.5f, 0f, 6f, false },
        { "swallowed by a plain floor", 0f, 0f, 0f, 0f, true },
    };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_level_whose_only_ember_is_gone_is_lost_once_a_second_later(string way, float x, float y, float vx, float vy, bool floor)
    {
        using var f = WithCamera();
        bool falls = floor || y > 0;
        f.WriteLevel(1, EmberLevel(new Vector2(x, y), falls ? 1f : 0f, floor));
        f.Frames(1);
        f.Game.LoadLevel(1);
        f.Frames(1);
        var ember = Ember(f)!;
        ember.GetComponent<Body2D>()!.Velocity = new Vector2(vx, vy);

        double? goneSince = null, lostAt = null;
        int stretches = 0;
        for (int i = 0; i < 60 * 6 && lostAt is null; i++)
        {
            f.Frames(1);
            if (InPlay(f, ember)) goneSince = null;
            else if (goneSince is null) { goneSince = f.Scene.Time; stretches++; }
            if (f.Bridge.Sent.Contains("fail 1")) lostAt = f.Scene.Time;
        }

        Assert.True(lostAt is not null, $"{way}: no outcome");
        double after = lostAt!.Value - goneSince!.Value;
        Assert.True(after >= PlayArea.GraceTime - 1e-6 && after <= PlayArea.GraceTime + 3 * FlowFixture.Dt,
            $"{way}: lost {after:0.000} s after the ember left play");
        if (y > 0) Assert.Equal(2, stretches); // the stretch over the top did not count
        if (floor) Assert.True(ember.IsRemoved, $"{way}: the floor did not swallow the ember");

        f.Seconds(3);
        Assert.Equal(new[] { "load 1", "fail 1" }, f.Bridge.Sent); // once, and through the lose road
        Assert.True(f.Lose.Entity.ActiveSelf);
        Assert.False(f.Win.Entity.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    public static TheoryData<string, string> NoLoss() => new()
    {
        { "one ember lost, one still hanging", EmberLevel(new Vector2(0, 0), 0f, false, """
            , { "name": "Hanging", "tag": "Finish", "position": [1, 3], "components": [ { "type": "Body2D", "bodyType": "Static" } ] }
            """) },
        { "one ember lost, one waiting past the edge but inside the margin", EmberLevel(new Vector2(0, 0), 0f, false, """
            , { "name": "Hanging", "tag": "Finish", "position": [4.2, 0], "components": [ { "type": "Body2D", "bodyType": "Static" } ] }
            """) },
        { "a level with no ember at all", """{ "root": { "name": "lv1", "components": [ { "type": "LevelContent" } ] } }""" },
    };

    [Theory]
    [MemberData(nameof(NoLoss))]
    public void A_level_with_a_goal_visitor_still_in_play_is_not_lost(string way, string level)
    {
        using var f = WithCamera();
        f.WriteLevel(1, level);
        f.Frames(1);
        f.Game.LoadLevel(1);
        f.Frames(1);
        var ember = Ember(f);
        if (ember is not null) ember.GetComponent<Body2D>()!.Velocity = new Vector2(-8, 0);
        f.Seconds(4);
        if (ember is not null) Assert.False(InPlay(f, ember), $"{way}: the thrown ember did not leave");
        Assert.True(f.Bridge.Sent.SequenceEqual(new[] { "load 1" }), $"{way}: {string.Join(", ", f.Bridge.Sent)}");
        Assert.Equal(UIController.State.Play, f.UI.currentState);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_piece_tagged_a_goal_visitor_in_play_keeps_the_level_from_being_lost()
    {
        // the net keeps the visitors it found: a tag given later, with nothing else happening, must still count
        using var f = WithCamera();
        f.WriteLevel(1, EmberLevel(Vector2.Zero, 0f, false, """
            , { "name": "Lamp", "position": [1, 3], "components": [ { "type": "Body2D", "bodyType": "Static" } ] }
            """));
        f.Frames(1);
        f.Game.LoadLevel(1);
        f.Frames(1);
        Ember(f)!.GetComponent<Body2D>()!.Velocity = new Vector2(-8, 0);
        f.Seconds(0.3);
        Ember(f, "Lamp")!.Tag = "Finish";
        f.Seconds(4);
        Assert.True(f.Bridge.Sent.SequenceEqual(new[] { "load 1" }), string.Join(", ", f.Bridge.Sent));
    }

    [Fact]
    public void A_level_won_is_not_then_lost_when_its_ember_goes()
    {
        using var f = WithCamera();
        f.WriteLevel(1, EmberLevel(Vector2.Zero, 0f, false));
        f.WritePlainLevels(2);
        f.Frames(1);
        f.Game.LoadLevel(1);
        f.Frames(1);
        f.Game.DoWin();
        Ember(f)!.GetComponent<Body2D>()!.Velocity = new Vector2(-8, 0);
        f.Seconds(4);
        Assert.Equal(new[] { "load 1", "complete 1" }, f.Bridge.Sent);
        Assert.True(f.Win.Entity.ActiveSelf);
        Assert.False(f.Lose.Entity.ActiveSelf);
    }

    [Fact]
    public void The_net_is_on_the_live_level_only_and_its_area_is_the_view_plus_the_margin()
    {
        using var f = WithCamera();
        f.WriteLevel(1, EmberLevel(Vector2.Zero, 0f, false));
        f.Frames(1);
        f.Game.LoadLevel(1);
        Assert.NotNull(f.Live!.GetComponent<PlayArea>());
        Assert.Null(f.Copy!.GetComponent<PlayArea>());

        AssertNear(new Vector2(-3.6f, -6.4f), PlayArea.ViewRect(f.Scene).Min);
        AssertNear(new Vector2(3.6f, 6.4f), PlayArea.ViewRect(f.Scene).Max);
        var area = PlayArea.WorldRect(f.Scene);
        AssertNear(new Vector2(-4.6f, -7.4f), area.Min);
        AssertNear(new Vector2(4.6f, 7.4f), area.Max);
        AssertNear(new Vector2(area.Max.X, -1f), area.Clamp(new Vector2(9f, -1f)));
        Assert.True(area.Contains(new Vector2(4.5f, 7.3f)) && !area.Contains(new Vector2(4.7f, 0)));
        // the camera moved: the area goes with it
        f.Scene.MainCamera!.Entity.Position = new Vector3(2, 1, -10);
        AssertNear(new Vector2(-2.6f, -6.4f), PlayArea.WorldRect(f.Scene).Min);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// An early two-rope level (kept as fixture lv921: the shipped level 2 is walled in now), played through the real
    /// input path: the right rope cut first and the left one a second later sends the ember off the left edge, past
    /// the level's walls (second cuts from 1.05 s to 1.25 s after the first do it). It used to be left there with no
    /// outcome; now it is lost.
    /// </summary>
    [Fact]
    public void A_two_rope_level_cut_right_then_left_a_second_later_loses_once_the_ember_has_flown_off_the_left()
    {
        using var content = new FixtureLevelTests.Content();
        using var play = new LevelPlay(921, new ContentLoader(content.Root));
        var check = LevelSolution.Read((JsonObject)JsonNode.Parse("""
            { "solution": [ { "at": 1.0, "swipe": [[600, 280], [380, 260]], "seconds": 0.15 },
                            { "at": 2.15, "swipe": [[170, 340], [300, 320]], "seconds": 0.15 } ],
              "expect": "lose", "within": 8 }
            """)!);
        var ember = play.Root!.SelfAndDescendants().Single(e => e.Tag == "Finish");
        var exit = ember.AddComponent<ExitWatch>();
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => { lock (lines) lines.Add(line); };
        Log.AddSink(sink, play.Scene);
        try
        {
            var (outcome, at) = play.Run(check.Frames(), check.Within);
            Assert.True(outcome == LevelPlay.Lost, $"expected a loss, got {outcome ?? "no outcome"} at {at:0.00} s; {play.Report()}");
            Assert.False(ember.IsRemoved, "the ember was swallowed, not flown off");
            var area = PlayArea.WorldRect(play.Scene);
            Assert.True(exit.leftAt is { } p && p.X < area.Min.X && p.Y > area.Min.Y, $"the ember left play at {exit.leftAt}");
            double after = play.Scene.Time - exit.leftTime; // the run stops in the frame of the loss
            Assert.True(after >= PlayArea.GraceTime - 1e-6 && after < PlayArea.GraceTime + 0.1, $"lost {after:0.00} s after it left");
            Assert.Contains(lines, l => l.Contains("no goal visitor left in play"));
            Assert.Empty(play.Errors);
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>Writes down where and when its entity first left the play area.</summary>
    public sealed class ExitWatch : Component
    {
        [NotSerialized] public Vector2? leftAt;
        [NotSerialized] public double leftTime;

        protected override void Update()
        {
            if (leftAt is not null || PlayArea.WorldRect(Scene).Contains(Entity.Position2D)) return;
            leftAt = Entity.Position2D;
            leftTime = Time;
        }
    }
}
