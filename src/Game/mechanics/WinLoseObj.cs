using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>When enabled, shows and hides its lists at once and decides the level one second later.</summary>
public class WinLoseObj : Component
{
    public List<Entity?> objShows = new();
    public List<Entity?> objHide = new();
    public bool isWin;

    protected internal override void OnEnable()
    {
        foreach (var e in objShows) if (e.Exists()) e!.SetActive(true);
        foreach (var e in objHide) if (e.Exists()) e!.SetActive(false);
        TaskUtil.Delay(this, () => { if (isWin) Outcome.Win(); else Outcome.Lose(); }, 1f);
    }
}
