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
        if (options.Version) return AppVersion.Print(options.DataDir);
        // what needs no window runs before anything looks for a display
        if (options.WriteIcons is { } iconDir) return IconFiles.Run(iconDir);
        if (options.CheckLevels is { } levelDir) return CheckLevelsCommand.Run(levelDir, options.DataDir);
        if (options.LevelStats is not null) return LevelStatsCommand.Run(options);
        if (options.Gallery is not null && NoDisplay()) return SayNoDisplay();
        using var log = options.Gallery is null ? LogFile.Begin() : null; // a game's run writes knotwick.log
        var fontsFound = Fonts.PrepareAsync(); // fontconfig answers while the window opens
        if (options.Gallery is not null) return Gallery.Run(options, fontsFound);
        try
        {
            return Run(options, fontsFound, log!);
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped: {e}");
            return 1;
        }
    }

    public const string NoDisplayLine = "no display: set DISPLAY, or run under xvfb-run";

    private static int SayNoDisplay()
    {
        Console.Error.WriteLine(NoDisplayLine);
        return 1;
    }

    /// <summary>On Linux, a window needs an X or Wayland display; without one the window library would crash.</summary>
    private static bool NoDisplay() =>
        OperatingSystem.IsLinux() &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>With KNOTWICK_TRACE_STARTUP=1, prints how long after the process start each start-up stage ended.</summary>
    private static void TraceStartup(string what) { if (Environment.GetEnvironmentVariable("KNOTWICK_TRACE_STARTUP") == "1") Console.Error.WriteLine($"{(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms: {what}"); }

    private static int Run(Options options, Task<Fonts.Faces> fontsFound, LogFile log)
    {
        var icon = WindowIcon.Prepare();
        TraceStartup("main");
        // one game per data folder, held before the store reads it and until the last save
        var dataDir = options.DataDir ?? KeyValueStore.DefaultDataDir();
        using var folderLock = DataFolderLock.Take(dataDir);
        if (folderLock is null) return DataFolderLock.BusyExitCode;
        log.Open(dataDir);
        // the window library would crash without a display: say so before it is asked for a window
        if (NoDisplay()) return SayNoDisplay();
        // Everything that needs no window is made on workers while the window opens: the store, the
        // sounds, the pictures, and the scene with its level.
        var (windowWidth, windowHeight) = options.Window ?? (GameView.DefaultWidth, GameView.DefaultHeight);
        var view = GameView.Fit(windowWidth, windowHeight);
        bool bench = options.RopeBench is not null;
        var sceneReady = StartupThreads.Start("scene", () => BuildScene(options, view, dataDir));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(windowWidth, windowHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened (is there a display?)");
            return 1;
        }
        TraceStartup("window");
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Set(icon);
        Raylib.SetTargetFPS(bench ? 0 : 60);

        var renderer = new RaylibRenderer(fontsFound);
        TraceStartup("renderer");
        var (scene, loader) = sceneReady.GetAwaiter().GetResult();
        TraceStartup("scene");
        renderer.Attach(scene);
        scene.Renderer = renderer;
        scene.Draw = renderer.DrawScreen;
        using var mouse = new MouseInput(() => renderer.View, RawButtons.TryOpen(Console.Error.WriteLine));
        scene.InputSource = new TouchEmulation(mouse);
        // the sound device opens after the first frame is drawn (sources already playing are picked up then)
        AudioOutput? audio = null;
        using var videos = new VideoPlayback(renderer);
        // the level the scene was started in
        int startLevel = options.Level ?? GameController.instance?.currentLevelID ?? 1;
        if (options.Solve && loader is not null)
        {
            // the solution's wheel steps become two fingers as the mouse wheel does
            if (SolutionInput.ForLevel(loader, startLevel, mouse) is { } solution)
            {
                scene.InputSource = new TouchEmulation(solution);
                scene.Clock = new FixedClock(1f / 60f);
            }
        }
        WindowScript? script = null;
        if (options.Script is { } scriptFile)
        {
            script = WindowScript.Load(scriptFile);
            if (script is null) return 1;
            // the script is the pointer and the keys, at a fixed 1/60 s a frame
            scene.InputSource = new TouchEmulation(script);
            scene.Clock = new FixedClock(1f / 60f);
        }
        var recording = loader is not null && (options.Record is not null || options.RecordInto)
            ? new Recording(options, loader, startLevel, mouse, scene) : null;
        var watch = options.Watch && loader is not null && GameController.instance is { } game
            ? new LevelHotReload(game, loader, startLevel) : null;
        bool failed = false;
        var shareOnWin = options.ShareOnWin ? new ShareOnWin() : null;

        // frame times are kept only where they are reported
        bool measured = bench || options.Frames is not null;
        int expected = options.Frames is { } planned ? (int)Math.Min(planned, 1 << 20) : 1024; // room made up front: measuring allocates nothing
        var frameTimes = new List<double>(expected);
        var frameBytes = new List<long>(expected); // what each steady frame allocated of ours (see Scene.Happenings); -1 for the others
        long libraryBytes = 0;
        long seenBefore = long.MinValue;
        bool tweensLastFrame = true;
        var clock = Stopwatch.StartNew();
        long frame = 0;
        var letterbox = new Raylib_cs.Color(13, 10, 24, 255);
        while (!Raylib.WindowShouldClose() && !scene.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) FPSDisplay.Toggle();
            view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            renderer.View = view;
            scene.ScreenWidth = view.Width;
            scene.ScreenHeight = view.Height;

            double start = clock.Elapsed.TotalMilliseconds;
            long seen = scene.Happenings;
            bool tweensBefore = scene.Tweens.Any, tweensLately = tweensBefore || tweensLastFrame; // a tween's last change settles a frame later
            tweensLastFrame = tweensBefore;
            long bytes0 = GC.GetAllocatedBytesForCurrentThread(), library0 = scene.Physics.LibraryBytes;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(letterbox);
            if (watch is not null) watch.Update(clock.Elapsed.TotalSeconds);
            scene.Step();
            shareOnWin?.Update(scene);
            videos.Update(scene);
            audio?.Update();
            if (recording is not null && !recording.Update()) failed = true;
            script?.AfterFrame(scene, view, path => WriteScreenshot(renderer, path));
            if (script is { Failed: true }) failed = true;
            if (watch?.ErrorLine is { } problem) ErrorBand.Draw(problem);
            frame++;
            bool last = options.Frames is { } n && frame >= n;
            if (last && options.Screenshot is { } shot && !WriteScreenshot(renderer, shot)) failed = true;
            if (last && options.TargetShot is { } targetShot && !WriteTargetShot(scene, renderer, targetShot)) failed = true;
            Raylib.EndDrawing();
            if (measured)
            {
                frameTimes.Add(clock.Elapsed.TotalMilliseconds - start);
                var input = scene.Input;
                bool steady = seen == seenBefore && scene.Happenings == seen && !tweensLately && !scene.Tweens.Any && !input.Held && !input.Up && input.Wheel == 0;
                // the physics library's own scratch arrays are counted apart, as in the headless guard
                long library = scene.Physics.LibraryBytes - library0;
                frameBytes.Add(steady ? GC.GetAllocatedBytesForCurrentThread() - bytes0 - library : -1);
                libraryBytes += steady ? library : 0;
            }
            seenBefore = seen;
            if (frame == 1)
            {
                Log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
                // the sounds the cache holds are read now, before the sound device asks for what is playing
                _ = Task.Run(() => { StartupThreads.Lower(); return SoundBank.Shared.Preload(threads: 2); });
                audio = new AudioOutput(scene.Audio);
                TraceStartup("audio");
                // the pictures the first screen did not show are prepared now, on few workers, while the player looks
                _ = Task.Run(() => TextureCache.WarmUp(null, 2));
                _afterFirstFrame?.Invoke();
            }
            if (last || script is { Done: true }) break;
        }

        if (measured) ReportFrameTimes(frameTimes, frameBytes, libraryBytes);
        Prefs.Flush();
        // GPU and sound resources go before the window and the device they live in
        audio?.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return failed ? 1 : 0;
    }

    /// <summary>A scene made ready for the window, with the loader of its content (none for a developer scene).</summary>
    private sealed record SceneBuild(Scene Scene, ContentLoader? Loader);

    /// <summary>The store, the art, the sounds and the scene with its level or developer scene; no window needed.</summary>
    private static SceneBuild BuildScene(Options options, GameView view, string dataDir)
    {
        // the methods the last run compiled while starting are compiled ahead of need on a spare core
        StartupProfile.Start(dataDir);
        Prefs.Store = new KeyValueStore(dataDir);
        var bank = SoundBank.Shared;
        bank.CacheDir = Path.Combine(dataDir, "sound-cache");
        TextureCache.Kept = new PictureCache(Path.Combine(dataDir, "picture-cache"));
        // Before the first frame only the sounds the cache lacks are made, on two workers (music first): a sound
        // played before it is made is made where it is played, and one the cache holds needs only its length
        // (read from the file's header) until the sound device opens. The rest are read after the first frame.
        _ = Task.Run(() =>
        {
            StartupThreads.Lower();
            var missing = SoundBank.Names.Where(n => !bank.IsCached(n)).ToList();
            if (missing.Count > 0) bank.Preload(missing, threads: 2);
        });
        RegisterArt();
        TraceStartup("store, art, sounds started");

        var scene = new Scene(new SceneOptions { Strict = false, ScreenWidth = view.Width, ScreenHeight = view.Height })
        {
            Clock = new RealtimeClock(),
            TargetFrameRate = 60,
        };
        ContentLoader? loader = null;
        if (options.RopeBench is { } ropes)
        {
            RopeBench.Build(scene, ropes);
            // one fixed step of physics in every drawn frame: with the real clock and uncapped frames most frames
            // would step no physics at all, and the figures would leave it out
            scene.Clock = new FixedClock(1f / 60f);
        }
        else
        {
            // a level author edits the checkout's content, not the copy beside the executable
            loader = new ContentLoader(options.Watch || options.RecordInto ? AuthoringContent() : null);
            // a first screen that is a level loads it in the first frame: the warm-up starts now, beside the
            // window opening; a menu first leaves it until after the first frame, off the start-up's way
            bool levelFirst = options.Level is not null || options.Solve || options.Record is not null || options.RecordInto
                              || options.Watch || SectionSettings.FirstOpen;
            var warmUp = LevelWarmUpFor(options, loader);
            if (levelFirst) warmUp?.Invoke(); else _afterFirstFrame = warmUp;
            if (options.Record is not null || options.RecordInto)
            {
                // made before the game's own, so the level flow reports its outcomes here
                Bridge.instance = scene.CreateEntity("Outcome Bridge").AddComponent<OutcomeBridge>();
            }
            // the sound manager, made last here, waits for the sounds still being made
            var settings = ServiceSettings.Load(loader.RootDir, dataDir);
            var services = new GameServices
            {
                Settings = settings,
                Analytics = new JsonLinesAnalytics(dataDir, settings.AnalyticsRollBytes, inBackground: true),
                Urls = new DesktopUrlOpener(),
                ShareSheet = new DesktopShareSheet(options.ShareOnWin ? null : DesktopUrlOpener.OpenFolder),
                RemoteConfig = new HttpRemoteConfig(settings.RemoteConfigUrl, TimeSpan.FromSeconds(settings.RemoteConfigSeconds)),
                Messaging = new InboxPushMessaging(Path.Combine(dataDir, settings.PushInbox ?? "push-inbox")),
            };
            var controller = GameSetup.Create(scene, loader, bank, services);
            // the screen controller chooses the first screen; --level and the level tools start straight in a level
            bool straightIn = options.Level is not null || options.Solve || options.Record is not null || options.RecordInto || options.Watch;
            if (straightIn && UIController.instance is { } ui) ui.startLevel = options.Level ?? controller.ResumeLevel();
        }
        // the pictures of the first screen are drawn here, on spare cores, so the first frame only uploads them
        TextureCache.WarmUp(TextureCache.NamesShownIn(scene), Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
        TraceStartup("scene built");
        return new SceneBuild(scene, loader);
    }

    /// <summary>
    /// The first level load's code is run once on a worker (while the window opens, or once the menu is drawn), in a
    /// scene of its own (see <see cref="LevelWarmUp"/>), for the levels the player is likeliest to open first: the one asked
    /// for, the saved current level and the highest open level. KNOTWICK_NO_WARMUP=1 leaves it out (to measure).
    /// </summary>
    private static Action? LevelWarmUpFor(Options options, ContentLoader loader)
    {
        if (Environment.GetEnvironmentVariable("KNOTWICK_NO_WARMUP") == "1") return null;
        var levels = new List<int>(3);
        foreach (var id in new[] { options.Level ?? 0, SectionSettings.CurrentLevel, SectionSettings.LastLevel, 1 })
            if (id > 0 && !levels.Contains(id) && levels.Count < 3) levels.Add(id);
        return () => Task.Run(() =>
        {
            StartupThreads.Lower();
            var took = LevelWarmUp.Run(loader.RootDir, levels, handTo: loader);
            TraceStartup($"level warm-up done ({took.TotalMilliseconds:0} ms)");
        });
    }

    /// <summary>Started once the first frame is drawn (the level warm-up when a menu is the first screen).</summary>
    private static Action? _afterFirstFrame;

    /// <summary>The game's pictures join the art library (a name it lacks draws as a placeholder).</summary>
    private static void RegisterArt()
    {
        GameArt.RegisterAll();
        // only the first screen's pictures are drawn before the first frame (see BuildScene); the rest after it
    }

    /// <summary>The content folder of the checkout the executable was built in, else the one beside it.</summary>
    private static string AuthoringContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "Knotwick.sln"))) return c;
        }
        return ContentLoader.DefaultRoot();
    }

    private static bool WriteScreenshot(RaylibRenderer renderer, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            renderer.ReadWindow().SavePng(path);
            Log.Info($"screenshot written to {path}");
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"the screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>What the main camera sees, drawn into a render target of the game view's size and read back.</summary>
    private static bool WriteTargetShot(Scene scene, RaylibRenderer renderer, string path)
    {
        var cam = scene.MainCamera;
        if (cam is null) { Log.Error("no main camera to draw into a target"); return false; }
        var target = new RenderTarget(scene.ScreenWidth, scene.ScreenHeight);
        var before = cam.targetTexture;
        try
        {
            cam.targetTexture = target;
            renderer.Render(cam);
            renderer.ActiveTarget = target;
            renderer.ReadPixels(new PixelRect(0, 0, target.Width, target.Height)).SavePng(path);
            Log.Info($"render target written to {path}");
            return true;
        }
        catch (Exception e) { Log.Error($"the render target could not be written to {path}: {e.Message}"); return false; }
        finally
        {
            cam.targetTexture = before;
            renderer.ActiveTarget = null;
            target.Release();
        }
    }

    private static void ReportFrameTimes(List<double> ms, List<long> bytes, long libraryBytes)
    {
        if (ms.Count == 0) return;
        // the first frames pay for uploads and the JIT; the steady state is what a player feels
        int skip = Math.Min(ms.Count - 1, ms.Count / 4);
        var steady = ms.Skip(skip).OrderBy(x => x).ToList();
        double Pct(double p) => steady[Math.Clamp((int)(p * (steady.Count - 1)), 0, steady.Count - 1)];
        Log.Info($"frame time over {steady.Count} steady frames: median {Pct(0.5):0.00} ms, 95th percentile {Pct(0.95):0.00} ms (first frame {ms[0]:0.0} ms)");
        // allocation of the frames in which nothing happened (nothing made, destroyed or started, the mouse up)
        var quiet = bytes.Skip(skip).Where(b => b >= 0).OrderBy(b => b).ToList();
        if (quiet.Count > 0)
            Log.Info($"allocation over {quiet.Count} quiet frames: median {quiet[quiet.Count / 2]} B, most {quiet[^1]} B, {quiet.Count(b => b > 0)} allocating (the physics library's own {libraryBytes} B apart)");
    }
}
