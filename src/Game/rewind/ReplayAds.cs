namespace Knotwick.Game;

/// <summary>
/// The rewarded video of a rewind's replay: it shows nothing, and grants a reward when the replay says so, at the
/// frame in which play had one reach the game (see <see cref="LevelTape.Rewards"/>).
/// </summary>
internal sealed class ReplayAds : IRewardedVideoAds
{
    public event Action<string>? Rewarded;
    public event Action<string>? ShowFailed { add { } remove { } }

    public void ShowRewardedVideo() { }

    public void OnPause(bool paused) { }

    /// <summary>The reward of the latest show, reported now: it reaches the game in the next frame's drains.</summary>
    public void Grant() => Rewarded?.Invoke("replay");
}
