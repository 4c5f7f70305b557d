using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The screen controller: the screen state and the screens the level flow opens and closes.</summary>
public class UIController : Component
{
    public enum State { None = 0, Play = 1 }

    /// <summary>The first screen controller made; a later one leaves it in place.</summary>
    public static UIController? instance;

    [NotSerialized] public State currentState = State.None;
    public WinPopup? winPopup;
    public LosePopup? losePopup;
    public Entity? hintObj;
    public GamePlay? gamePlay;
    /// <summary>The dimming panel: a full-screen image behind the service popups.</summary>
    public Image? panelPopup;
    /// <summary>The capture canvas: the frame of the win snapshot, shown by the win popup's share button.</summary>
    public Entity? captureCanvasObj;
    /// <summary>Where the cross-promotion panel is shown on the first screen; none, it is not shown.</summary>
    public CrossAdsEvent? crossAds;

    /// <summary>How long after the screen controller first runs the cross-promotion panel is asked for.</summary>
    public const float CrossAdsDelay = 0.5f;

    protected override void Awake()
    {
        if (!instance.Exists()) instance = this;
        // the badge is drawn on the overlay's hint button, so the overlay's file holds it
        if (!hintObj.Exists() && gamePlay.Exists()) hintObj = gamePlay.hintBadge;
        if (!hintObj.Exists()) Log.Warn("the in-level controls have no hint badge: showing and hiding it does nothing");
    }

    protected override void Start()
    {
        // whichever screen is showing by then
        TaskUtil.Delay(this, () => { if (crossAds.Exists()) crossAds.ShowCrossAds(); }, CrossAdsDelay);
    }

    // ---- the dimming panel (the service popups ask for it) ----

    private Tween? _panelTween;

    /// <summary>Dims the screen to 190/255 over 0.2 s, from clear.</summary>
    public virtual void FadeInPanel() => FadePanel(190f / 255f, 0.2f, hideAfter: false);

    /// <summary>Dims the screen to 150/255 over 0.1 s, from clear, behind the video loading popup.</summary>
    public virtual void FadeInPanelForLoading() => FadePanel(150f / 255f, 0.1f, hideAfter: false);

    /// <summary>Clears the dimming over 0.2 s and then hides the panel.</summary>
    public virtual void FadeOutPanel() => FadePanel(0f, 0.2f, hideAfter: true);

    private void FadePanel(float alpha, float time, bool hideAfter)
    {
        if (!panelPopup.Exists()) return;
        _panelTween?.Kill();
        var panel = panelPopup;
        if (!hideAfter)
        {
            panel.Entity.SetActive(true);
            panel.Alpha = 0f;
        }
        _panelTween = Scene.Tweens.Alpha(panel, alpha, time).SetOwner(Entity);
        if (hideAfter) _panelTween.OnComplete(() => { if (panel.Exists()) panel.Entity.SetActive(false); });
    }

    /// <summary>Covers the screen, runs <paramref name="action"/> and uncovers it; there is no fade screen yet, so the action runs at once.</summary>
    public virtual void StartFadeScreen(Action action) => action();
}
