using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>Decides the level <see cref="timeSendData"/> seconds after being enabled: a win when <see cref="data"/> is set, else a loss.</summary>
public class CheckWinLoseTime : Component
{
    public bool data;
    public float timeSendData;

    protected internal override void OnEnable() =>
        TaskUtil.Delay(this, () => { if (data) Outcome.Win(); else Outcome.Lose(); }, timeSendData);
}
