using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Builds the game's scene at start-up: the main camera with the dusk backdrop, the "Game" entity with the
/// game controller and its level parents, the sound manager, the interface canvas with the in-level
/// controls and the two result popups (hidden), and the services bridge.
/// </summary>
public static class GameSetup
{
    public static GameController Create(Scene scene, ContentLoader loader, SoundBank? bank = null)
    {
        bank ??= SoundBank.Shared;
        if (!loader.AssetResolvers.Contains(bank.Resolve)) bank.AttachTo(loader);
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
            bg.sprite = "background";
            bg.order = -100;

            var game = scene.CreateEntity("Game");
            var levelParent = scene.CreateEntity("Levels", game);
            var captureParent = scene.CreateEntity("Capture", game);
            captureParent.SetActive(false);
            controller = game.AddComponent<GameController>();
            controller.levelParent = levelParent;
            controller.captureParent = captureParent;
            controller.contentLoader = loader;
            CutVisuals.Attach(controller, game, loader);

            var bridge = scene.CreateEntity("Bridge").AddComponent<Bridge>();
            Bridge.instance ??= bridge;

            var ui = BuildInterface(scene, out var scaler);
            controller.canvasScaler = scaler;
            UIController.instance ??= ui;
        });
        SoundSetup.CreateSoundManager(scene, bank);
        return controller;
    }

    private static UIController BuildInterface(Scene scene, out CanvasScaler scaler)
    {
        var root = scene.CreateEntity("UI");
        root.AddComponent<Canvas>();
        scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.matchWidthOrHeight = 1f;
        var ui = root.AddComponent<UIController>();

        // in-level controls: back at the top left, hint and skip at the top right, the level name between
        var playEntity = Element(scene, "GamePlay", root).Stretch().Entity;
        var play = playEntity.AddComponent<GamePlay>();
        play.btnBack = RoundButton(scene, playEntity, "BtnBack", "btn_back", new Vector2(0, 1), new Vector2(80, -80));
        play.btnHint = RoundButton(scene, playEntity, "BtnHint", "btn_hint", new Vector2(1, 1), new Vector2(-210, -80));
        play.btnSkip = RoundButton(scene, playEntity, "BtnSkip", "btn_skip", new Vector2(1, 1), new Vector2(-80, -80));
        var nameRect = Element(scene, "LevelName", playEntity);
        nameRect.Place(new Vector2(0.5f, 1), new Vector2(300, 90), new Vector2(-40, -80), new Vector2(0.5f, 0.5f));
        play.levelName = nameRect.Entity.AddComponent<Label>();
        play.levelName.text = "Level 1";
        play.levelName.fontSize = 44;
        play.levelName.bold = true;
        play.levelName.shadow = true;
        play.levelName.color = new Color(1f, 0.93f, 0.8f, 1f);
        ui.gamePlay = play;

        ui.winPopup = Popup(scene, root, "WinPopup", "Lantern lit!").AddComponent<WinPopup>();
        ui.losePopup = Popup(scene, root, "LosePopup", "Try again").AddComponent<LosePopup>();
        return ui;
    }

    private static RectTransform Element(Scene scene, string name, Entity parent) =>
        scene.CreateEntity(name, parent).AddComponent<RectTransform>();

    private static Button RoundButton(Scene scene, Entity parent, string name, string sprite, Vector2 anchor, Vector2 pos)
    {
        var rt = Element(scene, name, parent);
        rt.Place(anchor, new Vector2(112, 112), pos, new Vector2(0.5f, 0.5f));
        var img = rt.Entity.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        var b = rt.Entity.AddComponent<Button>();
        b.targetGraphic = img;
        return b;
    }

    /// <summary>A hidden full-screen popup: a dimmed backdrop, a panel and a title.</summary>
    private static Entity Popup(Scene scene, Entity parent, string name, string title)
    {
        var rt = Element(scene, name, parent).Stretch();
        var e = rt.Entity;
        e.AddComponent<CanvasGroup>();
        var dim = e.AddComponent<Image>();
        dim.color = new Color(0.05f, 0.04f, 0.12f, 0.6f);
        var panel = Element(scene, "Panel", e);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 560), Vector2.Zero, new Vector2(0.5f, 0.5f));
        panel.Entity.AddComponent<Image>().sprite = "panel";
        var titleRect = Element(scene, "Title", panel.Entity);
        titleRect.Place(new Vector2(0.5f, 1f), new Vector2(520, 120), new Vector2(0, -110), new Vector2(0.5f, 0.5f));
        var label = titleRect.Entity.AddComponent<Label>();
        label.text = title;
        label.fontSize = 60;
        label.bold = true;
        label.color = new Color(0.36f, 0.22f, 0.14f, 1f);
        e.SetActive(false);
        return e;
    }
}
