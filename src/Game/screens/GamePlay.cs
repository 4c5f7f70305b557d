using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The in-level controls: level name, back, skip and hint buttons. Skip and hint are paid for with a rewarded
/// video; each button is ignored once the level's outcome has been reported (or when no level is in play).
/// </summary>
public class GamePlay : Component
{
    public Label? levelName;
    public Button? btnBack;
    public Button? btnSkip;
    public Button? btnHint;
    /// <summary>The badge on the hint button, shown while a level is in play and no hint has been taken: the screen controller's <see cref="UIController.hintObj"/>.</summary>
    public Entity? hintBadge;

    /// <summary>Shows the controls and marks a level as in play.</summary>
    public virtual void OnOpen()
    {
        Entity.SetActive(true);
        LevelProgress.Of(Scene).Play();
    }

    /// <summary>Hides the controls; no level is in play any more.</summary>
    public virtual void OnClose()
    {
        Entity.SetActive(false);
        LevelProgress.Of(Scene).Stop();
    }

    private bool InPlay => UIController.instance.Exists() && LevelProgress.Of(Scene).InPlay;

    /// <summary>How the hint button looks while it has nothing to sell.</summary>
    public const float SoldOutAlpha = 0.45f;

    /// <summary>
    /// The level in play has a hint that is not showing yet: a guide that has shown no step (once bought, or shown at
    /// load, its markers move it on by themselves and the button has nothing more to sell).
    /// </summary>
    public static bool HintForSale()
    {
        var level = GameController.instance.Exists() ? GameController.instance.currentLevel : null;
        return level.Exists() && !level.blockLv && level.tutorial.Exists() && !level.tutorial.playing;
    }

    protected override void Update()
    {
        // the button follows the level's hint: dimmed and deaf while the hint shows (or there is none to show)
        if (!btnHint.Exists()) return;
        bool sale = HintForSale();
        if (btnHint.interactable != sale) btnHint.interactable = sale;
        var look = btnHint.Entity.GetComponent<Image>();
        float alpha = sale ? 1f : SoldOutAlpha;
        if (look is not null && look.color.A != alpha) look.color = look.color with { A = alpha };
    }

    /// <summary>Back to the level list behind the fade; the level is removed once the screen is covered.</summary>
    public void OnClickSelectLevel()
    {
        if (!InPlay) return;
        var game = GameController.instance;
        if (game.Exists() && game.currentLevel.Exists() && game.currentLevel.tutorial.Exists()) game.currentLevel.tutorial.HideHint();
        var ui = UIController.instance!;
        ui.StartFadeScreen(() =>
        {
            if (ui.hintObj.Exists()) ui.hintObj.SetActive(true);
            if (GameController.instance.Exists()) GameController.instance.DestroyLevel();
            var sound = SoundManager.instance;
            if (sound.Exists()) sound.PlayBackgroundSound(sound.listMusicSelectLevel);
            Entity.SetActive(false);
            LevelProgress.Of(Scene).Stop();
            if (ui.listLevel.Exists()) ui.listLevel.OnOpen(false, false);
            else if (ui.menuObj.Exists()) ui.BackToMain(); // no list in this screen tree: the menu is the way on
        });
    }

    /// <summary>After a granted video: the level counts as won, and its skip-only presentation plays.</summary>
    public void OnClickSkipLevel()
    {
        if (!InPlay) return;
        var bridge = Bridge.instance;
        Callback reward = () =>
        {
            var game = GameController.instance;
            if (!game.Exists()) return;
            game.DoWin();
            var level = game.currentLevel;
            if (!level.Exists()) return;
            level.Chay(true);
            level.OnSkipLevel();
        };
        if (bridge.Exists()) bridge.ShowReward(reward);
        else Log.Warn("skip: no service bridge to show a video");
    }

    /// <summary>After a granted video: the level's guide shows its hint step.</summary>
    public void OnClickWatchHintVideo()
    {
        if (!InPlay || !HintForSale()) return;
        var bridge = Bridge.instance;
        if (bridge.Exists()) bridge.ShowReward(GrantHint);
        else Log.Warn("hint: no service bridge to show a video");
    }

    /// <summary>
    /// What a granted hint does: the badge goes, the level's guide shows its hint step, the hint's sound and its line.
    /// Run by the bridge when the video's reward comes; a rewind's replay of the level is given it in the same frame.
    /// </summary>
    public void GrantHint()
    {
        var ui = UIController.instance;
        if (ui.Exists() && ui.hintObj.Exists()) ui.hintObj.SetActive(false);
        var game = GameController.instance;
        if (!game.Exists()) return;
        var level = game.currentLevel;
        if (level.Exists()) level.Hint(true);
        game.PlaySoundHint();
        if (Bridge.instance.Exists()) Bridge.instance.SendEventWatchHintLevel(game.currentLevelID);
        LevelRewind.Of(Scene).HintGranted();
    }
}
