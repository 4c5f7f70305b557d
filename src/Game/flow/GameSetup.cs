using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Builds the game's scene at start-up: the main camera with the dusk backdrop, the "Game" entity with the
/// game controller and its level parents, the sound manager, the services bridge, and the screens from their
/// files: the interface canvas (<see cref="InterfacePath"/>: the in-level controls and the two result popups,
/// hidden) and the win celebration under the "Game" entity (<see cref="WinEffectsPath"/>).
/// </summary>
public static class GameSetup
{
    /// <summary>The interface canvas with its screen controller, the in-level controls and the result popups.</summary>
    public const string InterfacePath = "Screens/UI";
    /// <summary>The bursts of sparks and glowing motes of a win, world particles that wait switched off.</summary>
    public const string WinEffectsPath = "Screens/WinEffects";

    /// <summary>The win snapshot's rig: the holder of the capture copy, the capture camera and the capture canvas.</summary>
    public const string CapturePath = "Screens/Capture";
    public const string CaptureHolderName = "Capture";
    public const string CaptureCanvasName = "CaptureCanvas";

    /// <summary>The frame-rate meter, shown when the settings say so.</summary>
    public const string FpsDisplayPath = "Screens/FPSDisplay";

    /// <param name="services">The outside services; left out, the shipped service settings, the video card and no analytics.</param>
    public static GameController Create(Scene scene, ContentLoader loader, SoundBank? bank = null, GameServices? services = null)
    {
        bank ??= SoundBank.Shared;
        services ??= new GameServices { Settings = ServiceSettings.Load(loader.RootDir, null) };
        bank.AttachTo(loader);
        GameController controller = null!;
        scene.Batch(() =>
        {
            var camEntity = scene.CreateEntity("Main Camera");
            camEntity.LocalPosition = new Vector3(0, 0, -10);
            var cam = camEntity.AddComponent<Camera>();
            cam.isMain = true;
            cam.orthographicSize = 6.4f;
            cam.background = new Color(0.12f, 0.11f, 0.24f, 1f);

            var backdrop = scene.CreateEntity("Backdrop");
            var bg = backdrop.AddComponent<SpriteRenderer>();
            bg.sprite = LevelContent.DefaultBackdrop;
            bg.order = -100;

            var game = scene.CreateEntity("Game");
            var levelParent = scene.CreateEntity("Levels", game);
            controller = game.AddComponent<GameController>();
            controller.levelParent = levelParent;
            controller.backdrop = bg;
            // the snapshot's corner of the world: the capture copy's holder, its camera and its framing canvas
            var captureRig = loader.Instantiate(CapturePath, game);
            controller.captureParent = captureRig.Find(CaptureHolderName);
            controller.imageCapturing = captureRig.GetComponent<ImageCapturing>();
            if (controller.imageCapturing is { } capturing)
            {
                capturing.shareSheet = services.ShareSheet;
                capturing.cacheFolder = services.CacheFolder;
            }
            controller.contentLoader = loader;
            CutVisuals.Attach(controller, game, loader);
            // the win celebration is in the world, seen through the popup's frame
            var winEffects = loader.Instantiate(WinEffectsPath, game);

            var ui = ConnectScreens(loader.Instantiate(InterfacePath, scene.Root), levelParent, winEffects);
            controller.canvasScaler = ui.GetComponent<CanvasScaler>();
            // the snapshot's frame is drawn by the capture camera, so the capture canvas is the rig's
            ui.captureCanvasObj = captureRig.Find(CaptureCanvasName);
            UIController.instance ??= ui;

            // after the screens in the tree, the bridge last: a request made by a button of this frame is shown in this
            // frame's ads drain, and a reward reported there reaches the bridge's drain in the same frame
            var showAds = scene.CreateEntity("ShowAds").AddComponent<ShowAds>();
            var bridge = scene.CreateEntity("Bridge").AddComponent<Bridge>();
            Bridge.instance ??= bridge;
            var cross = CreateCrossPromotion(scene, loader, services);
            if (services.CrossPromotion is null) services = services.With(cross);
            // after the cross-promotion, which the remote list is handed to
            var control = scene.CreateEntity("ServiceControl").AddComponent<ServiceControl>();
            control.remoteConfig = services.RemoteConfig;
            control.messaging = services.Messaging;
            control.dependencyCheck = services.DependencyCheck;
            ConnectServices(showAds, bridge, ui, services);
            loader.Instantiate(FpsDisplayPath, scene.Root);
        });
        SoundSetup.CreateSoundManager(scene, bank);
        return controller;
    }

    /// <summary>The cross-promotion controller, with its templates from the game's content and the settings' download timeout.</summary>
    private static ZEcrossinstall CreateCrossPromotion(Scene scene, ContentLoader loader, GameServices services)
    {
        var entity = scene.CreateEntity("ZEcrossinstall");
        var cross = entity.AddComponent<ZEcrossinstall>();
        cross.contentLoader = loader;
        cross.downloadTimeout = TimeSpan.FromSeconds(services.Settings.DownloadSeconds);
        cross.downloadMaxBytes = services.Settings.VideoMaxBytes;
        return cross;
    }

    /// <summary>
    /// The bridge and the ads component get their services; the video card of the screens is the rewarded video
    /// unless another was given, and a show it cannot serve opens the loading popup.
    /// </summary>
    private static void ConnectServices(ShowAds showAds, Bridge bridge, UIController ui, GameServices services)
    {
        bridge.analytics = services.Analytics;
        bridge.urlOpener = services.Urls;
        bridge.crossPromotion = services.CrossPromotion;
        bridge.settings = services.Settings;
        var card = ui.GetComponentInChildren<VideoCard>(includeInactive: true);
        if (card is not null)
        {
            card.seconds = services.Settings.VideoSeconds;
            card.noFill = services.Settings.VideoNoFill;
        }
        showAds.loadingPopup = ui.GetComponentInChildren<LoadingAdsPopup>(includeInactive: true);
        showAds.Connect(services.Ads ?? card, services.Social ?? new DesktopSocial());
        if (showAds.ads is null) Log.Warn("services: the screens have no video card and no video service was given: rewards never come");
    }

    /// <summary>
    /// Connects the screens to what lies outside their files: both popups move the level under
    /// <paramref name="levelParent"/> into their frame, and the win popup plays the effects under <paramref name="winEffects"/>.
    /// </summary>
    private static UIController ConnectScreens(Entity uiRoot, Entity levelParent, Entity winEffects)
    {
        var ui = uiRoot.GetComponent<UIController>()
                 ?? throw new TemplateException(InterfacePath, uiRoot.Name, null, "the interface root has no UIController");
        if (ui.winPopup.Exists())
        {
            ui.winPopup.levelPlay = levelParent;
            foreach (var fx in winEffects.Children)
                if (fx.GetComponent<ParticleEffect>() is { } effect) ui.winPopup.fxWin.Add(effect);
        }
        if (ui.losePopup.Exists()) ui.losePopup.levelPlay = levelParent;
        return ui;
    }
}
