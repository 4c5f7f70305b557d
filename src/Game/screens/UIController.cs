using System.Collections;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The screen controller: the screen state, the screens (main menu, level list, in-level controls, popups), the
/// choice of the first screen, the main menu with its settings group, and the two screen-wide effects: the fade
/// screen that covers every change of screen and the dimming panel behind popups.
/// </summary>
public class UIController : Component
{
    public enum State { None = 0, Play = 1 }

    /// <summary>How long the fade screen takes to cover the screen, and again to uncover it.</summary>
    public const float FadeTime = 0.45f;
    /// <summary>How long the settings button ignores presses after each move of its group.</summary>
    public const float SettingLockTime = 0.5f;
    /// <summary>How long after the first screen the cross-promotion panel is asked for.</summary>
    public const float CrossAdsDelay = 0.5f;
    public const string TweenIn = "In", TweenOut = "Out";
    /// <summary>The level whose saved resumption opens the level list at start.</summary>
    public const int ListAtStartLevel = 80;

    /// <summary>The first screen controller made in the scene being run; a later one leaves it in place.</summary>
    public static UIController? instance
    {
        get => Singleton.Current<UIController>();
        set => Singleton.Set(value);
    }

    /// <summary>Whether a level is in play: the game's <see cref="LevelProgress"/> holds it and guards its one outcome.</summary>
    public State currentState
    {
        get => LevelProgress.Of(Scene).State;
        set => LevelProgress.Of(Scene).Set(value);
    }
    public ListLevel? listLevel;
    public WinPopup? winPopup;
    public LosePopup? losePopup;
    public Entity? hintObj;
    public Entity? captureCanvasObj;
    public Image? panelPopup;
    public Entity? menuObj;
    public Image? fadeScreen;
    public GamePlay? gamePlay;
    public List<Entity?> listSettingButton = new();
    public Image? soundImage;
    public string soundEnableSprite = "btn_sound_on";
    public string soundDisableSprite = "btn_sound_off";
    /// <summary>The line on the main menu asking whether to quit (the desktop's Esc); hidden until asked.</summary>
    public Entity? quitPrompt;
    /// <summary>The place on the main menu where the cross-promotion panel shows.</summary>
    public RectTransform? crossAdsContainer;
    [NotSerialized] public bool settingGroupShowing;
    [NotSerialized] public bool isPlaySettingAnim;

    /// <summary>Whether the first run chooses the first screen; off (a level check, a test), the main menu hides and nothing else changes.</summary>
    public bool chooseFirstScreen = true;
    /// <summary>A level to start straight in, whatever the saved first-run state says (the developer's --level); 0: none.</summary>
    [NotSerialized] public int startLevel;

    /// <summary>The main menu is up, with no level list or level over it.</summary>
    public bool MenuShowing => menuObj.Exists() && menuObj.ActiveSelf;

    private static SoundManager? Sound => SoundManager.instance;
    private static GameController? Game => GameController.instance;

    protected override void Awake()
    {
        Singleton.Claim(this, SingletonRule.KeepFirst);
        Scene.TargetFrameRate = 60;
        // the badge is drawn on the overlay's hint button, so the overlay's file holds it
        if (!hintObj.Exists() && gamePlay.Exists()) hintObj = gamePlay.hintBadge;
        if (!hintObj.Exists()) Log.Warn("the in-level controls have no hint badge: showing and hiding it does nothing");
    }

    protected override void Start()
    {
        UpdateSoundState();
        if (!chooseFirstScreen) { HideMainMenu(); return; } // whoever turned the choice off chooses what shows
        // a controller without screens (a test's bare controller) has nothing to choose between
        if (!menuObj.Exists() && !gamePlay.Exists() && !listLevel.Exists()) return;
        ChooseFirstScreen();
        TaskUtil.Delay(this, ShowCrossAds, CrossAdsDelay);
    }

    /// <summary>
    /// The first screen: the very first start drops the player into the resumed level with no menu and no fade; a
    /// run resumed at level 80 opens the level list at its first row; any other run shows the main menu. A level
    /// asked for by the developer starts straight away.
    /// </summary>
    private void ChooseFirstScreen()
    {
        var game = Game;
        var sound = Sound;
        if (startLevel > 0 || SectionSettings.FirstOpen)
        {
            if (startLevel <= 0) SectionSettings.FirstOpen = false;
            HideMainMenu();
            if (gamePlay.Exists()) gamePlay.OnOpen();
            if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicGamePlay);
            if (game.Exists()) StartLevelAtStart(game, startLevel > 0 ? startLevel : game.ResumeLevel());
            return;
        }
        if (game.Exists() && game.currentLevelID == ListAtStartLevel && listLevel.Exists())
        {
            listLevel.OnOpen(true, false);
            if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicSelectLevel);
            HideMainMenu();
            return;
        }
        if (menuObj.Exists()) menuObj.SetActive(true);
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicMainMenu);
    }

    private void StartLevelAtStart(GameController game, int id)
    {
        Log.Info($"starting level {id}");
        if (game.LoadLevel(id)) return;
        if (id != 1)
        {
            Log.Warn($"level {id} could not be started: starting level 1");
            if (game.LoadLevel(1)) return;
        }
        // nothing to play: the main menu is the way on
        if (gamePlay.Exists()) gamePlay.OnClose();
        if (menuObj.Exists()) menuObj.SetActive(true);
    }

    // ---- the fade screen ----

    /// <summary>
    /// Covers the screen over <see cref="FadeTime"/> seconds, then starts uncovering it and runs
    /// <paramref name="callback"/>, at the moment the screen is covered. Without a fade screen the callback runs at once.
    /// </summary>
    public virtual void StartFadeScreen(Action? callback)
    {
        if (!fadeScreen.Exists()) { callback?.Invoke(); return; }
        // one change of screen at a time: two buttons pressed within one fade would each swap the screen
        if (Covering) { Log.Info("a change of screen is already under way: this one is dropped"); return; }
        fadeScreen.Entity.SetActive(true);
        fadeScreen.raycastTarget = true; // nothing is pressed while the screen is being covered
        // covering again while the last change is still being uncovered: the uncovering stops where it is, so
        // its end cannot switch the fade screen off under the new cover
        uncovering?.Kill();
        uncovering = null;
        coveringFades++;
        Scene.Tweens.Alpha(fadeScreen, 1f, FadeTime).SetEase(EaseType.InBack).SetOwner(Entity).OnComplete(() =>
        {
            coveringFades--;
            EndFadeScreen();
            callback?.Invoke();
        });
    }

    /// <summary>A fade is on its way to cover the screen: a change of screen is under way.</summary>
    public bool Covering => coveringFades > 0;
    [NotSerialized] private int coveringFades;
    [NotSerialized] private Tween? uncovering;

    /// <summary>Uncovers the screen over <see cref="FadeTime"/> seconds and then switches the fade screen off.</summary>
    public void EndFadeScreen()
    {
        if (!fadeScreen.Exists()) return;
        var fade = fadeScreen;
        if (coveringFades > 0) return; // another cover is on its way: that one uncovers when it is done
        fade.raycastTarget = false; // the new screen answers while it is uncovered
        uncovering?.Kill();
        uncovering = Scene.Tweens.Alpha(fade, 0f, FadeTime).SetEase(EaseType.OutBack).SetOwner(Entity)
            .OnComplete(() => { if (fade.Exists() && coveringFades == 0) fade.Entity.SetActive(false); });
    }

    // ---- the main menu ----

    public void OnPlayButtonClick()
    {
        if (Covering || !MenuShowing) return; // another change of screen is under way
        var sound = Sound;
        if (sound.Exists()) sound.PlayAudioClip(sound.playButton);
        StartFadeScreen(() =>
        {
            var game = Game;
            if (game.Exists() && !LoadFromMenu(game, SectionSettings.LastLevel)) return;
            HideMainMenu();
            if (gamePlay.Exists()) gamePlay.OnOpen();
        });
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicGamePlay);
        HideCrossAds();
    }

    /// <summary>The highest open level; progress ahead of the levels shipped plays level 1; a refused level keeps the menu.</summary>
    private bool LoadFromMenu(GameController game, int id)
    {
        if (!game.HasLevel(id))
        {
            Log.Warn($"level {id} is not there yet: starting level 1");
            id = 1;
        }
        if (game.LoadLevel(id)) return true;
        var sound = Sound;
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicMainMenu);
        return false;
    }

    public void OnClickSelectLevel()
    {
        if (Covering || !MenuShowing) return; // another change of screen is under way
        StartFadeScreen(() =>
        {
            HideMainMenu();
            if (listLevel.Exists()) listLevel.OnOpen(false, true);
        });
        var sound = Sound;
        if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicSelectLevel);
        HideCrossAds();
    }

    /// <summary>Back on the main menu, while the screen is covered: the settings collapsed, no level left.</summary>
    public void BackToMain()
    {
        if (menuObj.Exists()) menuObj.SetActive(true);
        HideQuitPrompt();
        ResetZoomSetting();
        if (Game.Exists()) Game.DestroyLevel();
        ShowCrossAds();
    }

    public void HideMainMenu()
    {
        HideQuitPrompt();
        if (menuObj.Exists()) menuObj.SetActive(false);
    }

    // ---- the settings group ----

    public void OnSettingButtonClick()
    {
        if (isPlaySettingAnim) return;
        var sound = Sound;
        if (sound.Exists()) sound.PlayAudioClip(sound.settingButton);
        if (settingGroupShowing) ZoomInSetting();
        else ZoomOutSetting();
    }

    public void ZoomOutSetting() => MoveSettings(true, TweenOut);
    public void ZoomInSetting() => MoveSettings(false, TweenIn);

    private void MoveSettings(bool showing, string tween)
    {
        settingGroupShowing = showing;
        isPlaySettingAnim = true;
        foreach (var b in listSettingButton)
        {
            if (!b.Exists()) continue;
            foreach (var t in b.GetComponents<TweenAnimation>())
                if (t.id == tween) t.Restart();
        }
        TaskUtil.Delay(this, () => isPlaySettingAnim = false, SettingLockTime);
    }

    public void ResetZoomSetting()
    {
        settingGroupShowing = false;
        isPlaySettingAnim = false;
        foreach (var b in listSettingButton)
        {
            if (!b.Exists()) continue;
            foreach (var t in b.GetComponents<TweenAnimation>()) t.current?.Kill();
            b.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Turns sound on or off, saves it, and starts the menu music or stops the music.</summary>
    public void OnSoundButtonClick() => ToggleSound(Sound.Exists() ? Sound.listMusicMainMenu : null);

    /// <summary>The sound button's work, starting <paramref name="music"/> when sound comes on.</summary>
    public void ToggleSound(List<AudioClip?>? music)
    {
        var sound = Sound;
        bool on = !(sound.Exists() ? sound.soundEnable : SectionSettings.SoundEnable);
        if (sound.Exists()) sound.soundEnable = on;
        if (!Prefs.SetBool(SectionSettings.SoundKey, on)) Log.Warn("the sound setting could not be saved: it holds for this run");
        SetSoundIcon(on);
        if (!sound.Exists()) return;
        if (on) sound.PlayBackgroundSound(music);
        else sound.StopBackgroundSound();
    }

    public void UpdateSoundState() => SetSoundIcon(Sound.Exists() ? Sound.soundEnable : SectionSettings.SoundEnable);

    private void SetSoundIcon(bool on)
    {
        if (soundImage.Exists()) soundImage.sprite = on ? soundEnableSprite : soundDisableSprite;
    }

    // ---- the desktop's quit question ----

    /// <summary>How long the quit question shows before it fades, and how long the fade takes.</summary>
    public const float QuitPromptSeconds = 3f, QuitPromptFadeSeconds = 0.5f;

    private Coroutine? _quitPromptFade;

    /// <summary>Whether the quit question is on the screen (a second Esc now quits).</summary>
    public bool QuitPromptShowing => quitPrompt.Exists() && quitPrompt.ActiveInHierarchy;

    /// <summary>
    /// The first Esc on the main menu asks; a second one, while the question shows, ends the run. The question fades
    /// away by itself after a few seconds, and an Esc after that asks again.
    /// </summary>
    public void AskToQuit()
    {
        if (QuitPromptShowing) { Log.Info("quit from the main menu"); Scene.RequestQuit(); return; }
        if (!quitPrompt.Exists()) { Scene.RequestQuit(); return; }
        StopCoroutine(_quitPromptFade);
        quitPrompt.SetActive(true);
        var group = quitPrompt.GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = 1f;
        _quitPromptFade = IsActiveAndEnabled ? StartCoroutine(FadeQuitPrompt(group)) : null;
    }

    private IEnumerator FadeQuitPrompt(CanvasGroup? group)
    {
        yield return new WaitForSeconds(QuitPromptSeconds);
        for (float t = 0; t < QuitPromptFadeSeconds; t += DeltaTime)
        {
            if (group.Exists()) group.alpha = 1f - t / QuitPromptFadeSeconds;
            yield return null;
        }
        _quitPromptFade = null;
        HideQuitPrompt();
    }

    public void HideQuitPrompt()
    {
        StopCoroutine(_quitPromptFade);
        _quitPromptFade = null;
        if (!quitPrompt.Exists()) return;
        quitPrompt.SetActive(false);
        if (quitPrompt.GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
    }

    // ---- the cross-promotion panel: asked of the services bridge, which hands it to the panel once there is one ----

    public void ShowCrossAds()
    {
        if (Bridge.instance.Exists() && crossAdsContainer.Exists()) Bridge.instance.ShowCrossAds(crossAdsContainer, CrossAdsEvent.ShowDelay);
    }

    public void HideCrossAds()
    {
        if (Bridge.instance.Exists()) Bridge.instance.HideCrossAds();
    }

    // ---- the dimming panel (the service popups ask for it) ----

    private Coroutine? _panelFade;

    /// <summary>Dims the screen to 190/255 over 0.2 s, from clear, in a straight line.</summary>
    public virtual void FadeInPanel() => FadePanel(190f / 255f, 0.2f, hideAfter: false);

    /// <summary>Dims the screen to 150/255 over 0.1 s, from clear, behind the video loading popup.</summary>
    public virtual void FadeInPanelForLoading() => FadePanel(150f / 255f, 0.1f, hideAfter: false);

    /// <summary>Clears the dimming over 0.2 s and then hides the panel.</summary>
    public virtual void FadeOutPanel() => FadePanel(0f, 0.2f, hideAfter: true);

    /// <summary>
    /// Runs one of the panel's fades, owned by the screen controller. A new fade takes over from one still running:
    /// left to run on, a fade-out's end would hide the panel under the popup that a later fade-in dims for.
    /// </summary>
    private void FadePanel(float alpha, float time, bool hideAfter)
    {
        if (!panelPopup.Exists()) return;
        StopCoroutine(_panelFade);
        _panelFade = null;
        var panel = panelPopup;
        if (hideAfter)
        {
            if (!IsActiveAndEnabled) { panel.Entity.SetActive(false); return; }
            _panelFade = StartCoroutine(FadeOut(panel, time, () => { if (panel.Exists()) panel.Entity.SetActive(false); }));
            return;
        }
        panel.Entity.SetActive(true);
        panel.Alpha = 0f;
        if (!IsActiveAndEnabled) { panel.Alpha = alpha; return; }
        _panelFade = StartCoroutine(FadeIn(alpha, panel, time, null));
    }

    /// <summary>The fade-in sequence, not started: a linear blend from alpha 0 to <paramref name="target"/>.</summary>
    public IEnumerator FadeIn(float target, Image image, float time, Callback? callback)
    {
        float t = 0;
        while (t < time)
        {
            if (image.Exists()) image.Alpha = target * t / time;
            t += DeltaTime;
            yield return null;
        }
        if (image.Exists()) image.Alpha = target;
        callback?.Invoke();
    }

    /// <summary>The fade-out sequence, not started: from the image's alpha now towards 0 (not forced to 0 at the end).</summary>
    public IEnumerator FadeOut(Image image, float time, Action? onComplete)
    {
        float a0 = image.Exists() ? image.Alpha : 0f;
        float u = 0;
        while (true)
        {
            if (image.Exists()) image.Alpha = a0 * (1 - u);
            yield return null;
            u += DeltaTime / Math.Max(time, 1e-4f);
            if (u >= 1) break;
        }
        onComplete?.Invoke();
    }
}
