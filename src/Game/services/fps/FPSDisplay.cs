using System.Globalization;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A diagnostic overlay: a smoothed frame time and the frame rate from it, one line across the top of the screen.
/// The label is drawn fully transparent (it takes its place but cannot be seen) unless the saved setting
/// <see cref="ShowKey"/> says to show it; F3 on the desktop toggles that setting.
/// </summary>
public class FPSDisplay : Component, IOnGui
{
    public const string ShowKey = "ShowFpsKey";
    public const float Smoothing = 0.1f;
    public static readonly Color HiddenColor = new(0, 0, 0, 0);
    public static readonly Color ShownColor = new(1f, 0.93f, 0.8f, 1f);

    /// <summary>The smoothed frame time in seconds.</summary>
    [NotSerialized] public float deltaTime;

    /// <summary>Whether the meter is seen (the saved setting).</summary>
    public static bool Shown
    {
        get => Prefs.GetBool(ShowKey, false);
        set => Prefs.SetBool(ShowKey, value);
    }

    public static void Toggle()
    {
        Shown = !Shown;
        Log.Info($"frame-rate meter {(Shown ? "shown" : "hidden")}");
    }

    protected override void Start()
    {
        Scene.TargetFrameRate = 60;
        Entity.SurvivesScreenChanges = true;
    }

    protected override void Update() => deltaTime += (DeltaTime - deltaTime) * Smoothing;

    /// <summary>It measures the frames, whatever the game's clock does: it goes on while the clock is held.</summary>
    protected override bool KeepsRunningWhileHeld => true;

    /// <summary>The label's height and font size for a screen <paramref name="screenHeight"/> pixels high: 2 % of it, whole pixels.</summary>
    public static int FontSizeFor(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>"16.7 ms (60 fps)".</summary>
    public static string Text(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    public void OnGUI(ImmediateGui gui)
    {
        int s = FontSizeFor(gui.ScreenHeight);
        gui.Label(0, 0, gui.ScreenWidth, s, CurrentText(), new GuiStyle(s, Shown ? ShownColor : HiddenColor, TextAnchor.UpperLeft));
    }

    private string? _text;
    private long _textKey = long.MinValue;

    /// <summary>The text for now, written again only when what it shows changes (not a new string every frame).</summary>
    private string CurrentText()
    {
        if (!Shown && _text is not null) return _text; // a hidden meter's text is not seen: it is not written again
        double ms = Math.Round(deltaTime * 1000.0, 1, MidpointRounding.AwayFromZero), fps = Math.Round(1.0 / deltaTime);
        long key = double.IsFinite(ms) && double.IsFinite(fps) ? (long)(ms * 10) * 100000 + (long)fps : long.MaxValue;
        if (_text is null || key != _textKey || key == long.MaxValue) { _text = Text(deltaTime); _textKey = key; }
        return _text;
    }
}
