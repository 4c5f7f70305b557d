using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The ads side of a rewarded video: asks the video service to show one, and turns its reward report (which may
/// come from another thread) into a call of the requester's success event on the main thread. It forwards the
/// app's pause and resume to the service and starts the social service. It lives for the whole run: a second one
/// made in the same scene destroys its own entity.
/// </summary>
public class ShowAds : Component, IOnAppPause
{
    /// <summary>The live component of the scene being run. There is no scene-wide search: it registers itself when it is created.</summary>
    public static ShowAds? Instance
    {
        get => Singleton.Current<ShowAds>();
        set => Singleton.Set(value);
    }

    public readonly MainThreadQueue ExecuteOnMainThread = new();

    /// <summary>The success event of the latest show; kept until the next show replaces it.</summary>
    [NotSerialized] public UIEvent? onSuccessEvent;

    /// <summary>The rewarded-video service (the desktop's video card, or a fake in tests).</summary>
    [NotSerialized] public IRewardedVideoAds? ads;
    [NotSerialized] public ISocialService? social;

    /// <summary>Shown when a show cannot be served, so the player learns there is no video (the desktop's "no fill").</summary>
    public LoadingAdsPopup? loadingPopup;

    private IRewardedVideoAds? _subscribed;

    protected override void Awake()
    {
        if (!Singleton.Claim(this, SingletonRule.KeepFirstDestroyLater)) return;
        StartSocial();
    }

    private void StartSocial()
    {
        if (social is null) return;
        if (social.IsInitialized) { social.ActivateApp(); return; }
        social.Init(() => { }, shown => Log.Info("social: its screens hid or showed the game"));
    }

    /// <summary>Sets the services (before the first frame) and starts the social service if it was set late.</summary>
    public void Connect(IRewardedVideoAds? videoAds, ISocialService? socialService)
    {
        ads = videoAds;
        bool startSocial = social is null && socialService is not null && Singleton.In<ShowAds>(Scene) == this;
        social = socialService;
        if (startSocial) StartSocial();
    }

    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed == ads) return;
        Unsubscribe();
        if (ads is null) return;
        ads.Rewarded += RewardedVideoAdRewardedEvent;
        ads.ShowFailed += RewardedVideoAdShowFailedEvent;
        _subscribed = ads;
    }

    private void Unsubscribe()
    {
        if (_subscribed is null) return;
        _subscribed.Rewarded -= RewardedVideoAdRewardedEvent;
        _subscribed.ShowFailed -= RewardedVideoAdShowFailedEvent;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    protected override void Update() => ExecuteOnMainThread.Drain();

    /// <summary>Queues one show whose reward fires <paramref name="onSuccessEvent"/>; nothing happens in the call itself.</summary>
    public void ShowAd(UIEvent onSuccessEvent)
    {
        ExecuteOnMainThread.Enqueue(() =>
        {
            this.onSuccessEvent = onSuccessEvent;
            Subscribe(); // a service set after the first run
            if (ads is null) { Log.Warn("rewarded video: there is no video service; nothing is shown"); return; }
            ads.ShowRewardedVideo();
        });
    }

    /// <summary>The reward report, on whatever thread the service chose: it only queues the success event's call.</summary>
    public void RewardedVideoAdRewardedEvent(string placement) =>
        ExecuteOnMainThread.Enqueue(() => onSuccessEvent?.Invoke());

    /// <summary>A show the service could not serve: the loading popup tells the player there is no video.</summary>
    public void RewardedVideoAdShowFailedEvent(string reason) =>
        ExecuteOnMainThread.Enqueue(() =>
        {
            Log.Info($"rewarded video: the show failed ({reason})");
            if (loadingPopup.Exists()) loadingPopup.OnOpen();
        });

    public void OnAppPause(bool paused) => ads?.OnPause(paused);
}
