using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>How a result popup shows the finished level in its frame, and how its locked button looks.</summary>
public sealed class PopupPreviewTests
{
    private static Vector2 InLevel(Entity level, Entity e) => level.InverseTransformPoint(e.Position2D);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_in_the_frame_is_a_still_of_how_it_ended_at_half_size(bool win)
    {
        using var g = new PopupGame();
        g.Finish(1, win); // the rope still hangs with its ember: seven links
        var level = g.Game.currentLevelRoot!;
        var bodies = level.GetComponentsInChildren<Body2D>(includeInactive: true);
        var links = level.GetComponentsInChildren<Rope>().Single().generated;
        Assert.Equal(7, links.Count);
        var atOpening = bodies.ToDictionary(b => b, b => InLevel(level, b.Entity));

        g.Seconds(1.0); // shrunk into the frame, and a while longer
        Assert.Equal(new Vector3(ResultPopup.ShowScale), level.LocalScale);
        foreach (var b in bodies)
        {
            Assert.True(Vector2.Distance(atOpening[b], InLevel(level, b.Entity)) < 1e-3f,
                $"'{b.Entity.PathName}' moved within the level: {atOpening[b]} → {InLevel(level, b.Entity)}");
        }
        // the rope keeps its length in the level: links 0.3 apart in play are 0.15 apart at half size
        for (int i = 1; i < links.Count; i++)
        {
            float gap = Vector2.Distance(links[i - 1].Position2D, links[i].Position2D);
            Assert.InRange(gap, 0.3f * ResultPopup.ShowScale - 0.02f, 0.3f * ResultPopup.ShowScale + 0.02f);
        }
        Assert.All(bodies, b => Assert.False(b.IsSimulated, $"'{b.Entity.PathName}' is still simulated"));
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Everything_the_shown_level_draws_is_clipped_to_the_frame_from_the_first_frame_of_the_opening()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(1);
        g.Scene.Step(PopupGame.Dt);
        var level = g.Game.currentLevelRoot!;
        var cam = g.Scene.MainCamera!;
        Assert.All(DrawList.WorldPass(cam).Items, i => Assert.Null(i.Clip)); // in play nothing is clipped

        g.Game.DoWin();
        for (int i = 0; i < 600 && !g.Win.Entity.ActiveSelf; i++) g.Scene.Step(PopupGame.Dt);
        // the window between the frame's bars: 388 × 660 reference pixels, 10 above the middle, on a 720 × 1280 screen
        var frame = new PixelRect(360 - 194, 640 - 10 - 330, 388, 660);
        foreach (var seconds in new[] { 0.0, 0.25, 0.6 })
        {
            g.Seconds(seconds);
            var items = DrawList.WorldPass(cam).Items;
            var ofLevel = items.Where(i => i.Component.Entity.IsDescendantOf(level) || i.Component.Entity == level).ToList();
            Assert.NotEmpty(ofLevel);
            Assert.All(ofLevel, i => Assert.Equal(frame, i.Clip));
            Assert.All(items.Except(ofLevel), i => Assert.Null(i.Clip)); // the backdrop and the win sparks are not the level
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_next_button_is_drawn_dimmed_while_it_is_locked_and_plainly_once_it_unlocks()
    {
        using var g = new PopupGame();
        g.Finish(1, win: true);
        var next = g.Win.buttonNext!;
        var canvas = g.UI.GetComponent<Canvas>()!;
        Color? Tint() => CanvasDrawList.Pass(canvas, null).Items.Single(i => i.Component == next.Graphic).Tint;

        g.Seconds(0.8); // grown in, still locked
        Assert.Equal(next.disabledTint, Tint());
        Assert.True(next.disabledTint.R < 0.8f && next.disabledTint.A < 1f, "the locked look is dimmer than the plain one");
        g.Seconds(0.3);
        Assert.True(next.interactable);
        Assert.Null(Tint());
    }
}
