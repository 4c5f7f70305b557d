using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's keys on the screens: Esc does what the current screen's back button does (on the main menu it asks
/// whether to quit, and a second Esc quits; a video, its loading card or the rate prompt over the screens closes first); M turns sound on or off as the sound button does; R plays the level
/// again, as the lose popup's replay does; Backspace (and Ctrl+Z) takes the level back to before its last gesture, as the
/// rewind button does. Keys wait while a fade covers the screen; while a video, its loading card
/// or the rate prompt is up, only Esc (which closes it) does anything. The keys are taken while the game's clock is
/// held under a video.
/// </summary>
public class ScreenKeys : Component
{
    public UIController? ui;

    protected override void Awake()
    {
        if (!ui.Exists()) ui = GetComponent<UIController>();
    }

    protected override bool KeepsRunningWhileHeld => true;

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.KeysPressed.Count == 0 || !ui.Exists()) return;
        foreach (var key in input.KeysPressed)
        {
            if (ServicePopupUp(ui)) { if (key == Key.Escape) CloseServicePopup(ui); continue; }
            if (key == Key.M) ToggleSound(ui);
            else if (ui.Covering) continue;
            else if (key == Key.Escape) Back(ui);
            else if (key == Key.R) Replay(ui);
            else if (key is Key.Backspace or Key.Undo) Rewind(ui);
        }
    }

    /// <summary>Takes the level in play back to just before its last gesture, as the rewind button does.</summary>
    private static void Rewind(UIController ui)
    {
        if (CurrentScreen(ui) == "play") LevelRewind.Of(ui.Scene).Request();
    }

    /// <summary>The screen the player is looking at now, top-most first.</summary>
    public static string CurrentScreen(UIController ui)
    {
        if (ui.winPopup.Exists() && ui.winPopup.Entity.ActiveSelf) return "win";
        if (ui.losePopup.Exists() && ui.losePopup.Entity.ActiveSelf) return "lose";
        if (ui.listLevel.Exists() && ui.listLevel.Showing) return "list";
        if (ui.gamePlay.Exists() && ui.gamePlay.Entity.ActiveSelf) return "play";
        if (ui.MenuShowing) return "menu";
        return "none";
    }

    private static void Back(UIController ui)
    {
        switch (CurrentScreen(ui))
        {
            case "win": ui.winPopup!.OnClickHome(); break;
            case "lose": ui.losePopup!.OnClickHome(); break;
            case "list": ui.listLevel!.OnClickBackToMainMenu(); break;
            case "play": ui.gamePlay!.OnClickSelectLevel(); break;
            case "menu": ui.AskToQuit(); break;
        }
    }

    /// <summary>A video, the video loading card or the rate prompt is up over the screens.</summary>
    public static bool ServicePopupUp(UIController ui) =>
        Up<VideoCard>(ui) is not null || Up<LoadingAdsPopup>(ui) is not null || Up<RatePopup>(ui) is not null;

    private static T? Up<T>(UIController ui) where T : Component =>
        ui.Entity.GetComponentInChildren<T>(includeInactive: true) is { } popup && popup.Entity.ActiveInHierarchy ? popup : null;

    /// <summary>A video, the video loading card or the rate prompt over the screens is closed first, as its own close button does.</summary>
    private static void CloseServicePopup(UIController ui)
    {
        if (Up<VideoCard>(ui) is { } video) video.OnClickClose();
        else if (Up<LoadingAdsPopup>(ui) is { } loading) loading.OnClose();
        else if (Up<RatePopup>(ui) is { } rate) rate.OnClose(); // not before it may be closed, as its button
    }

    private static void Replay(UIController ui)
    {
        switch (CurrentScreen(ui))
        {
            case "win": ui.winPopup!.OnClickReplayLevel(); break;
            case "lose": ui.losePopup!.OnClickReplayLevel(); break;
            case "play":
                var game = GameController.instance;
                if (ui.currentState != UIController.State.Play || !game.Exists()) return;
                ui.StartFadeScreen(() =>
                {
                    if (!game.Exists() || ui.currentState != UIController.State.Play) return; // the outcome came first
                    if (game.RePlayOnLose() && ui.gamePlay.Exists()) ui.gamePlay.OnOpen();
                });
                break;
        }
    }

    private static void ToggleSound(UIController ui)
    {
        var sound = SoundManager.instance;
        List<AudioClip?>? music = null;
        if (sound.Exists())
            music = CurrentScreen(ui) switch
            {
                "list" => sound.listMusicSelectLevel,
                "play" or "win" or "lose" => sound.listMusicGamePlay,
                _ => sound.listMusicMainMenu,
            };
        ui.ToggleSound(music);
    }
}
