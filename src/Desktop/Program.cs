using System.Diagnostics;
using Knotwick.Engine;
using Knotwick.Game;
using Raylib_cs;

namespace Knotwick.Desktop;

public static class Program
{
    public const string Title = "Knotwick";

    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Error is not null)
        {
            Console.Error.WriteLine($"Knotwick: {options.Error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.LevelStats is not null) return LevelStatsCommand.Run(options);
        var fontsFound = Fonts.PrepareAsync(); // fontconfig answers while the window opens
        if (options.Gallery is not null) return Gallery.Run(options, fontsFound);
        try
        {
            return Run(options, fontsFound);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
    }

    /// <summary>With KNOTWICK_TRACE_STARTUP=1, prints how long after the process start each start-up stage ended.</summary>
    private static void TraceStartup(string what) { if (Environment.GetEnvironmentVariable("KNOTWICK_TRACE_STARTUP") == "1") Console.Error.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms: {what}"); }

    private static int Run(Options options, Task<(Fonts.Prepared?, Fonts.Prepared?)> fontsFound)
    {
        TraceStartup("main");
        // one game per data folder, held before the store reads it and until the last save
        using var folderLock = DataFolderLock.Take(options.DataDir ?? KeyValueStore.DefaultDataDir());
        if (folderLock is null) return DataFolderLock.BusyExitCode;
        // Everything that needs no window is made on workers while the window opens: the store, the
        // sounds, the pictures, and the scene with its level.
        var view = GameView.Fit(GameView.DefaultWidth, GameView.DefaultHeight);
        bool bench = options.RopeBench is not null;
        var sceneReady = Task.Run(() => BuildScene(options, view));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(GameView.DefaultWidth, GameView.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (is there a display?)");
            return 1;
        }
        TraceStartup("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(bench ? 0 : 60);

        var renderer = new RaylibRenderer(fontsFound);
        TraceStartup("renderer");
        var (scene, loader) = sceneReady.GetAwaiter().GetResult();
        TraceStartup("scene");
        renderer.Attach(scene);
        scene.Renderer = renderer;
        scene.Draw = renderer.DrawScreen;
        scene.InputSource = new TouchEmulation(new MouseInput(() => renderer.View));
        var audio = new AudioOutput(scene.Audio);
        TraceStartup("audio");
        if (options.Solve && loader is not null)
        {
            // the level the scene was started in
            int level = options.Level ?? GameController.instance?.currentLevelID ?? 1;
            if (SolutionInput.ForLevel(loader, level, scene.InputSource) is { } solution)
            {
                scene.InputSource = solution;
                scene.Clock = new FixedClock(1f / 60f);
            }
        }

        // frame times are kept only where they are reported
        bool measured = bench || options.Frames is not null;
        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        long frame = 0;
        var letterbox = new Raylib_cs.Color(13, 10, 24, 255);
        while (!Raylib.WindowShouldClose() && !scene.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.View = view;
            scene.ScreenWidth = view.Width;
            scene.ScreenHeight = view.Height;

            double start = clock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(letterbox);
            scene.Step();
            audio.Update();
            frame++;
            bool last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot is { } shot) WriteScreenshot(renderer, shot);
            if (last && options.TargetShot is { } targetShot) WriteTargetShot(scene, renderer, targetShot);
            Raylib.EndDrawing();
            if (measured) frameTimes.Add(clock.Elapsed.TotalMilliseconds - start);
            if (frame == 1)
            {
                Log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            }
            if (last) break;
        }

        if (measured) ReportFrameTimes(frameTimes);
        Prefs.Flush();
        // GPU and sound resources go before the window and the device they live in
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The store, the art, the sounds and the scene with its level or developer scene; no window needed.</summary>
    private static (Scene scene, ContentLoader? loader) BuildScene(Options options, GameView view)
    {
        var dataDir = options.DataDir ?? KeyValueStore.DefaultDataDir();
        Prefs.Store = new KeyValueStore(dataDir);
        var bank = SoundBank.Shared;
        bank.CacheDir = Path.Combine(dataDir, "sound-cache");
        _ = Task.Run(() => { StartupThreads.Lower(); return bank.Preload(); });
        RegisterArt();
        TraceStartup("store, art, sounds started");

        var scene = new Scene(new SceneOptions { Strict = false, ScreenWidth = view.Width, ScreenHeight = view.Height })
        {
            Clock = new RealtimeClock(),
            TargetFrameRate = 60,
        };
        ContentLoader? loader = null;
        if (options.RopeBench is { } ropes) RopeBench.Build(scene, ropes);
        else
        {
            loader = new ContentLoader();
            // the sound manager, made last here, waits for the sounds still being made
            var controller = GameSetup.Create(scene, loader, bank);
            // the screen controller chooses the first screen; --level (and --solve) start straight in a level
            if ((options.Level is not null || options.Solve) && UIController.instance is { } ui) ui.startLevel = options.Level ?? controller.ResumeLevel();
        }
        // the pictures of the first screen are drawn here, on spare cores, so the first frame only uploads them
        TextureCache.WarmUp(TextureCache.NamesShownIn(scene), Math.Max(1, Environment.ProcessorCount / 2));
        TraceStartup("scene built");
        return (scene, loader);
    }

    /// <summary>The game's pictures join the art library (a name it lacks draws as a placeholder).</summary>
    private static void RegisterArt()
    {
        GameArt.RegisterAll();
        // pictures start drawing at once on a few cores; the scene's builder then waits only for the ones it shows
        _ = Task.Run(() => TextureCache.WarmUp(null, Math.Clamp(Environment.ProcessorCount / 3, 1, 4)));
    }

    private static void WriteScreenshot(RaylibRenderer renderer, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            renderer.ReadWindow().SavePng(path);
            Log.Info($"screenshot written to {path}");
        }
        catch (Exception e)
        {
            Log.Error($"the screenshot could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>What the main camera sees, drawn into a render target of the game view's size and read back.</summary>
    private static void WriteTargetShot(Scene scene, RaylibRenderer renderer, string path)
    {
        var cam = scene.MainCamera;
        if (cam is null) { Log.Error("no main camera to draw into a target"); return; }
        var target = new RenderTarget(scene.ScreenWidth, scene.ScreenHeight);
        var before = cam.targetTexture;
        try
        {
            cam.targetTexture = target;
            renderer.Render(cam);
            renderer.ActiveTarget = target;
            renderer.ReadPixels(new PixelRect(0, 0, target.Width, target.Height)).SavePng(path);
            Log.Info($"render target written to {path}");
        }
        catch (Exception e) { Log.Error($"the render target could not be written to {path}: {e.Message}"); }
        finally
        {
            cam.targetTexture = before;
            renderer.ActiveTarget = null;
            target.Release();
        }
    }

    private static void ReportFrameTimes(List<double> ms)
    {
        if (ms.Count == 0) return;
        // the first frames pay for uploads and the JIT; the steady state is what a player feels
        var steady = ms.Skip(Math.Min(ms.Count - 1, ms.Count / 4)).OrderBy(x => x).ToList();
        double Pct(double p) => steady[Math.Clamp((int)(p * (steady.Count - 1)), 0, steady.Count - 1)];
        Log.Info($"frame time over {steady.Count} steady frames: median {Pct(0.5):0.00} ms, 95th percentile {Pct(0.95):0.00} ms (first frame {ms[0]:0.0} ms)");
    }
}
