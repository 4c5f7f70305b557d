using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;
using Knotwick.Game.Tests.Screens;
using Xunit;

namespace Knotwick.Game.Tests.Cutting;

/// <summary>
/// The pointer as a player uses it, on the real levels: clicks and flicks within one frame, the plank of level 5
/// grabbed beside its thin strip, kept in view, its marker gone once it is set; the villagers of level 3 crossed.
/// </summary>
public class PointerPlayTests
{
    /// <summary>Screen pixels (720 × 1280 view, y down) of a world point of a level.</summary>
    private static Vector2 Px(float x, float y) => new(360 + 100 * x, 640 - 100 * y);

    private static List<InputState> Script(Action<ScriptedInput> gestures)
    {
        var input = new ScriptedInput();
        input.Idle(30); // the level settles first
        gestures(input);
        var scene = new Scene();
        var frames = new List<InputState>();
        while (input.Pending > 0) frames.Add(input.Sample(scene));
        return frames;
    }

    private static Entity Named(LevelPlay play, string name) =>
        play.Root!.SelfAndDescendants().Single(e => e.Name == name && !e.IsRemoved);

    private sealed class LogLines : IDisposable
    {
        public readonly List<string> Lines = new();
        private readonly Action<LogLevel, string> _sink;
        public LogLines(Scene scope) { _sink = (_, l) => { lock (Lines) Lines.Add(l); }; Log.AddSink(_sink, scope); }
        public void Dispose() => Log.RemoveSink(_sink);
    }

    // ---- one frame ----

    [Fact]
    public void A_flick_within_one_frame_across_the_rope_of_level_3_cuts_it_and_wins()
    {
        using var play = new LevelPlay(3);
        var (outcome, _) = play.Run(Script(i => i.Flick(Px(0.45f, 2.8f), Px(-0.45f, 2.4f))), 6);
        Assert.Equal(LevelPlay.Won, outcome);
    }

    [Fact]
    public void Five_quick_clicks_on_next_each_within_one_frame_go_on_one_level_and_no_further()
    {
        using var g = new PopupGame();
        g.Finish(1, win: true);
        g.Seconds(1.2); // next is unlocked
        var next = g.Win.buttonNext!;
        int clicks = 0;
        next.Clicked += _ => clicks++;
        var at = PopupGame.ScreenPoint(next.Entity);
        for (int i = 0; i < 5; i++) g.Input.Tap(at).Idle(3);
        while (g.Input.Pending > 0) g.Scene.Step(PopupGame.Dt);
        g.WaitForFade();
        Assert.Equal(1, clicks); // the first click goes through; the popup is gone for the rest
        Assert.False(g.Win.Entity.ActiveSelf);
        Assert.Equal(2, g.Game.currentLevelID);
        Assert.Equal("lv2", g.Game.currentLevelRoot!.Name);
    }

    // ---- the plank of level 5: a 20 px strip at (2.3, 2.41), 2.4 wide ----

    [Theory]
    // pointer's offset from the plank's middle in reference pixels (x, y up); grabbed?
    [InlineData(0, 0, true)]
    [InlineData(0, 30, true)]    // 20 px above its top edge
    [InlineData(0, -32, true)]   // 22 px below its bottom edge
    [InlineData(135, 0, true)]   // 15 px past its right end
    [InlineData(0, 36, false)]   // 26 px above: out of reach
    [InlineData(0, -40, false)]
    public void The_plank_is_grabbed_within_24_reference_pixels_of_it(int dx, int dy, bool grabbed)
    {
        using var play = new LevelPlay(5);
        var plank = Named(play, "Plank");
        var from = Px(2.3f + dx / 100f, 2.41f + dy / 100f);
        play.Run(Script(i => i.Swipe(from, Px(1.2f, 3.5f), 10)), 1);
        if (grabbed) Assert.Equal(new Vector2(1.2f, 3.5f), plank.Position2D, new Vec2Near());
        else Assert.Equal(new Vector2(2.3f, 2.41f), plank.Position2D, new Vec2Near());
    }

    [Fact]
    public void A_press_between_two_pieces_grabs_the_nearer()
    {
        var rig = new CutRig(c => c.queries = null);
        var a = rig.Box("A", 0, 0.2f, model: MODEL.DRAG, w: 1, h: 0.1f);
        var b = rig.Box("B", 0, -0.2f, model: MODEL.DRAG, w: 1, h: 0.1f);
        foreach (var e in new[] { a, b }) e.AddComponent<Body2D>().bodyType = BodyType.Kinematic;
        rig.Fx.Frames(1);
        rig.Input.Press(rig.Px(0, -0.06f)).Hold(rig.Px(0.5f, -1)).Hold(rig.Px(0.5f, -1)).Release(rig.Px(0.5f, -1));
        rig.Drain();
        Assert.Equal(new Vector2(0, 0.2f), a.Position2D, new Vec2Near());
        Assert.Equal(new Vector2(0.5f, -1), b.Position2D, new Vec2Near());
    }

    [Theory]
    // where the pointer is dragged to (screen pixels, past each edge of the view) → where the plank stays (world)
    [InlineData(-300, 300, -3.6f, 3.4f)]
    [InlineData(1100, 300, 3.6f, 3.4f)]
    [InlineData(500, -400, 1.4f, 6.4f)]
    [InlineData(200, 1700, -1.6f, -6.4f)]
    public void A_plank_dragged_out_of_the_window_stays_at_its_edge_and_can_be_taken_again(float sx, float sy, float x, float y)
    {
        using var play = new LevelPlay(5);
        var plank = Named(play, "Plank");
        play.Run(Script(i => i.Swipe(Px(2.3f, 2.41f), new Vector2(sx, sy), 12)), 1);
        Assert.Equal(new Vector2(x, y), plank.Position2D, new Vec2Near());

        // from there it can be taken to its spot, and the level is won as before
        var back = Script(i => i
            .Swipe(Px(Math.Clamp(x, -3.55f, 3.55f), Math.Clamp(y, -6.35f, 6.35f)), new Vector2(370, 760), 30)
            .Idle(60).Swipe(new Vector2(200, 340), new Vector2(360, 330), 9));
        var outcome = play.Run(back, 9).outcome;
        Assert.True(outcome == LevelPlay.Won, $"{outcome}: bridge {Named(play, "Bridge").ActiveSelf}, plank at {plank.Position2D}; {play.Report()}");
    }

    [Fact]
    public void The_plank_marker_goes_with_the_plank_and_is_gone_once_the_plank_is_set()
    {
        using var play = new LevelPlay(5);
        var plank = Named(play, "Plank");
        var marker = Named(play, "Marker").GetComponent<SpriteRenderer>()!;
        var path = Script(i =>
        {
            i.Press(Px(2.3f, 2.41f));
            for (int k = 1; k <= 40; k++) i.Hold(Vector2.Lerp(Px(2.3f, 2.41f), new Vector2(370, 760), k / 40f));
            i.Hold(new Vector2(370, 760)).Release(new Vector2(370, 760)).Idle(30);
        });
        play.Run(path.Take(30 + 20).ToList(), 50 / 60.0);
        Assert.True(marker.Enabled);
        Assert.Equal(plank.Position2D + new Vector2(0, 0.02f), marker.Entity.Position2D, new Vec2Near());

        play.Run(path.Skip(50).ToList(), 1.2);
        Assert.False(plank.GetComponent<BoxCollider2D>()!.Enabled); // set in its spot
        Assert.False(marker.Enabled);
        Assert.True(Named(play, "Bridge").ActiveSelf);
    }

    // ---- the villagers of level 3 ----

    [Fact]
    public void A_slow_swipe_over_a_villager_says_so_once_frightens_it_at_the_crossing_and_loses()
    {
        using var play = new LevelPlay(3);
        using var lines = new LogLines(play.Scene);
        var villager = Named(play, "VillagerL");
        var skeleton = villager.GetComponent<Skeleton>()!;
        // across the left villager (x -1.35 .. -0.65) over many frames, clear of the rope
        var swipe = Script(i => i.Swipe(Px(-1.6f, 2.6f), Px(-0.5f, 2.6f), 20));
        play.Run(swipe.Take(30 + 4).ToList(), 34 / 60.0);
        Assert.Equal("idle", skeleton.CurrentAnimation());
        play.Run(swipe.Skip(34).Take(3).ToList(), 3 / 60.0);
        Assert.Equal("scared", skeleton.CurrentAnimation()); // at the crossing, not a second later
        Assert.Single(play.Scene.Audio.Events, e => e.Clip?.Name == SoundBank.VillagerFright);

        var (outcome, _) = play.Run(swipe.Skip(37).ToList(), 3);
        Assert.Equal(LevelPlay.Lost, outcome);
        Assert.Single(lines.Lines, l => l == "Win");
        Assert.Single(play.Scene.Audio.Events, e => e.Clip?.Name == SoundBank.VillagerFright);
    }

    [Fact]
    public void Each_swipe_says_so_once_per_object_it_crosses()
    {
        var rig = new CutRig();
        using var lines = new LogLines(rig.Fx.Scene);
        rig.Box("Goal", 0, 0, "Finish", model: null, w: 1);
        rig.Box("Villager", 0, 1, "Player", model: null, w: 1);
        // a slow swipe over the goal, then a zigzag over both: every frame is over one of them
        rig.Swipe(rig.Px(-0.4f, 0), rig.Px(0.4f, 0), frames: 8);
        rig.Input.Press(rig.Px(-0.4f, 0)).Hold(rig.Px(0.4f, 1)).Hold(rig.Px(-0.4f, 0)).Hold(rig.Px(0.4f, 1)).Release(rig.Px(0.4f, 1));
        rig.Drain();
        Assert.Equal(3, lines.Lines.Count(l => l == "Win"));
        rig.Fx.Seconds(1.2);
        Assert.True(rig.Fx.Losses >= 1);
    }
}
