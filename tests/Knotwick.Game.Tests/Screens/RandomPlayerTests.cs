using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Screens;

/// <summary>
/// A seeded random player on the whole game: taps on the buttons shown and anywhere, swipes, the wheel and the keys,
/// for some thousands of frames. Nothing may throw or log an error, every screen reached must be left again, and
/// from wherever the player stops, Esc leads home to the main menu.
/// </summary>
public sealed class RandomPlayerTests
{
    private const int Frames = 4000;

    [Theory]
    [InlineData(1, true)]   // a first start: straight into level 1
    [InlineData(7, false)]  // a returning player: the main menu
    [InlineData(23, false)]
    public void A_random_player_goes_through_every_screen_and_can_always_get_home(int seed, bool firstStart)
    {
        var store = new KeyValueStore();
        store.SetInt(SectionSettings.FirstOpenKey, firstStart ? 1 : 0);
        store.SetInt(SectionSettings.LastLevelKey, firstStart ? 1 : 3);
        store.SetInt(SectionSettings.CurrentLevelkey, firstStart ? 1 : 2);
        RateController.HasRate = seed % 2 == 1; // the rate prompt joins in on some runs
        using var g = new PopupGame(store: store);
        var rng = new Random(seed);
        var ui = g.UI;
        var visits = new Dictionary<string, int>();
        var left = new HashSet<string>();
        string screen = ScreenKeys.CurrentScreen(ui);
        visits[screen] = 1;
        int frames = 0;
        var history = new List<string>();
        var trace = new List<string>();

        void Step(int n)
        {
            for (int i = 0; i < n && frames < Frames; i++, frames++)
            {
                Rewind.RewindWait.ForReplay(g.Scene); // a rewind asked for takes a frame or two of the window's
                g.Scene.Step(PopupGame.Dt);
                trace.Add($"{frames}:{ScreenKeys.CurrentScreen(ui)}/{ui.currentState}/{(ui.Covering ? "C" : "")}/{(g.Game.currentLevelRoot.Exists() ? g.Game.currentLevelRoot.Name : "-")}");
                try { Invariants(g); }
                catch (Exception) { throw new Xunit.Sdk.XunitException($"frame {frames} on {screen}: after {string.Join(" | ", history.TakeLast(8))} TRACE {string.Join(" ", trace.TakeLast(70))}"); }
                var now = ScreenKeys.CurrentScreen(ui);
                if (now == screen) continue;
                left.Add(screen);
                screen = now;
                visits[now] = visits.GetValueOrDefault(now) + 1;
            }
        }

        while (frames < Frames)
        {
            int roll = rng.Next(100);
            var size = new Vector2(g.Scene.ScreenWidth, g.Scene.ScreenHeight);
            Vector2 Anywhere() => new(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);
            if (roll < 50 && ShownButtons(ui) is { Count: > 0 } buttons)
            {
                var pick = buttons[rng.Next(buttons.Count)];
                history.Add($"{frames}: button {pick.Entity.Name} of {pick.Entity.Parent?.Name}");
                var p = PopupGame.ScreenPoint(pick.Entity);
                g.Input.Press(p).Release(p);
            }
            else if (roll < 62) { var p = Anywhere(); g.Input.Press(p).Release(p); }
            else if (roll < 77)
            {
                Vector2 a = Anywhere(), b = Anywhere();
                int n = rng.Next(2, 16);
                g.Input.Press(a);
                for (int i = 1; i <= n; i++) g.Input.Hold(Vector2.Lerp(a, b, (float)i / n));
                g.Input.Release(b);
            }
            else if (roll < 85) g.Input.Wheel(rng.Next(2) == 0 ? -1 - rng.Next(3) : 1 + rng.Next(3), Anywhere());
            else if (roll < 95) { var k = new[] { Key.Escape, Key.M, Key.R, Key.Backspace }[rng.Next(4)]; history.Add($"{frames}: key {k}"); g.Input.Keys(k); }
            else g.Input.Idle(rng.Next(60, 200)); // long enough for an outcome's popup to come
            while (g.Input.Pending > 0 && frames < Frames) Step(1);
            Step(rng.Next(1, 30));
        }

        // every screen reached was left again, bar the one the player stopped on
        foreach (var s in visits.Keys.Where(s => s != screen)) Assert.Contains(s, left);
        Assert.Contains("play", visits.Keys);
        Assert.Contains("list", visits.Keys);
        Assert.Contains("menu", visits.Keys);
        Assert.True(visits.ContainsKey("win") || visits.ContainsKey("lose"), "no popup was reached: " + string.Join(", ", visits.Keys));

        // from wherever the player stopped, Esc (the prompts' close, the back buttons) leads to the main menu
        for (int i = 0; i < 6 && ScreenKeys.CurrentScreen(ui) != "menu"; i++)
        {
            g.Input.Keys(Key.Escape);
            g.Seconds(1.2);
        }
        Assert.Equal("menu", ScreenKeys.CurrentScreen(ui));
        // the rate button writes its one error-level line by design; nothing else may be logged as an error
        var errors = g.Errors.Where(e => e != "Rate").ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>What must hold in every frame, whatever was pressed.</summary>
    private static void Invariants(PopupGame g)
    {
        var ui = g.UI;
        bool win = ui.winPopup!.Entity.ActiveSelf, lose = ui.losePopup!.Entity.ActiveSelf;
        Assert.False(win && lose, "both popups are up");
        if (ui.currentState == UIController.State.Play)
        {
            Assert.True(g.Game.currentLevelRoot.Exists(), "in play without a level");
            Assert.False(ui.listLevel!.Showing && !ui.Covering, "in play on the level list");
        }
        if (!ui.Covering && ui.listLevel!.Showing) Assert.False(ui.MenuShowing, "the list and the main menu at once");
    }

    /// <summary>The buttons shown and responding; one under a popup or the fade is pressed in vain, as a player would.</summary>
    private static List<Button> ShownButtons(UIController ui) =>
        ui.Entity.GetComponentsInChildren<Button>().Where(b => b.interactable && b.Entity.ActiveInHierarchy).ToList();
}
