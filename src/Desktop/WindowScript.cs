using System.Globalization;
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// A scripted player for the window (--script FILE): one step a line, run in order, each after the input of the
/// one before has been played. Blank lines and lines starting with # are skipped.
/// <code>
/// wait N              N frames with the pointer still
/// tap NAME            a press and a release on the centre of the shown interface element NAME
/// tap-level N         the same on the level list's cell of level N
/// tap X Y             the same at window pixel (X, Y)
/// drag X1 Y1 X2 Y2    press at the first window pixel, move over 12 frames, release at the second
/// wheel AMOUNT X Y    the mouse wheel at window pixel (X, Y)
/// key NAME            Escape, M, R, Backspace or Undo (Ctrl+Z)
/// outcome win|lose     the level in play is won or lost at once (to reach the popups)
/// expect SCREEN       the screen shown is SCREEN (menu, list, play, win, lose): else the run fails
/// shot FILE.png       write what the window shows
/// </code>
/// The run ends after the last step.
/// </summary>
internal sealed class WindowScript : IInputSource
{
    private readonly ScriptedInput _input = new();
    private readonly Queue<(int line, string[] words)> _steps = new();
    private int _wait;

    /// <summary>Every step has run.</summary>
    public bool Done { get; private set; }
    /// <summary>A step could not be done or an expectation did not hold (said in the log).</summary>
    public bool Failed { get; private set; }

    private WindowScript(IEnumerable<string> lines)
    {
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            _steps.Enqueue((n, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        }
    }

    /// <summary>The script in <paramref name="path"/>, or null (said in the log) when it cannot be read.</summary>
    public static WindowScript? Load(string path)
    {
        try { return new WindowScript(File.ReadAllLines(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the script {path} could not be read: {e.Message}");
            return null;
        }
    }

    public InputState Sample(Scene scene) => _input.Sample(scene);

    /// <summary>
    /// After a frame has been drawn: runs the steps that are due. <paramref name="screenshot"/> writes the window
    /// to a file and says whether it could.
    /// </summary>
    public void AfterFrame(Scene scene, GameView view, Func<string, bool> screenshot)
    {
        if (Done) return;
        if (_input.Pending > 0) return;
        if (_wait > 0) { _wait--; return; }
        while (_steps.Count > 0)
        {
            var (line, w) = _steps.Dequeue();
            try
            {
                if (Run(scene, view, w, screenshot)) return; // the step plays over frames
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                Fail($"line {line} \"{string.Join(' ', w)}\": {e.Message}");
            }
            if (Failed) { Done = true; return; }
        }
        Done = true;
    }

    /// <summary>One step; true when it plays input or waits, so the next step waits for it.</summary>
    private bool Run(Scene scene, GameView view, string[] w, Func<string, bool> screenshot)
    {
        switch (w[0])
        {
            case "wait":
                _wait = Int(w[1]);
                return _wait > 0;
            case "tap" when w.Length == 3:
                Tap(view.FromWindow(new Vector2(Num(w[1]), Num(w[2]))));
                return true;
            case "tap":
                if (Shown(scene, w[1]) is not { } e) { Fail($"no shown element named {w[1]}"); return false; }
                Tap(Centre(e));
                return true;
            case "tap-level":
                int id = Int(w[1]);
                var cell = ListLevel.instance?.scroller?.Content.GetComponentsInChildren<LevelCellView>()
                    .FirstOrDefault(c => c.ID == id && c.Entity.ActiveInHierarchy);
                if (cell?.bgImage is not { } tile) { Fail($"the cell of level {id} is not shown"); return false; }
                Tap(Centre(tile.Entity));
                return true;
            case "drag":
            {
                var a = view.FromWindow(new Vector2(Num(w[1]), Num(w[2])));
                var b = view.FromWindow(new Vector2(Num(w[3]), Num(w[4])));
                _input.Press(a);
                for (int i = 1; i <= 12; i++) _input.Hold(Vector2.Lerp(a, b, i / 12f));
                _input.Release(b);
                return true;
            }
            case "wheel":
                _input.Wheel(Num(w[1]), view.FromWindow(new Vector2(Num(w[2]), Num(w[3]))));
                return true;
            case "key":
                _input.Keys(Enum.Parse<Key>(w[1], ignoreCase: true));
                return true;
            case "outcome":
                if (GameController.instance is not { } game) { Fail("no game to end a level of"); return false; }
                if (w[1] == "win") game.DoWin();
                else if (w[1] == "lose") game.DoLose();
                else throw new FormatException($"outcome is win or lose, not {w[1]}");
                return false;
            case "expect":
                var screen = UIController.instance is { } ui ? ScreenKeys.CurrentScreen(ui) : "none";
                if (screen != w[1]) Fail($"expected the {w[1]} screen, the {screen} screen is shown");
                else Log.Info($"script: the {screen} screen is shown");
                return false;
            case "shot":
                if (!screenshot(w[1])) Failed = true;
                return false;
            default:
                throw new FormatException($"unknown step {w[0]}");
        }
    }

    private void Tap(Vector2 p) => _input.Press(p).Release(p);

    private void Fail(string why)
    {
        Log.Error($"script: {why}");
        Failed = true;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The first element named <paramref name="name"/> that is shown, in the screen tree's order.</summary>
    private static Entity? Shown(Scene scene, string name)
    {
        var root = UIController.instance?.Entity;
        if (root is null) return null;
        var stack = new Stack<Entity>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.ActiveInHierarchy) continue;
            if (e.Name == name) return e;
            for (int i = e.Children.Count - 1; i >= 0; i--) stack.Push(e.Children[i]);
        }
        return null;
    }

    /// <summary>Where an interface element's centre is on the game view, in pixels.</summary>
    private static Vector2 Centre(Entity e)
    {
        var frame = UILayout.FrameOf(e);
        var centre = (frame.RectMin + frame.RectMax) * 0.5f;
        return Vector2.Transform(Vector2.Transform(centre, frame.ToCanvas), frame.Canvas!.CanvasToSurface);
    }
}
