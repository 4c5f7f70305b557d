using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The win popup: the finished level in a frame, a title, replay and next; opening it advances the saved progress.</summary>
public class WinPopup : ResultPopup
{
    public List<ParticleEffect?> fxWin = new();

    public static readonly string[] WinTitles =
        { "Perfect!", "Whoo-hoo!", "Cheer up!", "Congratulation!", "Excellent!", "So Easy!" };

    public WinPopup() => tittleRandoms = (string[])WinTitles.Clone();

    /// <summary>
    /// Shows the popup and plays the win sound. The progress advance was written at the win; a popup opened on its own
    /// writes it here. When the next level was refused the popup says so and offers only the way back.
    /// </summary>
    public virtual void OnOpen()
    {
        Entity.SetActive(true);
        if (SoundManager.instance.Exists()) SoundManager.instance.PlayWin();
        ClearRefused();
        RestartButtons();
        var game = Game;
        bool advanced = !game.Exists() || game.AdvancePastLevel();
        LockNextForAWhile();
        RateController.CheckAfterPopupOpened(this);
        PickTitle();
        if (!advanced && game.Exists()) ShowRefused(game.refusedLevel);
        FadeIn();
        ShowLevel(() =>
        {
            foreach (var fx in fxWin)
            {
                if (!fx.Exists()) continue;
                fx.Entity.SetActive(true);
                fx.Play(); // a burst wakes only once; later openings start it again
            }
        });
    }

    public override void OnClose()
    {
        foreach (var fx in fxWin)
            if (fx.Exists()) fx.Entity.SetActive(false);
        var ui = UI;
        if (ui.Exists() && ui.captureCanvasObj.Exists()) ui.captureCanvasObj.SetActive(false);
        base.OnClose();
    }

    /// <summary>Plays the level just won again.</summary>
    public void OnClickReplayLevel() => Fade(() =>
    {
        OnClose();
        if (Game.Exists()) Game.RePlayOnWin();
        OpenGamePlay();
    });

    /// <summary>Goes on to the next level; after the last one, back to the first.</summary>
    public void OnClickNextLevel() => Fade(() =>
    {
        var game = Game;
        if (!game.Exists()) { OnClose(); return; }
        GoOn(game);
    });

    /// <summary>How long after the capture canvas shows the snapshot is taken.</summary>
    public const float ShareDelay = 0.05f;

    /// <summary>Shows the capture canvas and, a moment later, takes the snapshot of the solved level to share.</summary>
    public void OnClickShareButton()
    {
        var ui = UI;
        if (ui.Exists() && ui.captureCanvasObj.Exists()) ui.captureCanvasObj.SetActive(true);
        TaskUtil.Delay(this, () => { if (Game.Exists()) Game.CapturePose2WhenWin(); }, ShareDelay);
    }
}
