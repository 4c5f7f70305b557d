using System.Globalization;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The one façade through which the level flow and the screens reach the outside services: rewarded videos (handed
/// back to the caller on the main thread, two queue drains after the report), the level analytics and log lines,
/// the outside pages, and the cross-promotion panel. It lives for the whole run: a second bridge made in the same
/// scene destroys its own entity.
/// </summary>
public class Bridge : Component
{
    /// <summary>The live bridge of the scene being run. There is no scene-wide search: the bridge registers itself when it is created.</summary>
    public static Bridge? instance
    {
        get => Singleton.Current<Bridge>();
        set => Singleton.Set(value);
    }

    /// <summary>Actions handed to the main thread; drained every frame.</summary>
    public readonly MainThreadQueue ExecuteOnMainThread = new();

    /// <summary>The rectangle last passed to <see cref="ShowCrossAds"/>.</summary>
    [NotSerialized] public RectTransform? g_container;

    /// <summary>Where analytics go; none, and only the log lines are written.</summary>
    [NotSerialized] public IAnalytics? analytics;
    /// <summary>Opens the outside pages; none, and each opening is a log line.</summary>
    [NotSerialized] public IUrlOpener? urlOpener;
    /// <summary>The cross-promotion panel, when there is one.</summary>
    [NotSerialized] public ICrossPromotion? crossPromotion;
    /// <summary>The addresses of the outside pages.</summary>
    [NotSerialized] public ServiceSettings settings = new();

    protected override void Awake()
    {
        Singleton.Claim(this, SingletonRule.KeepFirstDestroyLater);
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    // ---- the level number as text ----

    /// <summary>The level number with a "0" in front when it is below 10: 7 gives 07, 10 gives 10, −3 gives 0-3.</summary>
    public static string GetLevelByInt(int lv)
    {
        var s = lv.ToString(CultureInfo.InvariantCulture);
        return lv < 10 ? "0" + s : s;
    }

    /// <summary>The chapter in lower case, each space a "_", then "_" and the padded level: Dark Forest, 4 gives dark_forest_04.</summary>
    public static string GetStoryLevelString(string chapter, int lv) =>
        (chapter ?? "").ToLowerInvariant().Replace(" ", "_") + "_" + GetLevelByInt(lv);

    // ---- rewarded video ----

    /// <summary>
    /// Asks for one rewarded video; when its reward is reported, <paramref name="e"/> runs on the main thread from
    /// this bridge's queue. No reward (no video, closed early) and <paramref name="e"/> never runs.
    /// </summary>
    public virtual void ShowReward(Callback e)
    {
        var success = new UIEvent();
        success.AddListener(() => ExecuteOnMainThread.Enqueue(() => e?.Invoke()));
        var ads = ShowAds.Instance;
        if (!ads.Exists())
        {
            Log.Warn("reward: there is no rewarded-video service; nothing is shown");
            return;
        }
        ads.ShowAd(success);
    }

    public void ShowRewardForHint(Callback e, int lv)
    {
        Log.Info("Show Reward Hint level " + GetLevelByInt(lv));
        ShowReward(e);
    }

    public void ShowRewardForSkipLevel(Callback e, int lv)
    {
        Log.Info("Show Reward Skip level " + GetLevelByInt(lv));
        ShowReward(e);
    }

    /// <summary>The bridge makes no availability query: always false.</summary>
    public bool isAvailableVideoAds() => false;

    public void ReloadVideo() { }

    // ---- analytics and level log lines ----

    public virtual void SendEventLoadLevel(int lv)
    {
        var p = GetLevelByInt(lv);
        if (analytics is not null)
        {
            analytics.LogEvent("LevelLoaded_" + p);
            analytics.SetUserProperty("LevelLoaded", "lvl_" + p);
        }
        Log.Info("Load " + p);
    }

    public virtual void SendEventCompleteLevel(int lv) => Log.Info("Complete " + GetLevelByInt(lv));
    public virtual void SendEventFailLevel(int lv) => Log.Info("Fail " + GetLevelByInt(lv));
    public virtual void SendEventWatchHintLevel(int lv) => Log.Info("Watch Hint " + GetLevelByInt(lv));
    public void ButtonHintAvailable(int lv) => Log.Info("ButtonHintAvailable " + GetLevelByInt(lv));
    public void ButtonSkipAvailable(int lv) => Log.Info("ButtonSkipAvailable " + GetLevelByInt(lv));
    public void ButtonHintOffIn(int lv) => Log.Info("ButtonHintOffIn " + GetLevelByInt(lv));
    public void ButtonSkipOffIn(int lv) => Log.Info("ButtonSkipOffIn " + GetLevelByInt(lv));
    public void SendEventLoadStoryLevel(string chapter, int lv) => Log.Info("loadlevel_" + GetStoryLevelString(chapter, lv));
    public void SendEventCompleteStoryLevel(string chapter, int lv) => Log.Info("completelevel_" + GetStoryLevelString(chapter, lv));
    public void SendEventWatchHintStoryLevel(string chapter, int lv) => Log.Info("hint_" + GetStoryLevelString(chapter, lv));

    // ---- outside pages ----

    /// <summary>The game's own page in the store.</summary>
    public void OpenRate() => TryOpenRate();
    /// <summary>The maker's page in the store, listing the maker's games.</summary>
    public void MoreGame() => _ = OpenPage(nameof(MoreGame));
    public void OpenInstagram() => _ = OpenPage(nameof(OpenInstagram));
    public void Facebook() => _ = OpenPage(nameof(Facebook));
    public void Youtube() => _ = OpenPage(nameof(Youtube));
    public void Twitter() => _ = OpenPage(nameof(Twitter));

    /// <summary>
    /// Whether an address is set for the page that <paramref name="operation"/> opens. The game ships none (it has no
    /// page of its own yet); a data-folder "services.json" sets them. A prompt or a button that would open an unset
    /// page is not shown.
    /// </summary>
    public bool HasPage(string operation) => settings.Page(operation) is not null;

    /// <summary>Opens the game's store page; false when no address is set for it.</summary>
    public bool TryOpenRate() => OpenPage(nameof(OpenRate));

    private bool OpenPage(string operation)
    {
        var url = settings.Page(operation);
        if (url is null) { Log.Warn($"{operation}: no address is set for this page"); return false; }
        if (urlOpener is null) { Log.Info($"{operation}: no page opener here; the page is {LogText.Clean(url)}"); return true; }
        urlOpener.Open(url);
        return true;
    }

    // ---- cross-promotion ----

    /// <summary>
    /// Fits <paramref name="container"/> to the canvas it is in and hands it to the cross-promotion panel: with a
    /// scaler that scales with the screen, a landscape reference gives rx / 1280 and any other rx / 720; else 1.
    /// </summary>
    public void ShowCrossAds(RectTransform container, float delayShow)
    {
        Log.Info("ShowCrossAds");
        g_container = container;
        if (!container.Exists()) return;
        float scale = ContainerScale(container.Entity);
        container.Entity.LocalScale = new System.Numerics.Vector3(scale);
        if (container.GetComponent<Image>() is { } image) Scene.Destroy(image); // counts as gone at once
        if (crossPromotion is not null) crossPromotion.ShowCrossAds(container, delayShow);
        else Log.Info("ShowCrossAds: there is no cross-promotion panel yet");
    }

    /// <summary>The scale rule of <see cref="ShowCrossAds"/>, from the scaler on the entity or its nearest ancestor with one.</summary>
    public static float ContainerScale(Entity container)
    {
        var scaler = container.GetComponentInParent<CanvasScaler>();
        if (scaler is null || scaler.uiScaleMode != CanvasScaleMode.ScaleWithScreenSize) return 1f;
        var (rx, ry) = (scaler.referenceResolution.X, scaler.referenceResolution.Y);
        if (ry == 0) return 1f;
        return rx / ry > 1f ? rx / 1280f : rx / 720f;
    }

    public void HideCrossAds()
    {
        if (crossPromotion is not null) crossPromotion.HideAds();
        else Log.Info("HideCrossAds: there is no cross-promotion panel yet");
    }

    // ---- ads sound hooks ----

    public void OnAdsOpen() { if (SoundManager.instance.Exists()) SoundManager.instance.MuteSoundWhenAdsOpen(); }
    public void OnAdsClose() { if (SoundManager.instance.Exists()) SoundManager.instance.PlaySoundWhenAdsClose(); }
}
