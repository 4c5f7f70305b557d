namespace Knotwick.Game;

/// <summary>
/// The outside services the game is started with. What is left empty falls back: the rewarded video to the video
/// card of the screens, the social service to <see cref="DesktopSocial"/>; no analytics means only log lines, no
/// URL opener means each page opening is a log line.
/// </summary>
public sealed class GameServices
{
    public IRewardedVideoAds? Ads { get; init; }
    public IAnalytics? Analytics { get; init; }
    public IUrlOpener? Urls { get; init; }
    public ISocialService? Social { get; init; }
    public ICrossPromotion? CrossPromotion { get; init; }
    public ServiceSettings Settings { get; init; } = new();

    /// <summary>The remote configuration; none, and nothing is fetched.</summary>
    public IRemoteConfig? RemoteConfig { get; init; }
    /// <summary>The push messaging; none, and the push side stays off.</summary>
    public IPushMessaging? Messaging { get; init; }
    /// <summary>The platform's dependency check of the push side; none, available whenever there is a messaging service.</summary>
    public Func<Task<DependencyStatus>>? DependencyCheck { get; init; }

    /// <summary>These services with another cross-promotion panel.</summary>
    public GameServices With(ICrossPromotion crossPromotion) => new()
    {
        Ads = Ads, Analytics = Analytics, Urls = Urls, Social = Social, CrossPromotion = crossPromotion, Settings = Settings,
        ShareSheet = ShareSheet, CacheFolder = CacheFolder, RemoteConfig = RemoteConfig, Messaging = Messaging,
        DependencyCheck = DependencyCheck,
    };
    /// <summary>Shows the win snapshot's share request; none, and the picture is only written.</summary>
    public IShareSheet? ShareSheet { get; init; }
    /// <summary>The temporary cache folder of the shared picture; none, the game's own under the user's cache folder.</summary>
    public string? CacheFolder { get; init; }
}
