using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Decides the level a set time after it is enabled: a level asset decides by revealing it. The pending decision
/// is dropped when the object is switched off or destroyed first (for instance with its level).
/// </summary>
public class CheckWinLoseTime : Component
{
    /// <summary>True = win, false = lose.</summary>
    public bool data;
    /// <summary>Seconds after being enabled.</summary>
    public float timeSendData;

    protected override void OnEnable() =>
        TaskUtil.Delay(this, () => { if (data) Outcome.Win(); else Outcome.Lose(); }, timeSendData);
}
