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

            var ui = BuildInterface(scene, levelParent, game, out var scaler);
            controller.canvasScaler = scaler;
            UIController.instance ??= ui;
        });
        SoundSetup.CreateSoundManager(scene, bank);
        return controller;
    }

    private static UIController BuildInterface(Scene scene, Entity levelParent, Entity fxParent, out CanvasScaler scaler)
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
        play.btnBack.onClick.AddListener(play.OnClickSelectLevel);
        play.btnHint.onClick.AddListener(play.OnClickWatchHintVideo);
        play.btnSkip.onClick.AddListener(play.OnClickSkipLevel);
        var nameRect = Element(scene, "LevelName", playEntity);
        nameRect.Place(new Vector2(0.5f, 1), new Vector2(300, 90), new Vector2(-40, -80), new Vector2(0.5f, 0.5f));
        play.levelName = nameRect.Entity.AddComponent<Label>();
        play.levelName.text = "Level 1";
        play.levelName.fontSize = 44;
        play.levelName.bold = true;
        play.levelName.shadow = true;
        play.levelName.color = new Color(1f, 0.93f, 0.8f, 1f);
        ui.gamePlay = play;

        var win = Popup<WinPopup>(scene, root, "WinPopup", levelParent, stars: true);
        win.OnClick(0, win.OnClickReplayLevel);
        win.OnClick(1, win.OnClickNextLevel);
        win.fxWin.AddRange(WinEffects(scene, fxParent));
        ui.winPopup = win;
        var lose = Popup<LosePopup>(scene, root, "LosePopup", levelParent, stars: false, nextSprite: "btn_video");
        lose.OnClick(0, lose.OnClickReplayLevel);
        lose.OnClick(1, lose.OnClickNextLevel);
        ui.losePopup = lose;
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

    // The result popups, in canvas units from the screen's centre: the finished level, shrunk to half, shows
    // through a frame; a card with the title above it, a card with the buttons below.
    private static readonly Vector2 FrameSize = new(388, 660);
    private static readonly Vector2 FrameCentre = new(0, 10);
    private const float FrameBorder = 12f;
    private static readonly Color Dim = new(0.05f, 0.04f, 0.12f, 0.72f);

    /// <summary>
    /// A hidden full-screen popup: a dimmed screen with a window where the finished level shows, the title card,
    /// and replay and next buttons in a row that grow in one after the other.
    /// </summary>
    private static T Popup<T>(Scene scene, Entity parent, string name, Entity levelParent, bool stars,
        string nextSprite = "btn_next") where T : ResultPopup, new()
    {
        var e = Element(scene, name, parent).Stretch().Entity;
        var popup = e.AddComponent<T>();
        var body = Element(scene, "Container", e).Stretch();
        popup.container = body.Entity.AddComponent<CanvasGroup>();
        popup.container.alpha = 0f;
        popup.levelPlay = levelParent;

        var c = FrameCentre;
        var half = FrameSize * 0.5f;
        float top = c.Y + half.Y, bottom = c.Y - half.Y, left = c.X - half.X, right = c.X + half.X;
        // the dim leaves the frame open
        DimStrip(scene, body.Entity, "DimTop", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0),
            new Vector2(0, top), new Vector2(0, -top));
        DimStrip(scene, body.Entity, "DimBottom", new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0.5f, 1),
            new Vector2(0, bottom), new Vector2(0, bottom));
        DimStrip(scene, body.Entity, "DimLeft", new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f),
            new Vector2(left, c.Y), new Vector2(left, FrameSize.Y));
        DimStrip(scene, body.Entity, "DimRight", new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f),
            new Vector2(right, c.Y), new Vector2(-right, FrameSize.Y));

        // the frame: dark wood with a brass line inside
        float b = FrameBorder;
        Bar(scene, body.Entity, new Vector2(c.X, top + b / 2), new Vector2(FrameSize.X + 2 * b, b));
        Bar(scene, body.Entity, new Vector2(c.X, bottom - b / 2), new Vector2(FrameSize.X + 2 * b, b));
        Bar(scene, body.Entity, new Vector2(left - b / 2, c.Y), new Vector2(b, FrameSize.Y));
        Bar(scene, body.Entity, new Vector2(right + b / 2, c.Y), new Vector2(b, FrameSize.Y));
        var show = Element(scene, "RootShowLevel", body.Entity);
        show.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, c, new Vector2(0.5f, 0.5f));
        popup.rootShowLevel = show.Entity;

        // title card above the frame
        var titleCard = Element(scene, "TitleCard", body.Entity);
        titleCard.Place(new Vector2(0.5f, 0.5f), new Vector2(580, 170), new Vector2(0, top + 88), new Vector2(0.5f, 0.5f));
        titleCard.Entity.AddComponent<Image>().sprite = "panel";
        var titleRect = Element(scene, "Title", titleCard.Entity);
        titleRect.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 90), new Vector2(0, stars ? -16 : 0), new Vector2(0.5f, 0.5f));
        var label = titleRect.Entity.AddComponent<Label>();
        label.text = popup.tittleRandoms.Length > 0 ? popup.tittleRandoms[0] : name;
        label.fontSize = 50;
        label.bold = true;
        label.color = new Color(0.36f, 0.22f, 0.14f, 1f);
        popup.tittleText = label;
        if (stars)
        {
            for (int i = 0; i < 3; i++)
            {
                var star = Element(scene, "Star" + i, titleCard.Entity);
                float size = i == 1 ? 96 : 76;
                star.Place(new Vector2(0.5f, 1f), new Vector2(size, size), new Vector2((i - 1) * 96, i == 1 ? 6 : -8), new Vector2(0.5f, 0.5f));
                var img = star.Entity.AddComponent<Image>();
                img.sprite = "star";
                img.preserveAspect = true;
            }
        }

        // button card below the frame: replay, then next, grown in one after the other
        var buttonCard = Element(scene, "ButtonCard", body.Entity);
        buttonCard.Place(new Vector2(0.5f, 0.5f), new Vector2(440, 180), new Vector2(0, bottom - 92), new Vector2(0.5f, 0.5f));
        buttonCard.Entity.AddComponent<Image>().sprite = "panel";
        var replay = RoundButton(scene, buttonCard.Entity, "BtnReplay", "btn_replay", new Vector2(0.5f, 0.5f), new Vector2(-95, 4));
        var next = RoundButton(scene, buttonCard.Entity, "BtnNext", nextSprite, new Vector2(0.5f, 0.5f), new Vector2(95, 4));
        foreach (var btn in new[] { replay, next })
        {
            btn.Entity.GetComponent<RectTransform>()!.sizeDelta = new Vector2(136, 136);
            btn.Entity.LocalScale = Vector3.Zero;
        }
        popup.buttonNext = next;
        popup.listButton.Add(replay.Entity);
        popup.listButton.Add(next.Entity);
        for (int i = 0; i < popup.listButton.Count; i++)
        {
            var grow = popup.listButton[i]!.AddComponent<TweenAnimation>();
            grow.id = ResultPopup.DisplayTweenId;
            grow.property = TweenProperty.Scale;
            grow.from = Vector3.Zero;
            grow.to = Vector3.One;
            grow.duration = 0.35f;
            grow.delay = 0.25f + 0.12f * i;
            grow.ease = EaseType.OutBack;
        }

        e.SetActive(false);
        return popup;
    }

    /// <summary>Binds a click of the popup's button <paramref name="index"/> (in <see cref="ResultPopup.listButton"/>) to an action.</summary>
    private static void OnClick(this ResultPopup popup, int index, Action action) =>
        popup.listButton[index]!.GetComponent<Button>()!.onClick.AddListener(action);

    private static void DimStrip(Scene scene, Entity parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = Element(scene, name, parent);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = sizeDelta;
        rt.Entity.AddComponent<Image>().color = Dim;
    }

    private static void Bar(Scene scene, Entity parent, Vector2 centre, Vector2 size)
    {
        var rt = Element(scene, "FrameBar", parent);
        rt.Place(new Vector2(0.5f, 0.5f), size, centre, new Vector2(0.5f, 0.5f));
        rt.Entity.AddComponent<Image>().color = Art.Palette.WoodDark;
        var line = Element(scene, "Line", rt.Entity).Stretch(3);
        line.Entity.AddComponent<Image>().color = Art.Palette.Brass;
    }

    /// <summary>The celebration of a win: bursts of sparks and glowing motes around the framed level (in the world, seen through the frame).</summary>
    private static List<ParticleEffect?> WinEffects(Scene scene, Entity parent)
    {
        var holder = scene.CreateEntity("WinEffects", parent);
        var list = new List<ParticleEffect?>();
        foreach (var (pos, preset, color, duration) in new[]
        {
            (new Vector2(-1.2f, 2.2f), "sparks", new Color(1f, 0.82f, 0.4f, 1f), 1.0f),
            (new Vector2(1.2f, 2.2f), "sparks", new Color(1f, 0.7f, 0.35f, 1f), 1.0f),
            (new Vector2(0f, -1.5f), "glow", new Color(1f, 0.9f, 0.6f, 1f), 2.0f),
        })
        {
            var e = scene.CreateEntity("FxWin", holder);
            e.LocalPosition = new Vector3(pos, 0);
            var fx = e.AddComponent<ParticleEffect>();
            fx.preset = preset;
            fx.color = color;
            fx.duration = duration;
            fx.order = 80;
            e.SetActive(false);
            list.Add(fx);
        }
        return list;
    }
}
