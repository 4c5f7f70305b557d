namespace Knotwick.Game.Tests.Services;

public sealed class LoadingAdsPopupTests
{
    [Theory]
    // seconds after opening → checks made, indicator shown, no-video message shown
    [InlineData(0.05, 1, true, false)]
    [InlineData(1.05, 2, true, false)]
    [InlineData(3.05, 4, true, false)]
    [InlineData(4.05, 5, false, true)] // the fifth check gives up
    [InlineData(9.0, 5, false, true)]  // and no check runs after it
    public void The_fifth_check_shows_the_no_video_message(double after, int checks, bool loading, bool noVideo)
    {
        using var g = new CardGame();
        var popup = g.Loading;
        popup.OnOpen();
        Assert.True(popup.isOpen && popup.Entity.ActiveSelf);
        Assert.True(g.UI.panelPopup!.Entity.ActiveSelf, "the screen is not dimmed");
        g.Seconds(after);
        Assert.Equal((checks, loading, noVideo), (popup.countCheck, popup.Loadding!.ActiveSelf, popup.Novideo!.ActiveSelf));
        Assert.Equal(checks < 5 ? 1 : 0, popup.RepeatingChecks);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void Closing_waits_a_quarter_second_and_leaves_the_check_running_and_a_reopening_adds_a_second_one()
    {
        using var g = new CardGame();
        var popup = g.Loading;
        popup.OnClose(); // closed already: nothing
        Assert.False(popup.Entity.ActiveSelf);

        popup.OnOpen();
        g.Seconds(1.5);
        popup.OnClose();
        g.Seconds(0.2);
        Assert.True(popup.Entity.ActiveSelf);
        g.Seconds(0.1);
        Assert.False(popup.isOpen || popup.Entity.ActiveSelf);
        g.Seconds(0.3);
        Assert.False(g.UI.panelPopup!.Entity.ActiveSelf, "the dimming stayed");
        Assert.Equal(1, popup.RepeatingChecks); // closing does not cancel the check
        Assert.Equal(3, popup.countCheck);

        popup.OnOpen(); // resets the count; the old check goes on beside the new one
        Assert.Equal(2, popup.RepeatingChecks);
        g.Seconds(0.05);
        Assert.InRange(popup.countCheck, 1, 2);
        g.Seconds(2.1);
        Assert.Equal(5, popup.countCheck); // both counted towards 5
        Assert.True(popup.Novideo!.ActiveSelf);
        Assert.Equal(0, popup.RepeatingChecks);
    }
}
