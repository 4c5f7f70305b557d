using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The lose popup: the failed level in a frame, a title, replay and skip (for a rewarded video).</summary>
public class LosePopup : ResultPopup
{
    public static readonly string[] LoseTitles =
        { "Try harder next time", "Don't give up", "You're almost got it", "Go on, you can do it!", "Do it again!", "Just a little harder" };

    public LosePopup() => tittleRandoms = (string[])LoseTitles.Clone();

    /// <summary>Shows the popup and plays the lose sound; the progress stays as it was.</summary>
    public virtual void OnOpen()
    {
        Entity.SetActive(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayLose();
        ClearRefused();
        RestartButtons();
        LockNextForAWhile();
        RateController.CheckAfterPopupOpened(this);
        PickTitle();
        FadeIn();
        ShowLevel(null);
    }

    /// <summary>Plays the failed level again.</summary>
    public void OnClickReplayLevel() => Fade(() =>
    {
        OnClose();
        if (Game.Exists()) Game.RePlayOnLose();
        OpenGamePlay();
    });

    /// <summary>Skips the failed level once a rewarded video grants it; a next level the loader refuses is said, and not skipped to.</summary>
    public void OnClickNextLevel()
    {
        var bridge = Bridge.instance;
        if (!bridge.Exists()) { Log.Warn("skip: no services bridge, no video to show"); return; }
        bridge.ShowReward(() =>
        {
            var game = Game;
            if (!game.Exists()) return;
            if (!game.AdvancePastLevel()) { ShowRefused(game.refusedLevel); return; }
            Fade(() => GoOn(game));
        });
    }
}
