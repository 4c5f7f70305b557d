using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

public sealed class RateTests
{
    private static RatePopup Popup(CardGame g) => RateController.instance!.ratePopup!;

    /// <summary>Opens the win (or lose) popup on <paramref name="level"/> and waits past the check and the popup's delay.</summary>
    private static void Result(CardGame g, int level, bool win)
    {
        g.Game.currentLevelID = level;
        SectionSettings.LastLevel = Math.Max(SectionSettings.LastLevel, level);
        if (win) g.UI.winPopup!.OnOpen(); else g.UI.losePopup!.OnOpen();
        g.Seconds(0.8);
        if (win) g.UI.winPopup!.OnClose(); else g.UI.losePopup!.OnClose();
    }

    [Theory]
    // stored keys before ("" none), the results in order (w5 = won level 5, l6 = lost on 6) → prompt shown after each
    [InlineData("", "w5", "1")]               // a fresh install: L is 6 after winning 5
    [InlineData("", "l6", "1")]               // losing on 6
    [InlineData("", "w6", "0")]               // L is 7
    [InlineData("", "l16 l6 l51", "101")]     // after 16, 6 no more; 51 still
    [InlineData("", "l6 l6", "10")]           // once per level number
    [InlineData("HasRateKey=2", "l6", "1")]   // 2 is not true
    [InlineData("HasRateKey=1", "l6 l16", "00")]
    [InlineData("RateLevelKey=16", "l6 l16 l51", "001")]
    public void The_prompt_shows_at_6_16_and_51_once_each_and_never_after_rating(string stored, string results, string shown)
    {
        using var g = new CardGame();
        Bridge.instance!.settings.SetPage("OpenRate", "https://store.test/knotwick");
        foreach (var kv in stored.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = kv.Split('=');
            Prefs.SetInt(parts[0], int.Parse(parts[1]));
        }
        var seen = "";
        foreach (var r in results.Split(' '))
        {
            Result(g, int.Parse(r[1..]), win: r[0] == 'w');
            var popup = Popup(g);
            seen += popup.Entity.ActiveSelf ? "1" : "0";
            if (popup.Entity.ActiveSelf)
            {
                g.Seconds(1.1);
                popup.OnClose();
                Assert.False(popup.Entity.ActiveSelf);
            }
        }
        Assert.Equal(shown, seen);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_at_once_but_the_popup_closes_only_after_its_first_second()
    {
        using var g = new CardGame();
        var opener = new RecordingOpener();
        Bridge.instance!.urlOpener = opener;
        Bridge.instance.settings = new ServiceSettings().SetPage("OpenRate", "https://knotwick.example/rate");
        var popup = Popup(g);
        popup.Show();
        Assert.True(g.UI.panelPopup!.Entity.ActiveSelf);
        g.Seconds(0.3);
        Assert.True(popup.container!.LocalScale.X > 0.3f, "the content does not grow");

        popup.OnRateButtonClick();
        Assert.Equal(new[] { "https://knotwick.example/rate" }, opener.Opened);
        Assert.True(RateController.HasRate);
        Assert.Equal(1, Prefs.GetInt(RateController.HasRateKey));
        Assert.True(popup.Entity.ActiveSelf, "closed before closing was allowed");
        popup.OnClose();
        Assert.True(popup.Entity.ActiveSelf);

        g.Seconds(0.8); // 0.5 s of growth and 0.5 s of wait since opening
        Assert.Equal(Vector3.One, popup.container.LocalScale);
        Assert.True(popup.allowClickClose);
        g.Tap(popup.container.FindInDescendants("BtnClose")!);
        Assert.False(popup.Entity.ActiveSelf);
        Assert.Equal(Vector3.Zero, popup.container.LocalScale);
        Assert.Single(g.Errors, "Rate"); // the rate button's own line, written at the error level
    }

    [Fact]
    public void Without_a_store_page_the_prompt_never_opens_and_a_rate_press_records_nothing()
    {
        using var g = new CardGame(); // the shipped settings: no page address
        Assert.False(Bridge.instance!.HasPage(nameof(Bridge.OpenRate)));
        foreach (var level in new[] { 6, 16, 51 })
        {
            Result(g, level, win: false);
            Assert.False(Popup(g).Entity.ActiveSelf);
        }
        Assert.Equal(0, RateController.RateLevel); // asked later, once there is a page, it still shows

        // opened by anything else, it shows no rate button, and a press of it opens nothing and records nothing
        var popup = Popup(g);
        popup.Show();
        Assert.False(popup.rateButton!.ActiveSelf);
        popup.OnRateButtonClick();
        Assert.False(RateController.HasRate);
        Assert.Equal(0, Prefs.GetInt(RateController.HasRateKey));

        Bridge.instance.settings.SetPage("OpenRate", "https://store.test/knotwick");
        g.Seconds(1.1);
        popup.OnClose();
        popup.Show();
        Assert.True(popup.rateButton.ActiveSelf);
    }
}
