using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game;
using Knotwick.Desktop;

namespace Knotwick.Desktop.Tests;

/// <summary>How the mouse's presses and releases of one frame are put in order from what was heard and what the window library says.</summary>
public class MouseInputTests
{
    public static TheoryData<bool, string, string, string> Cases => new()
    {
        // down before, raw edges heard (P press, R release), flags (pressed released down), → edges
        { false, "", "---", "" },
        { false, "", "P-D", "P" },
        { true, "", "-R-", "R" },
        { false, "PR", "---", "PR" },            // a click between two frames: lost by the state, kept by the raw events
        { false, "PRPRPR", "---", "PRPRPR" },    // three of them
        { true, "RP", "--D", "RP" },             // a double click's release and second press within one frame
        { false, "P", "---", "P" + "R" },        // heard a press the library already saw released: up at the end
        { false, "R", "---", "" },               // a release of nothing: dropped
        { false, "", "PR-", "PR" },              // both flags at once, where a platform reports it: a press then a release
        { true, "", "PRD", "RP" },
        { false, "", "-R-", "PR" },              // a release whose press was never seen: a click
        { false, "", "--D", "P" },               // down with no press seen: pressed now
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frames_presses_and_releases_come_in_order(bool wasDown, string raw, string flags, string expected)
    {
        var edges = MouseInput.Edges(wasDown, raw.Select(c => c == 'P').ToList(), flags[0] == 'P', flags[1] == 'R', flags[2] == 'D');
        Assert.Equal(expected, string.Concat(edges.Select(p => p ? 'P' : 'R')));
    }
}

/// <summary>
/// The game's own scene fed by the desktop's mouse, with the window library played by the test: its callbacks' moves
/// and button edges, in the order a window would hear them, each frame, into <see cref="MouseInput"/> and on through
/// the wheel's touch emulation to the screens, as in the window.
/// </summary>
internal sealed class HeardGame : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>A window wider than 9:16: the game view sits in it with bars at the sides, 80 pixels in.</summary>
    public static readonly GameView View = GameView.Fit(700, 960);

    private sealed class Callbacks : IHeardPointer, IWindowInput
    {
        public readonly List<WindowPointerEvents.Heard> Pending = new();
        public Vector2 Position { get; set; } = new(5, 5);
        public bool Down;
        public void Drain(List<WindowPointerEvents.Heard> into) { into.AddRange(Pending); Pending.Clear(); }
        public Vector2 MousePosition => Position;
        public float Wheel => 0;
        public bool CursorOnScreen => true;
        public bool Pressed, Released;
        public bool ButtonPressed => Pressed;
        public bool ButtonReleased => Released;
        public bool ButtonDown => Down;
        public IReadOnlyList<Key> KeysPressed => Array.Empty<Key>();
    }

    public readonly Scene Scene;
    public readonly GameController Game;
    public readonly List<string> Errors = new();
    private readonly Callbacks _window = new();
    private readonly Action<LogLevel, string> _sink;

    public HeardGame(KeyValueStore store, GameServices? services = null)
    {
        Scene = new Scene(new SceneOptions { Strict = true, ScreenWidth = View.Width, ScreenHeight = View.Height });
        Prefs.Use(Scene, store);
        _sink = (level, line) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(line); };
        Log.AddSink(_sink, Scene);
        Game = GameSetup.Create(Scene, new ContentLoader(), services: services);
        Scene.InputSource = new TouchEmulation(new MouseInput(() => View, _window, raw: null, window: _window));
        Scene.Step(Dt);
    }

    public UIController UI => UIController.instance!;

    public void Seconds(double s) => Scene.Run(s, Dt);

    /// <summary>Where an interface element's centre is in the window, in pixels.</summary>
    public static Vector2 WindowPoint(Entity e)
    {
        var frame = UILayout.FrameOf(e);
        var centre = (frame.RectMin + frame.RectMax) * 0.5f;
        var onView = Vector2.Transform(Vector2.Transform(centre, frame.ToCanvas), frame.Canvas!.CanvasToSurface);
        return onView + new Vector2(View.X, View.Y);
    }

    public Vector2 WindowPoint(Vector2 world) => Scene.MainCamera!.WorldToScreen(world) + new Vector2(View.X, View.Y);

    /// <summary>The pointer moves to <paramref name="at"/> (window pixels), heard as a move.</summary>
    public HeardGame Move(Vector2 at)
    {
        _window.Position = at;
        _window.Pending.Add(new WindowPointerEvents.Heard(WindowPointerEvents.HeardKind.Move, at));
        return this;
    }

    public HeardGame Press()
    {
        _window.Down = _window.Pressed = true;
        _window.Pending.Add(new(WindowPointerEvents.HeardKind.Press, _window.Position));
        return this;
    }

    public HeardGame Release()
    {
        _window.Down = false;
        _window.Released = true;
        _window.Pending.Add(new(WindowPointerEvents.HeardKind.Release, _window.Position));
        return this;
    }

    /// <summary>One frame: what was heard since the last is sampled, and the library's flags of the frame are over.</summary>
    public void Frame()
    {
        Scene.Step(Dt);
        _window.Pressed = _window.Released = false;
    }

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>A press lands where it happened, however far the pointer jumped just before, and a flick keeps its path.</summary>
public sealed class PointerLandsTests
{
    private static KeyValueStore Saved(bool firstOpen, int current = 2)
    {
        var s = new KeyValueStore();
        s.SetInt(SectionSettings.FirstOpenKey, firstOpen ? 1 : 0);
        s.SetInt(SectionSettings.LastLevelKey, 6);
        s.SetInt(SectionSettings.CurrentLevelkey, current);
        return s;
    }

    /// <summary>Each screen the player meets, made ready to be pointed at.</summary>
    private static HeardGame At(string screen)
    {
        var services = new GameServices { Settings = new ServiceSettings().SetPage("OpenRate", "https://store.test/knotwick") };
        // a returning player on the menu; or dropped straight into level 3, whose hint is for sale (level 6 for the rate
        // prompt, which its lose shows)
        var g = new HeardGame(Saved(firstOpen: screen is "play" or "win" or "lose" or "rate" or "video", current: screen == "rate" ? 6 : 3), services);
        switch (screen)
        {
            case "settings":
                g.UI.OnSettingButtonClick();
                g.Seconds(0.7);
                break;
            case "list":
                g.UI.HideMainMenu();
                g.UI.listLevel!.OnOpen(false, true);
                g.Seconds(0.2);
                break;
            case "play":
                g.Seconds(0.5);
                break;
            case "win" or "lose":
                g.Seconds(0.2);
                if (screen == "win") g.Game.DoWin(); else g.Game.DoLose();
                g.Seconds(3.0); // the popup is up and its next button answers
                break;
            case "rate":
                g.Game.DoLose(); // level 6: the rate prompt shows over the lose popup
                g.Seconds(4.0);
                break;
            case "video":
                g.Seconds(0.5);
                g.UI.gamePlay!.btnHint!.Click();
                g.Seconds(0.3);
                Assert.True(g.UI.Entity.GetComponentInChildren<VideoCard>(includeInactive: true)!.showing, "no video card to point at");
                break;
        }
        return g;
    }

    /// <summary>The buttons the player can press on that screen: shown, answering, and on top where they are drawn.</summary>
    private static List<string> Buttons(HeardGame g) =>
        g.Scene.FindAll<Button>().Where(b => b.IsInteractable && UIRaycast.Raycast(g.Scene, HeardGame.WindowPoint(b.Entity) - new Vector2(HeardGame.View.X, HeardGame.View.Y))
                ?.Entity.GetComponentInParent<Button>() == b)
            .Select(b => b.Entity.PathName).ToList();

    public static TheoryData<string> Screens => new() { "menu", "settings", "list", "play", "win", "lose", "rate", "video" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_press_straight_after_a_jump_lands_on_each_button_of_the_screen(string screen)
    {
        List<string> buttons;
        using (var g = At(screen)) buttons = Buttons(g);
        Assert.NotEmpty(buttons);
        foreach (var path in buttons)
        {
            using var g = At(screen); // each button on a fresh screen: a press changes it
            var button = g.Scene.FindAll<Button>().Single(b => b.Entity.PathName == path);
            int clicks = 0;
            button.Clicked += _ => clicks++;
            // the pointer rests far away, then jumps onto the button and clicks, all between two frames
            g.Move(new Vector2(HeardGame.View.X + 3, HeardGame.View.Height - 3)).Frame();
            g.Move(HeardGame.WindowPoint(button.Entity)).Press().Release().Frame();
            Assert.True(clicks == 1, $"{screen}: the press after the jump missed {path}");
            Assert.DoesNotContain(g.Errors, e => e != "Rate"); // "Rate" is the rate button's own line
        }
    }

    [Fact]
    public void A_flick_between_two_frames_cuts_the_rope_it_crosses_on_its_way()
    {
        using var g = new HeardGame(Saved(firstOpen: true));
        g.Game.LoadLevel(1);
        g.Seconds(1.0);
        // the pointer rests low on the right; in one frame it goes to the left of the rope, presses, sweeps across it
        // and lets go: only the path heard between the frames crosses the rope
        g.Move(g.WindowPoint(new Vector2(3f, -5f))).Frame();
        var a = g.WindowPoint(new Vector2(-1f, 2.6f));
        var b = g.WindowPoint(new Vector2(1f, 2.8f));
        g.Move(a).Press();
        for (int i = 1; i <= 4; i++) g.Move(Vector2.Lerp(a, b, i / 4f));
        g.Release().Frame();
        for (int i = 0; i < 60 * 8 && !g.UI.winPopup!.Entity.ActiveSelf; i++) g.Frame();
        Assert.True(g.UI.winPopup!.Entity.ActiveSelf, "the flick did not cut the rope");
        Assert.Empty(g.Errors);
    }
}

public sealed class MouseInputAllocationTests
{
    [Fact]
    public void Reading_the_heard_moves_makes_no_enumerator_a_frame()
    {
        var view = GameView.Fit(540, 960);
        var heard = new List<WindowPointerEvents.Heard>
        {
            new(WindowPointerEvents.HeardKind.Move, new Vector2(10, 10)),
            new(WindowPointerEvents.HeardKind.Move, new Vector2(20, 30)),
        };
        var events = new List<PointerEvent>(8);
        MouseInput.FromHeard(heard, false, false, new Vector2(20, 30), view, events); // its code made ready
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            events.Clear();
            MouseInput.FromHeard(heard, false, false, new Vector2(20, 30), view, events);
        }
        // a boxed enumerator a call would be 48 kB; a collection on another thread can charge a few kB at most
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 10_000);
    }
}
