namespace Knotwick.Game.Tests;

/// <summary>A video service that rewards every show at once, on the calling thread.</summary>
internal sealed class InstantRewardAds : IRewardedVideoAds
{
    public int shows;
    public event Action<string>? Rewarded;
    public event Action<string>? ShowFailed { add { } remove { } }
    public void ShowRewardedVideo() { shows++; Rewarded?.Invoke("instant"); }
    public void OnPause(bool paused) { }
}

/// <summary>A video service that only counts shows; the test reports rewards and failures when it likes, from any thread.</summary>
internal sealed class ManualAds : IRewardedVideoAds
{
    public int shows;
    public readonly List<bool> pauses = new();
    public event Action<string>? Rewarded;
    public event Action<string>? ShowFailed;
    public void ShowRewardedVideo() => shows++;
    public void OnPause(bool paused) => pauses.Add(paused);
    public void Reward() => Rewarded?.Invoke("manual");
    public void Fail(string why) => ShowFailed?.Invoke(why);
}
