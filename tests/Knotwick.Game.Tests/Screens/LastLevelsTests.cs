using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>
/// The end of the game on the shipped files of levels 79 and 80 (and no others): each won by its own solution, or
/// skipped, then the level list and PLAY after the last level, and a later start that resumes there.
/// </summary>
public sealed class LastLevelsTests
{
    private static KeyValueStore Saved(int last, int current, bool winAll = false)
    {
        var s = new KeyValueStore();
        s.SetInt(SectionSettings.FirstOpenKey, 0);
        s.SetInt(SectionSettings.LastLevelKey, last);
        s.SetInt(SectionSettings.CurrentLevelkey, current);
        s.SetInt(SectionSettings.WinAllLevelKey, winAll ? 1 : 0);
        return s;
    }

    private static string Screen(PopupGame g) => ScreenKeys.CurrentScreen(g.UI);

    private static (int last, int current, bool winAll) Progress() =>
        (SectionSettings.LastLevel, SectionSettings.CurrentLevel, SectionSettings.WinAllLevel);

    /// <summary>Waits for level <paramref name="id"/> to be loaded, then plays its recorded solution until the win popup is up.</summary>
    private static void WinBySolution(PopupGame g, int id)
    {
        for (int i = 0; i < 120 && g.Game.currentLevelRoot?.Name != $"lv{id}"; i++) g.Scene.Step(PopupGame.Dt);
        Assert.Equal($"lv{id}", g.Game.currentLevelRoot?.Name);
        var check = LevelChecks.ReadCheck(new ContentLoader(), id);
        foreach (var frame in check.Frames(PopupGame.Dt, 720, 1280)) g.Input.Enqueue(frame);
        for (int i = 0; i < (check.Within + 3) * 60 && !g.Win.Entity.ActiveSelf; i++) g.Scene.Step(PopupGame.Dt);
        Assert.True(g.Win.Entity.ActiveSelf, $"lv{id}: its solution did not open the win popup");
        g.Seconds(1.1); // next answers a second after the popup opens
    }

    [Fact]
    public void Winning_79_then_80_ends_at_the_list_with_every_level_passed_and_play_goes_back_to_80()
    {
        RateController.HasRate = true; // no rate prompt over the popups
        using var g = new PopupGame(store: Saved(last: 79, current: 79));
        g.Scene.InputSource = new TouchEmulation(g.Input); // the wheel pinches, as the window's mouse does
        Assert.Equal("menu", Screen(g));

        g.Tap(g.UI.menuObj!.Find("BtnPlay")!); // PLAY: the highest open level
        WinBySolution(g, 79);
        Assert.True(g.Game.playBeforeLastLevel);
        Assert.Equal((80, 80, false), Progress());

        g.Tap(g.Win.buttonNext!.Entity);
        WinBySolution(g, 80);
        Assert.False(g.Game.playBeforeLastLevel);
        Assert.Equal((80, 80, true), Progress()); // the last level stays the last open one, and all are won

        // replay after the last level plays it again
        g.Tap(g.Win.listButton[0]!);
        Assert.Equal("lv80", g.Game.currentLevelRoot!.Name);
        Assert.Equal(UIController.State.Play, g.UI.currentState);
        WinBySolution(g, 80);

        // next after the last level: the level list at its first row, no level, the game starting over at level 1
        g.Tap(g.Win.buttonNext!.Entity);
        Assert.Equal("list", Screen(g));
        Assert.Equal((0, 0.5f), g.UI.listLevel!.lastJump);
        Assert.False(g.Game.currentLevelRoot.Exists());
        Assert.Equal((80, 1, true), Progress());
        var cells = g.UI.listLevel.scroller!.Content.GetComponentsInChildren<LevelCellView>().Where(c => c.container!.ActiveInHierarchy).ToList();
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.Equal(CellLook.Passed, c.look));

        // back to the menu; PLAY opens the highest open level, the last one
        g.Tap(g.UI.listLevel.Entity.Find("Header")!.Find("BtnBack")!);
        g.Seconds(0.7);
        Assert.Equal("menu", Screen(g));
        g.Tap(g.UI.menuObj!.Find("BtnPlay")!);
        g.Seconds(0.8);
        Assert.Equal("play", Screen(g));
        Assert.Equal("lv80", g.Game.currentLevelRoot!.Name);
        Assert.Empty(g.Errors);
    }

    [Theory]
    // the level skipped → last open, current, all won, the level then in play (none: the level list)
    [InlineData(79, 80, 80, false, "lv80")]
    [InlineData(80, 80, 1, true, null)]
    public void Skipping_79_goes_on_to_80_and_skipping_80_to_the_list(int skipped, int last, int current, bool winAll, string? next)
    {
        RateController.HasRate = true;
        using var g = new PopupGame(store: Saved(last: skipped, current: skipped));
        g.Finish(skipped, win: false); // the shipped level, lost
        g.Seconds(1.1);
        g.Tap(g.Lose.buttonNext!.Entity); // the video is granted at once
        g.WaitForFade();
        Assert.False(g.Lose.Entity.ActiveSelf);
        Assert.Equal((last, current, winAll), Progress());
        Assert.Equal(next, g.Game.currentLevelRoot.Exists() ? g.Game.currentLevelRoot!.Name : null);
        if (next is null)
        {
            Assert.Equal("list", Screen(g));
            Assert.Equal((0, 0.5f), g.UI.listLevel!.lastJump);
        }
        Assert.Empty(g.Errors);
    }

    [Theory]
    // saved current level → the first screen of a later start
    [InlineData(80, "list")] // stopped at the last level: the level list
    [InlineData(1, "menu")]  // gone past it (next after level 80): the main menu
    public void A_later_start_after_all_levels_are_won_opens_where_the_game_stopped(int current, string screen)
    {
        using var g = new PopupGame(store: Saved(last: 80, current: current, winAll: true));
        Assert.Equal(screen, Screen(g));
        Assert.Equal((80, current, true), Progress());
        Assert.Empty(g.Errors);
    }
}
