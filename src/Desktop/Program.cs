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
        var fontsFound = Fonts.PrepareAsync(); // fontconfig answers while the window opens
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

    private static void T(string what) { if (Environment.GetEnvironmentVariable("KNOTWICK_TRACE_STARTUP") == "1") Console.Error.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms: {what}"); }

    private static int Run(Options options, Task<(Fonts.Prepared?, Fonts.Prepared?)> fontsFound)
    {
        T("main");
        var dataDir = options.DataDir ?? KeyValueStore.DefaultDataDir();
        Prefs.Store = new KeyValueStore(dataDir);
        var bank = SoundBank.Shared;
        bank.CacheDir = Path.Combine(dataDir, "sound-cache");
        var soundsReady = Task.Run(() => bank.Preload()); // synthesised (or read back) while the window opens
        RegisterArt();

        T("store, sounds started");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(GameView.DefaultWidth, GameView.DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (is there a display?)");
            return 1;
        }
        T("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        bool bench = options.RopeBench is not null;
        Raylib.SetTargetFPS(bench ? 0 : 60);

        var view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var scene = new Scene(new SceneOptions { Strict = false, ScreenWidth = view.Width, ScreenHeight = view.Height })
        {
            Clock = new RealtimeClock(),
            TargetFrameRate = 60,
        };
        var renderer = new RaylibRenderer(scene, fontsFound) { View = view };
        T("renderer");
        scene.Renderer = renderer;
        scene.Draw = renderer.DrawScreen;
        scene.InputSource = new TouchEmulation(new MouseInput(() => renderer.View));
        var audio = new AudioOutput(scene.Audio);

        T("audio");
        if (bench) RopeBench.Build(scene, options.RopeBench!.Value);
        else
        {
            var loader = new ContentLoader();
            try { soundsReady.Wait(); }
            catch (AggregateException e) { Log.Error($"sounds could not be made: {e.InnerException?.Message}"); }
            var controller = GameSetup.Create(scene, loader, bank);
            int level = options.Level ?? controller.ResumeLevel();
            T("setup");
            Log.Info($"starting level {level}");
            controller.LoadLevel(level);
            if (options.Solve && SolutionInput.ForLevel(loader, level, scene.InputSource) is { } solution)
            {
                scene.InputSource = solution;
                scene.Clock = new FixedClock(1f / 60f);
            }
        }

        var frameTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        long frame = 0;
        var letterbox = new Raylib_cs.Color(13, 10, 24, 255);
        while (!Raylib.WindowShouldClose())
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
            if (frame == 0) T("first step");
            frame++;
            bool last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot is { } shot) WriteScreenshot(renderer, shot);
            Raylib.EndDrawing();
            frameTimes.Add(clock.Elapsed.TotalMilliseconds - start);
            if (frame == 1)
                Log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (last) break;
        }

        if (bench || options.Frames is not null) ReportFrameTimes(frameTimes);
        Prefs.Flush();
        // GPU and sound resources go before the window and the device they live in
        audio.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's pictures join the art library (a name it lacks draws as a placeholder).</summary>
    private static void RegisterArt()
    {
        GameArt.RegisterAll();
        // warm the pictures up on other cores while the window opens, so the first frame only uploads them
        var names = ArtLibrary.SpriteNames;
        if (names.Count == 0) return;
        Task.Run(() => Parallel.ForEach(names, n =>
        {
            try { if (ArtLibrary.TryGetSprite(n, out var art)) _ = art.Image; }
            catch (Exception) { /* reported when the sprite is first drawn */ }
        }));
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

    private static void ReportFrameTimes(List<double> ms)
    {
        if (ms.Count == 0) return;
        // the first frames pay for uploads and the JIT; the steady state is what a player feels
        var steady = ms.Skip(Math.Min(ms.Count - 1, ms.Count / 4)).OrderBy(x => x).ToList();
        double Pct(double p) => steady[Math.Clamp((int)(p * (steady.Count - 1)), 0, steady.Count - 1)];
        Log.Info($"frame time over {steady.Count} steady frames: median {Pct(0.5):0.00} ms, 95th percentile {Pct(0.95):0.00} ms (first frame {ms[0]:0.0} ms)");
    }
}
