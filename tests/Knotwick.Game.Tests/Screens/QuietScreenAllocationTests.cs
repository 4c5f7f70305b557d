using Knotwick.Engine;
using Knotwick.Game.Tests.Flow;

namespace Knotwick.Game.Tests.Screens;

/// <summary>
/// The screens around the levels (the main menu, the level list, the win and lose popups), each left alone and drawn
/// every frame as the window draws them: once a screen has settled its frames allocate nothing. Bytes are counted,
/// not timed.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class QuietScreenAllocationTests
{
    private static KeyValueStore Resumed(int level)
    {
        var s = new KeyValueStore();
        s.SetInt(SectionSettings.FirstOpenKey, 0);
        s.SetInt(SectionSettings.LastLevelKey, level);
        s.SetInt(SectionSettings.CurrentLevelkey, level);
        return s;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("list")]
    [InlineData("win")]
    [InlineData("lose")]
    public void A_settled_screen_draws_its_frames_without_allocating(string screen)
    {
        Log.Console = false;
        using var g = new PopupGame(store: Resumed(5));
        g.Scene.Draw = s => DrawList.ForScreenReused(s);
        switch (screen)
        {
            case "list": g.Tap(g.UI.menuObj!.Find("BtnLevels")!); break;
            case "win": g.Finish(2, win: true); break;
            case "lose": g.Finish(2, win: false); break;
        }
        g.Seconds(6); // the screen's own tweens and effects have settled

        long seen = g.Scene.Happenings, bytes = 0;
        int frames = 0;
        for (int i = 0; i < 60; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            g.Scene.Step(PopupGame.Dt);
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (g.Scene.Happenings != seen || g.Scene.Tweens.Any) { seen = g.Scene.Happenings; continue; }
            bytes += used;
            frames++;
        }

        Assert.Equal(screen, ScreenKeys.CurrentScreen(g.UI));
        Assert.True(frames >= 30, $"{screen}: only {frames} quiet frames");
        Assert.Equal(0, bytes);
        Assert.Empty(g.Errors);
    }
}
