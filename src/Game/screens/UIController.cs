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

    protected override void Awake()
    {
        if (!instance.Exists()) instance = this;
        // the badge is drawn on the overlay's hint button, so the overlay's file holds it
        if (!hintObj.Exists() && gamePlay.Exists()) hintObj = gamePlay.hintBadge;
        if (!hintObj.Exists()) Log.Warn("the in-level controls have no hint badge: showing and hiding it does nothing");
    }

    /// <summary>Covers the screen, runs <paramref name="action"/> and uncovers it; there is no fade screen yet, so the action runs at once.</summary>
    public virtual void StartFadeScreen(Action action) => action();
}
