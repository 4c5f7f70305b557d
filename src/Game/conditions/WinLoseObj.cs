using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// An outcome carried by an entity: when enabled it shows and hides its lists at once and decides the level a
/// second later, unless it is switched off or destroyed first.
/// </summary>
public class WinLoseObj : Component
{
    /// <summary>Seconds between being enabled and the decision.</summary>
    public const float DecideDelay = 1f;

    public List<Entity?> objShows = new();
    public List<Entity?> objHide = new();
    /// <summary>True = win, false = lose.</summary>
    public bool isWin;

    protected override void OnEnable()
    {
        foreach (var e in objShows) if (e.Exists()) e.SetActive(true);
        foreach (var e in objHide) if (e.Exists()) e.SetActive(false);
        if (!IsActiveAndEnabled) return; // one of the lists held this very object
        TaskUtil.Delay(this, () => { if (isWin) Outcome.Win(); else Outcome.Lose(); }, DecideDelay);
    }
}
