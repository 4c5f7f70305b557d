using System.Globalization;
using Knotwick.Engine;
using Knotwick.Game;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--gallery DIR</c>: in one window, each shipped level in turn in a fresh game scene: a picture a moment after
/// its start (<c>lvN-start.png</c>) and one at the end its solution reaches (<c>lvN-won.png</c>, or
/// <c>lvN-lost.png</c> for a level whose check expects a loss), then <c>contact-sheet.png</c> with every pair
/// side by side under the level's name. The scene runs at fixed 1/60 s frames and is drawn only for the pictures.
/// </summary>
internal static class Gallery
{
    /// <summary>Seconds after the start at which the start picture is taken (the ropes have settled, the hint shows).</summary>
    public const double StartSeconds = 0.5;
    /// <summary>Seconds after the outcome at which the end picture is taken: before the result popup comes.</summary>
    public const double EndSeconds = 0.4;
    public const int ThumbWidth = 180, ThumbHeight = 320, Columns = 4, Gap = 12, LabelHeight = 26;

    private const float Dt = 1f / 60f;

    public static int Run(Options o, Task<Fonts.Faces> fontsFound)
    {
        string dir = o.Gallery!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Knotwick: the gallery folder {dir} cannot be made: {ex.Message}");
            return 2;
        }
        using var folder = LevelFolder.Open(null);
        GameArt.RegisterAll();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(GameView.DefaultWidth, GameView.DefaultHeight, Program.Title + " — gallery");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (is there a display?)");
            return 1;
        }
        var renderer = new RaylibRenderer(fontsFound);
        var view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        renderer.View = view;
        var pairs = new List<(string name, string start, string end, string note)>();
        int failures = 0;
        try
        {
            foreach (var level in folder.Levels)
            {
                var shot = Shoot(folder, level, renderer, view, dir);
                if (shot is { } s) pairs.Add(s);
                else failures++;
            }
            string sheet = Path.Combine(dir, "contact-sheet.png");
            WriteSheet(pairs, sheet);
            Log.Info($"gallery of {pairs.Count} levels written to {dir} (contact sheet {sheet})");
        }
        finally
        {
            renderer.Dispose();
            Raylib.CloseWindow();
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The two pictures of one level; null (logged) when it could not be played.</summary>
    private static (string name, string start, string end, string note)? Shoot(LevelFolder folder, LevelEntry level, RaylibRenderer renderer, GameView view, string dir)
    {
        var scene = new Scene(new SceneOptions { Strict = false, ScreenWidth = view.Width, ScreenHeight = view.Height });
        using var entered = scene.Enter();
        var bridge = scene.CreateEntity("Outcome Bridge").AddComponent<OutcomeBridge>();
        Bridge.instance = bridge;
        var game = GameSetup.Create(scene, folder.Loader);
        // a play of one level: the screen controller chooses no first screen
        if (UIController.instance is { } ui) ui.chooseFirstScreen = false;
        renderer.Attach(scene);
        scene.Renderer = renderer;
        scene.Step(Dt);
        game.LoadLevel(level.Id);
        if (!game.currentLevelRoot.Exists())
        {
            Log.Error($"{level.Name}: not loaded, no pictures");
            return null;
        }
        if (level.Check is { } check) scene.InputSource = new TouchEmulation(new SolutionInput(check));
        double start = scene.Time;
        Run(scene, () => scene.Time - start >= StartSeconds);
        string startPng = Path.Combine(dir, level.Name + "-start.png");
        Picture(scene, renderer, startPng);

        string note;
        double within = level.Within;
        Run(scene, () => bridge.Outcome is not null || scene.Time - start >= within);
        if (bridge.Outcome is { } outcome)
        {
            double at = scene.Time - start;
            Run(scene, () => scene.Time - start >= at + EndSeconds);
            note = (outcome == PlayOutcome.Win ? "won" : "lost") + string.Create(CultureInfo.InvariantCulture, $" {at:0.0} s");
        }
        else
        {
            note = level.Check is null ? "no solution" : "no outcome";
            Log.Warn($"{level.Name}: {note} within {within} s; the end picture shows it then");
        }
        string endPng = Path.Combine(dir, level.Name + (bridge.Outcome == PlayOutcome.Lose ? "-lost.png" : bridge.Outcome == PlayOutcome.Win ? "-won.png" : "-end.png"));
        Picture(scene, renderer, endPng);
        return (level.Name, startPng, endPng, note);
    }

    private static void Run(Scene scene, Func<bool> done)
    {
        for (int i = 0; i < 60 * 120 && !done(); i++) scene.Step(Dt);
    }

    /// <summary>Draws one more frame into the window and writes it.</summary>
    private static void Picture(Scene scene, RaylibRenderer renderer, string path)
    {
        scene.Draw = renderer.DrawScreen;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(13, 10, 24, 255));
        scene.Step(Dt);
        renderer.ReadWindow().SavePng(path);
        Raylib.EndDrawing();
        scene.Draw = null;
    }

    /// <summary>Every level's two pictures scaled down side by side, four levels a row, each pair under its name and note.</summary>
    private static void WriteSheet(List<(string name, string start, string end, string note)> pairs, string path)
    {
        int pairWidth = ThumbWidth * 2 + 4;
        int rows = Math.Max(1, (pairs.Count + Columns - 1) / Columns);
        int w = Gap + Columns * (pairWidth + Gap), h = Gap + rows * (LabelHeight + ThumbHeight + Gap);
        var sheet = Raylib.GenImageColor(w, h, new Raylib_cs.Color(24, 20, 40, 255));
        try
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                var (name, start, end, note) = pairs[i];
                int x = Gap + i % Columns * (pairWidth + Gap), y = Gap + i / Columns * (LabelHeight + ThumbHeight + Gap);
                Raylib.ImageDrawText(ref sheet, $"{name}  {note}", x, y + 4, 20, new Raylib_cs.Color(240, 230, 200, 255));
                Thumb(ref sheet, start, x, y + LabelHeight);
                Thumb(ref sheet, end, x + ThumbWidth + 4, y + LabelHeight);
            }
            if (!Raylib.ExportImage(sheet, path)) Log.Error($"the contact sheet could not be written to {path}");
        }
        finally { Raylib.UnloadImage(sheet); }
    }

    private static void Thumb(ref Raylib_cs.Image sheet, string file, int x, int y)
    {
        var img = Raylib.LoadImage(file);
        try
        {
            Raylib.ImageResize(ref img, ThumbWidth, ThumbHeight);
            Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, ThumbWidth, ThumbHeight), new Rectangle(x, y, ThumbWidth, ThumbHeight), Raylib_cs.Color.White);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
