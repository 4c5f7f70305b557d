namespace Knotwick.Game;

/// <summary>
/// The rewarded-video service as the game sees it. Its reports may arrive on any thread.
/// </summary>
public interface IRewardedVideoAds
{
    /// <summary>A video was watched to its end; the argument names the placement (not read by the game).</summary>
    event Action<string>? Rewarded;

    /// <summary>A show could not be served; the argument says why (for example "no fill").</summary>
    event Action<string>? ShowFailed;

    /// <summary>Shows one rewarded video, without asking first whether one is ready.</summary>
    void ShowRewardedVideo();

    /// <summary>The app paused (true) or resumed (false).</summary>
    void OnPause(bool paused);
}
