using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// What the win and lose popups share: the fields set in the screen tree, the opening steps common to both,
/// the closing, and the saved-progress advance.
/// </summary>
public abstract class ResultPopup : Component
{
    /// <summary>The id of the appearance tween each popup button carries.</summary>
    public const string DisplayTweenId = "Display";
    /// <summary>How long the next button ignores presses after the popup opens.</summary>
    public const float NextLockTime = 1f;
    /// <summary>How long the body fades in and the finished level moves into its frame.</summary>
    public const float ShowTime = 0.5f;
    /// <summary>The scale of the finished level in the popup's frame.</summary>
    public const float ShowScale = 0.5f;

    public CanvasGroup? container;
    public Entity? levelPlay;
    public Entity? rootShowLevel;
    public Label? tittleText;
    public Button? buttonNext;
    public List<Entity?> listButton = new();
    /// <summary>One line saying that a level could not be opened; hidden while there is nothing to say.</summary>
    public Label? errorText;

    /// <summary>The line shown when the loader refuses level {0}.</summary>
    public const string RefusedFormat = "Level {0} could not be opened";

    /// <summary>The six titles, one picked at random on each opening.</summary>
    [NotSerialized] public string[] tittleRandoms = Array.Empty<string>();

    /// <summary>Where the title picks come from (a seeded one in tests).</summary>
    [NotSerialized] public Random random = new();

    /// <summary>The running move and scale of the finished level, if any.</summary>
    [NotSerialized] public Tween? moveTween, scaleTween;

    protected static GameController? Game => GameController.instance;
    protected static UIController? UI => UIController.instance;

    /// <summary>Restarts the appearance tween of every popup button, in list order.</summary>
    protected void RestartButtons()
    {
        foreach (var b in listButton)
        {
            if (!b.Exists()) continue;
            foreach (var t in b.GetComponents<TweenAnimation>())
                if (t.id == DisplayTweenId) t.Restart();
        }
    }

    /// <summary>The next button ignores presses for a second (the delay goes with the popup).</summary>
    protected void LockNextForAWhile()
    {
        if (!buttonNext.Exists()) return;
        buttonNext.interactable = false;
        var b = buttonNext;
        TaskUtil.Delay(this, () => { if (b.Exists()) b.interactable = true; }, NextLockTime);
    }

    protected void PickTitle()
    {
        if (tittleRandoms.Length == 0 || !tittleText.Exists()) return;
        tittleText.text = tittleRandoms[random.Next(tittleRandoms.Length)];
    }

    protected void FadeIn()
    {
        if (container.Exists()) Scene.Tweens.Alpha(container, 1f, ShowTime);
    }

    /// <summary>Moves the level just played into the popup's frame and shrinks it; <paramref name="onScaled"/> runs when the shrinking ends.</summary>
    protected void ShowLevel(Action? onScaled)
    {
        moveTween = scaleTween = null;
        if (!levelPlay.Exists()) { onScaled?.Invoke(); return; }
        var level = levelPlay.Children.FirstOrDefault(c => !c.IsRemoved);
        if (level is null) { onScaled?.Invoke(); return; }
        HoldStill(level);
        var target = ShowPoint();
        moveTween = Scene.Tweens.Position(level, new Vector3(target, level.Position.Z), ShowTime);
        scaleTween = Scene.Tweens.Scale(level, new Vector3(ShowScale), ShowTime);
        if (onScaled is not null) scaleTween.OnComplete(onScaled);
    }

    /// <summary>
    /// Makes the finished level a picture of how it ended, drawn only inside the frame. Its bodies leave the
    /// physics world: a simulated body keeps its size and its joints' lengths in world units, so a level shrunk
    /// while still simulated would hang its ropes apart in dashes, twice as long as the level around them. Bodies
    /// of entities still hidden are switched off too, so that nothing the level shows later starts falling. Its
    /// devices still move (a moving trap travels its track by hand, a lamp blinks), and nothing can change its
    /// outcome: it has one, and no shape of it is in the world.
    /// </summary>
    private void HoldStill(Entity level)
    {
        if (level.GetComponent<LevelContent>() is { } content) content.framed = true;
        foreach (var body in level.GetComponentsInChildren<Body2D>(includeInactive: true)) body.Enabled = false;
        // and its shapes: a shape left without its body would stand in the world as a still shape of its own, made
        // again every frame of the shrink that follows
        foreach (var shape in level.GetComponentsInChildren<Collider2D>(includeInactive: true)) shape.Enabled = false;
        if (!rootShowLevel.Exists()) return;
        var clip = level.GetComponent<DrawClip>() ?? level.AddComponent<DrawClip>();
        clip.element = rootShowLevel;
    }

    /// <summary>
    /// The world point under <see cref="rootShowLevel"/>: an interface element is taken from its canvas to the screen
    /// and through the main camera into the world; a plain entity gives its own position.
    /// </summary>
    public Vector2 ShowPoint()
    {
        if (!rootShowLevel.Exists()) return Vector2.Zero;
        var e = rootShowLevel;
        if (e.GetComponent<RectTransform>() is not null)
        {
            var frame = UILayout.FrameOf(e);
            var cam = Scene.MainCamera;
            if (frame.Canvas is not null && cam.Exists())
            {
                var onCanvas = Vector2.Transform(Vector2.Zero, frame.ToCanvas);
                var onSurface = Vector2.Transform(onCanvas, frame.Canvas.CanvasToSurface);
                return cam.ScreenToWorld(onSurface);
            }
        }
        return new Vector2(e.Position.X, e.Position.Y);
    }

    /// <summary>
    /// Says that level <paramref name="id"/> could not be opened and takes the next button away: the way on is shut,
    /// the way back (replay) stays.
    /// </summary>
    public void ShowRefused(int id)
    {
        if (errorText.Exists())
        {
            errorText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RefusedFormat, id);
            errorText.Entity.SetActive(true);
        }
        if (buttonNext.Exists()) buttonNext.Entity.SetActive(false);
    }

    /// <summary>Hides the refusal line and gives the next button back.</summary>
    protected void ClearRefused()
    {
        if (errorText.Exists())
        {
            errorText.text = "";
            errorText.Entity.SetActive(false);
        }
        if (buttonNext.Exists()) buttonNext.Entity.SetActive(true);
    }

    /// <summary>Hides the popup at once and resets its look, so that the next opening plays the same appearance.</summary>
    public virtual void OnClose()
    {
        ClearRefused();
        if (container.Exists()) container.alpha = 0f;
        foreach (var b in listButton)
            if (b.Exists()) b.LocalScale = Vector3.Zero;
        Entity.SetActive(false);
    }

    /// <summary>
    /// Goes on to <see cref="GameController.currentLevelID"/>. Past the last level, or past the last level that ships,
    /// the game starts over: the current level becomes 1 (saved) and the level list opens at its first row. The
    /// popup closes once the level has loaded; a level the loader refuses leaves the popup open with its line and
    /// the way back.
    /// </summary>
    protected bool GoOn(GameController game)
    {
        bool pastTheEnd = game.currentLevelID == SectionSettings.TotalLevel && !game.playBeforeLastLevel;
        if (!pastTheEnd && !game.HasLevel(game.currentLevelID))
        {
            Log.Warn($"level {game.currentLevelID} is not there yet: back to the level list at level 1");
            pastTheEnd = true;
        }
        if (pastTheEnd)
        {
            OnClose();
            game.WrapToFirstLevel();
            OpenList(scrollToFirst: true);
            return true;
        }
        if (!game.LoadLevel(game.currentLevelID))
        {
            ShowRefused(game.currentLevelID);
            return false;
        }
        OnClose();
        OpenGamePlay();
        return true;
    }

    /// <summary>Home: the level goes, the level list opens at the current level's row, the menu music plays.</summary>
    public void OnClickHome() => Fade(() =>
    {
        if (Game.Exists()) Game.DestroyLevel();
        OnClose();
        OpenList(scrollToFirst: false);
        var sound = SoundManager.instance;
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicMainMenu);
    });

    protected static void OpenList(bool scrollToFirst)
    {
        var ui = UI;
        if (!ui.Exists()) return;
        if (ui.listLevel.Exists()) { ui.listLevel.OnOpen(scrollToFirst, false); return; }
        // no list in this screen tree: nothing is in play, and the menu (if any) is the way on
        LevelProgress.Of(ui.Scene).Stop();
        if (ui.gamePlay.Exists()) ui.gamePlay.Entity.SetActive(false);
        if (ui.menuObj.Exists()) ui.BackToMain();
    }

    protected static void OpenGamePlay()
    {
        var ui = UI;
        if (ui.Exists() && ui.gamePlay.Exists()) ui.gamePlay.OnOpen();
    }

    protected static void Fade(Action action)
    {
        var ui = UI;
        if (ui.Exists()) ui.StartFadeScreen(action);
        else action();
    }
}
