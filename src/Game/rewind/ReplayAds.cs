namespace Knotwick.Game;

/// <summary>
/// The rewarded video of a rewind's replay: it shows nothing and grants nothing (the hints bought in play are given to
/// the replay directly, see <see cref="LevelTape.Grants"/>).
/// </summary>
internal sealed class ReplayAds : IRewardedVideoAds
{
    public event Action<string>? Rewarded { add { } remove { } }
    public event Action<string>? ShowFailed { add { } remove { } }

    public void ShowRewardedVideo() { }

    public void OnPause(bool paused) { }
}
