using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>What the win snapshot is taken of: the dormant copy of the level as it was won, and the share button's road to it.</summary>
public sealed class WinSnapshotFlowTests
{
    [Fact]
    public void At_the_win_the_copy_is_the_level_as_won_with_its_rope_links_dormant_and_at_world_size()
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(1);
        g.Seconds(0.5); // the rope has made its links and swings
        var live = g.Game.currentLevelRoot!;
        var liveLinks = live.SelfAndDescendants().Where(e => e.Tag == "Link").ToList();
        Assert.NotEmpty(liveLinks);
        Assert.DoesNotContain(g.Game.captureLevelRoot!.SelfAndDescendants(), e => e.Tag == "Link"); // the copy made at load has none

        g.Game.DoWin();
        for (int i = 0; i < 200 && !g.Win.Entity.ActiveSelf; i++) g.Scene.Step(PopupGame.Dt);
        var copy = g.Game.captureLevelRoot!; // made as the popup opens
        var copyLinks = copy.SelfAndDescendants().Where(e => e.Tag == "Link").ToList();
        Assert.Equal(liveLinks.Count, copyLinks.Count);
        for (int i = 0; i < copyLinks.Count; i++) // each where it hung at the win, relative to its level
            Assert.True(Vector3.Distance(liveLinks[i].LocalPosition, copyLinks[i].LocalPosition) < 1e-4f);
        g.Seconds(0.2);
        Assert.False(copy.ActiveSelf);
        Assert.All(copy.GetComponentsInChildren<Body2D>(includeInactive: true), b => Assert.False(b.IsActiveAndEnabled));
        Assert.Equal(1f, copy.LossyScale.X, 3); // the holder's 0.01 and the copy's 100
        Assert.Single(g.Game.captureParent!.Children);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(12)]
    [InlineData(20)]
    public void The_copy_shows_the_level_as_it_ended_with_its_lantern_lit(int level)
    {
        using var g = new PopupGame();
        g.Game.LoadLevel(level);
        g.Scene.InputSource = new TouchEmulation(SolutionInput.ForLevel(new ContentLoader(), level)!); // the wheel pinches
        for (int i = 0; i < 60 * 30 && !g.Win.Entity.ActiveSelf; i++) g.Scene.Step(PopupGame.Dt);
        Assert.True(g.Win.Entity.ActiveSelf, $"level {level}'s solution did not reach the win popup");
        g.Seconds(0.2); // pose 2 is on

        static List<string> Lit(Entity root) => root.SelfAndDescendants()
            .Where(e => e.Name == "Lit" && e.Parent?.Name == "Lantern" && e.ActiveSelf && !e.IsRemoved)
            .Select(e => e.Parent!.PathName[(root.PathName.Length)..]).ToList();
        var live = Lit(g.Game.currentLevelRoot!);
        Assert.NotEmpty(live);
        Assert.Equal(live, Lit(g.Game.captureLevelRoot!)); // every lantern lit in play is lit in the picture
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_share_button_shows_the_capture_canvas_and_takes_the_whole_screen_a_moment_later()
    {
        using var g = new PopupGame();
        var taken = g.Scene.CreateEntity("Capture").AddComponent<Flow.RecordingCapture>();
        g.Finish(1, win: true);
        g.Game.imageCapturing = taken;
        Assert.False(g.UI.captureCanvasObj!.ActiveSelf);
        g.Win.OnClickShareButton();
        Assert.True(g.UI.captureCanvasObj.ActiveSelf);
        Assert.Empty(taken.Taken);
        g.Seconds(0.1);
        Assert.Equal(new[] { new CaptureRect(0, 0, 720, 1280) }, taken.Taken);
        g.Win.OnClose();
        Assert.False(g.UI.captureCanvasObj.ActiveSelf);
    }
}
