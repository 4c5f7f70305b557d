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
        WindowsConsole.AttachToParent();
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
        // the data folder must be one before anything is kept in it (a file or a device would take nothing)
        if ((options.DataDir is not null || !options.Headless) && DataFolderCheck.Problem(options.DataDir ?? KeyValueStore.DefaultDataDir()) is { } badFolder)
        {
            Console.Error.WriteLine($"Knotwick: {badFolder}");
            return 2;
        }
        // what needs no window runs before anything looks for a display
        if (options.WriteIcons is { } iconDir) return IconFiles.Run(iconDir);
        if (options.CheckLevels is { } levelDir) return CheckLevelsCommand.Run(levelDir, options);
        if (options.LevelStats is not null) return LevelStatsCommand.Run(options);
        if (options.Search is not null) return SearchCommand.Run(options);
        if (options.Gallery is not null && DisplayProbe.WhyNoWindow() is { } noGalleryWindow) return SayNoWindow(noGalleryWindow);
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

    private static int SayNoWindow(string why)
    {
        Console.Error.WriteLine(why);
        return 1;
    }

    /// <summary>With KNOTWICK_TRACE_STARTUP=1, prints how long after the process start each start-up stage ended.</summary>
    private static void TraceStartup(string what)
    {
        if (Environment.GetEnvironmentVariable("KNOTWICK_TRACE_STARTUP") != "1") return;
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine($"{(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms (processor {self.TotalProcessorTime.TotalMilliseconds:0} ms, "
                                + $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms): {what}");
    }

    private static int Run(Options options, Task<Fonts.Faces> fontsFound, LogFile log)
    {
        TraceStartup("main");
        // one game per data folder, held before the store reads it and until the last save
        var dataDir = options.DataDir ?? KeyValueStore.DefaultDataDir();
        using var folderLock = DataFolderLock.Take(dataDir);
        if (folderLock is null) return DataFolderLock.BusyExitCode;
        log.Open(dataDir);
        // the window library would crash without a display it can open: say so before it is asked for a window
        if (DisplayProbe.WhyNoWindow() is { } noWindow) return SayNoWindow(noWindow);
        // where the made sounds and the prepared pictures are kept, set before any worker uses them
        SoundBank.Shared.CacheDir = Path.Combine(dataDir, "sound-cache");
        TextureCache.Kept = new PictureCache(Path.Combine(dataDir, "picture-cache"));
        CacheLeftovers.RemoveIn(SoundBank.Shared.CacheDir, Path.Combine(dataDir, "picture-cache"));
        // Everything that needs no window is made on workers while the window opens: the store, the
        // sounds, the pictures, and the scene with its level.
        var (windowWidth, windowHeight) = options.Window ?? (GameView.DefaultWidth, GameView.DefaultHeight);
        var view = GameView.Fit(windowWidth, windowHeight);
        bool bench = options.RopeBench is not null;
        var sceneReady = StartupThreads.Start("scene", () => BuildScene(options, view, dataDir));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WindowLibraryLog.Route();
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
        // the frames are paced by our own sleep (see FramePacer), not by the window library's spinning wait
        Raylib.SetTargetFPS(0);

        var renderer = new RaylibRenderer(fontsFound);
        TraceStartup("renderer");
        var (scene, loader, game, afterFirstFrame) = sceneReady.GetAwaiter().GetResult();
        // the main thread works on the game's scene from here on: what it asks of the game reaches that scene's
        using var entered = scene.Enter();
        // a rewind's replay has its game and level built on a worker while the level is played, and only plays frames
        LevelRewind.Of(scene).PrepareAhead = true;
        TraceStartup("scene");
        renderer.Attach(scene);
        scene.Renderer = renderer;
        scene.Draw = renderer.DrawScreen;
        // each press where it happened, from the window's own callbacks; else the X server's raw buttons beside its state
        var heard = WindowPointerEvents.TryHook(Console.Error.WriteLine);
        using var mouse = new MouseInput(() => renderer.View, heard, heard is null ? RawButtons.TryOpen(Console.Error.WriteLine) : null);
        scene.InputSource = new TouchEmulation(mouse);
        using var videos = new VideoPlayback(renderer);
        using var sound = new SoundOutput(scene.Audio);
        var pacer = bench ? null : new FramePacer(scene.TargetFrameRate);
        var hooks = Hooks(options, scene, loader, game, mouse, bench, videos, sound, afterFirstFrame, pacer);
        if (hooks is null) return 1;

        var frame = new WindowFrame(scene, renderer, view);
        WindowLoop.Run(frame, hooks, pacer);

        Prefs.Flush();
        // GPU and sound resources go before the window and the device they live in
        sound.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return frame.Failed ? 1 : 0;
    }

    /// <summary>
    /// The window's work beside the game's frame, in the order it is done each frame; null (said in the log) when
    /// something the options ask for cannot be set up. The solution, script and recording options take the
    /// pointer (and a fixed 1/60 s frame clock) over from the mouse.
    /// </summary>
    private static List<IFrameHook>? Hooks(Options options, Scene scene, ContentLoader? loader, GameController? game, MouseInput mouse,
                                           bool bench, VideoPlayback videos, SoundOutput sound, Action? afterFirstFrame, FramePacer? pacer)
    {
        // the level the scene was started in
        int startLevel = options.Level ?? game?.currentLevelID ?? 1;
        var hooks = new List<IFrameHook> { new WindowKeys(), new ViewFit(), new WindowIcon() };
        // frame times are kept only where they are reported
        if (bench || options.Frames is not null)
            hooks.Add(new FrameMeter(options.Frames is { } planned ? (int)Math.Min(planned, 1 << 20) : 1024, pacer));
        if (options.Solve && loader is not null
            && (options.SolveFile is { } file ? SolutionInput.ForFile(file, mouse) : SolutionInput.ForLevel(loader, startLevel, mouse)) is { } solution)
        {
            // the solution's wheel steps become two fingers as the mouse wheel does
            scene.InputSource = new TouchEmulation(solution);
            scene.Clock = new FixedClock(1f / 60f);
        }
        WindowScript? script = null;
        if (options.Script is { } scriptFile)
        {
            script = WindowScript.Load(scriptFile);
            if (script is null) return null;
            // the script is the pointer and the keys, at a fixed 1/60 s a frame
            scene.InputSource = new TouchEmulation(script);
            scene.Clock = new FixedClock(1f / 60f);
        }
        if (options.ShareOnWin) hooks.Add(new ShareOnWin());
        hooks.Add(videos);
        hooks.Add(sound);
        if (loader is not null && (options.Record is not null || options.RecordInto))
            hooks.Add(new Recording(options, loader, startLevel, mouse, scene));
        if (script is not null) hooks.Add(new ScriptSteps(script));
        if (options.Watch && loader is not null && game is not null) hooks.Add(new LevelWatch(new LevelHotReload(game, loader, startLevel)));
        if (options.Frames is { } n) hooks.Add(new FrameLimit(n, options.Screenshot, options.TargetShot));
        hooks.Add(new FirstFrameJobs(sound, afterFirstFrame, TraceStartup));
        return hooks;
    }

    /// <summary>
    /// A scene made ready for the window, with the loader of its content and its game controller (none for a developer
    /// scene), and what is to start once the first frame is drawn.
    /// </summary>
    private sealed record SceneBuild(Scene Scene, ContentLoader? Loader, GameController? Game, Action? AfterFirstFrame);

    /// <summary>The store, the art, the sounds and the scene with its level or developer scene; no window needed.</summary>
    private static SceneBuild BuildScene(Options options, GameView view, string dataDir)
    {
        // the methods the last run compiled while starting are compiled ahead of need on a spare core
        StartupProfile.Start(dataDir);
        var store = new KeyValueStore(dataDir);
        var bank = SoundBank.Shared;
        // No sound is made or read before the first frame: until the sound device opens (after it), a sound needs only
        // its length, which is known ahead (see SoundLengths); then they are read or made on two workers, what is
        // already playing first.
        RegisterArt();
        TraceStartup("store, art, sounds started");

        var scene = new Scene(new SceneOptions { Strict = false, ScreenWidth = view.Width, ScreenHeight = view.Height })
        {
            Clock = new RealtimeClock(),
            TargetFrameRate = 60,
        };
        // the game's settings and progress are this scene's
        Prefs.Use(scene, store);
        ContentLoader? loader = null;
        GameController? controller = null;
        Action? afterFirstFrame = null;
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
            if (levelFirst) warmUp?.Invoke(); else afterFirstFrame = warmUp;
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
                RemoteConfig = new HttpRemoteConfig(settings.RemoteConfigUrl, TimeSpan.FromSeconds(settings.RemoteConfigSeconds), maxBytes: settings.RemoteConfigMaxBytes),
                Messaging = settings.PushInboxFolder(dataDir) is { } inbox ? new InboxPushMessaging(inbox) : null,
            };
            controller = GameSetup.Create(scene, loader, bank, services);
            // each level's load has the next one built ahead on a worker, so that its win need not build it
            controller.prepareNextLevel = true;
            // the screen controller chooses the first screen; --level and the level tools start straight in a level
            bool straightIn = options.Level is not null || options.Solve || options.Record is not null || options.RecordInto || options.Watch;
            if (straightIn && UIController.instance is { } ui) ui.startLevel = options.Level ?? controller.ResumeLevel();
        }
        // the pictures of the first screen are drawn here, on spare cores, so the first frame only uploads them
        TextureCache.WarmUp(TextureCache.NamesShownIn(scene), Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
        TraceStartup("scene built");
        return new SceneBuild(scene, loader, controller, afterFirstFrame);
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
}
