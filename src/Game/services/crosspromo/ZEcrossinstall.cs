using System.Collections;
using System.Net.Http;
using System.Net.NetworkInformation;
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The cross-promotion controller: reads the remote list of promoted games, downloads each one's video once into the
/// data folder and remembers the record, and shows a panel (a looping video and the game's name, its page opened by a
/// tap) in the container a screen hands it. Only games whose video is on the device are shown, so it works offline
/// with what an earlier run downloaded. Lives for the whole run; a second one destroys its own entity.
/// </summary>
public class ZEcrossinstall : Component, ICrossPromotion
{
    /// <summary>The cross-promotion controller of the scene being run.</summary>
    public static ZEcrossinstall? instance
    {
        get => Singleton.Current<ZEcrossinstall>();
        set => Singleton.Set(value);
    }

    public const string CROSS_INFO = "adsInfor";
    public const string CrossTotalKey = "CROSS_TOTAL";
    public const string CanvasTemplatePath = "Prefabs/CanvasTemplate";
    public const string CrossAdsPath = "Prefabs/CrossAds";
    /// <summary>The video target's size in pixels (a portrait picture).</summary>
    public const int TvWidth = 100, TvHeight = 150;
    public const float RevealTime = 0.35f;
    public const string OfflineLabel = "Connect Internet!";

    public readonly MainThreadQueue ExecuteOnMainThread = new();
    [NotSerialized] public List<AdsInfor> listCrossInfo = new();
    [NotSerialized] public AdsInfor? input;
    [NotSerialized] public VideoPlayer? videoPlayer;
    [NotSerialized] public CrossAdsPanel? crossAdsPanel;
    [NotSerialized] public Entity? tv;
    [NotSerialized] public CanvasGroup? tvcg;
    [NotSerialized] public Label? txtShowName;
    [NotSerialized] public Entity? obcrossinstall;

    /// <summary>"CrossTVVertical": the target the video is played into; the panel's video screen shows it.</summary>
    [NotSerialized] public RenderTarget? crossTV;
    /// <summary>Where the templates come from; none, the game's content folder.</summary>
    [NotSerialized] public ContentLoader? contentLoader;
    /// <summary>The app's persistent data folder, where the videos are cached; none, the store's folder.</summary>
    [NotSerialized] public string? dataFolder;
    /// <summary>How long one video download may take, body included.</summary>
    [NotSerialized] public TimeSpan downloadTimeout = TimeSpan.FromSeconds(ServiceSettings.DefaultDownloadSeconds);
    /// <summary>The most one video download may be; what is bigger is not read further, and not kept.</summary>
    [NotSerialized] public long downloadMaxBytes = ServiceSettings.DefaultVideoMaxBytes;
    /// <summary>Whether the device has any internet connection.</summary>
    [NotSerialized] public Func<bool> hasInternet = NetworkInterface.GetIsNetworkAvailable;
    /// <summary>Opens the promoted game's page; none, the bridge's opener.</summary>
    [NotSerialized] public IUrlOpener? urlOpener;
    /// <summary>Picks the shown record among the playable ones: a number in [0, count).</summary>
    [NotSerialized] public Func<int, int> pick = Random.Shared.Next;

    private HttpClient? _http;
    private bool _clickRegistered;
    private bool _leftoversCleared;

    /// <summary>The downloads started by list updates that have not ended yet.</summary>
    public int DownloadsRunning { get; private set; }

    public static int CrossAdsTotal
    {
        get => Prefs.Store.GetInt(CrossTotalKey, 0);
        set => Prefs.Store.SetInt(CrossTotalKey, value);
    }

    protected override void Awake()
    {
        Singleton.Claim(this, SingletonRule.KeepFirstDestroyLater);
    }

    protected override void Start()
    {
        if (instance != this) return;
        videoPlayer = GetComponent<VideoPlayer>() ?? Entity.AddComponent<VideoPlayer>();
        videoPlayer.isLooping = true;
        videoPlayer.audioSource = GetComponent<AudioSource>();
        crossTV ??= new RenderTarget(TvWidth, TvHeight);
        videoPlayer.targetTexture = crossTV;
        try
        {
            var loader = contentLoader ??= new ContentLoader();
            var canvasRoot = loader.Instantiate(CanvasTemplatePath, Entity);
            if (canvasRoot.GetComponent<Canvas>() is { } canvas) canvas.worldCamera = Scene.MainCamera;
            var panelRoot = loader.Instantiate(CrossAdsPath, canvasRoot);
            crossAdsPanel = panelRoot.GetComponent<CrossAdsPanel>();
            if (crossAdsPanel is null) { Log.Error($"cross-promotion: the root of '{CrossAdsPath}' has no CrossAdsPanel; no panel"); return; }
        }
        catch (TemplateException e)
        {
            Log.Error($"cross-promotion: the panel could not be made ({e.Message})");
            return;
        }
        Log.Info("cross-promotion: panel made");
        tv = crossAdsPanel.tv;
        txtShowName = crossAdsPanel.txtShowName;
        obcrossinstall = crossAdsPanel.obcrossinstall;
        if (tv.Exists())
        {
            tvcg = tv.GetComponent<CanvasGroup>() ?? tv.AddComponent<CanvasGroup>();
            if (tv.GetComponent<Image>() is { } screen)
            {
                screen.texture = crossTV;
                if (tv.GetComponent<RectTransform>() is { } rt) rt.sizeDelta = new Vector2(crossTV.Width, crossTV.Height); // its picture's own size
            }
            tv.LocalScale = Vector3.Zero;
            tvcg.alpha = 0f;
        }
        HideAds();
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        _http?.Dispose();
        _http = null;
    }

    // ---- the list ----

    /// <summary>Takes the remote list ("ad_inhouse"); the update runs at the next drain.</summary>
    public void InitCrossAds(string item)
    {
        Log.Info("InitCrossAds");
        ExecuteOnMainThread.Enqueue(() => UpdateList(item));
    }

    private void UpdateList(string item)
    {
        if (string.IsNullOrEmpty(item)) return;
        try { AdsInfor.ParseList(item, listCrossInfo); }
        catch (FormatException e)
        {
            Log.Error($"cross-promotion: the list update stopped: {e.Message}; nothing stored was changed");
            return;
        }
        if (listCrossInfo.Count >= 1) CrossAdsTotal = listCrossInfo.Count;
        if (!_leftoversCleared)
        {
            // downloads a kill cut short; this run's own are left alone
            _leftoversCleared = true;
            var folder = DataFolder;
            Task.Run(() => CacheFile.RemoveLeftovers(folder, "cache*.mp4.*.tmp"));
        }
        for (int k = 0; k < listCrossInfo.Count; k++)
        {
            var record = listCrossInfo[k];
            var stored = AdsInfo_Load(k);
            var path = GetCachePath(record);
            if (stored is not null && stored.ID == record.ID && File.Exists(path)) continue;
            // the cached video stays until a good one replaces it: another position may show it (two records of one ID)
            StartCoroutine(DownloadVideo(record, k));
        }
    }

    private IEnumerator DownloadVideo(AdsInfor record, int index)
    {
        if (string.IsNullOrEmpty(record.videoUrl)) yield break;
        DownloadsRunning++;
        try
        {
            var path = GetCachePath(record);
            // a file of this download's own: two downloads of one ID never share one, and a reader never sees half a video
            var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid().ToString("N")[..8]}.tmp";
            var request = new WebGet(Http, record.videoUrl, temp, downloadMaxBytes, downloadTimeout);
            Log.Info("Downloading!" + LogText.Clean(record.videoUrl));
            yield return new WaitUntil(() => request.isDone);
            if (request.isNetworkError || request.isHttpError)
            {
                Log.Warn("download error " + request.error + " (" + LogText.Clean(record.videoUrl) + ")");
                yield break;
            }
            if (!Mp4Check.IsMp4(temp, out var notVideo))
            {
                DeleteQuietly(temp);
                Log.Warn($"download error {notVideo} ({LogText.Clean(record.videoUrl)}); {(File.Exists(path) ? "the cached video is kept" : "nothing is cached")}");
                yield break;
            }
            try { File.Move(temp, path, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(temp);
                Log.Warn($"download error: {path} could not be written ({e.Message})");
                yield break;
            }
            AdsInfor_Save(record, index);
            Log.Info("File Saved!");
        }
        finally { DownloadsRunning--; }
    }

    private HttpClient Http => _http ??= OutsideGet.NewClient();

    private static void DeleteQuietly(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"cross-promotion: {path} could not be deleted ({e.Message})"); }
    }

    // ---- stored records ----

    public AdsInfor? AdsInfo_Load(int index)
    {
        var text = Prefs.Store.GetString(CROSS_INFO + index.ToString(System.Globalization.CultureInfo.InvariantCulture), "");
        if (string.IsNullOrEmpty(text)) return null;
        try { return AdsInfor.FromJson(text); }
        catch (FormatException)
        {
            Log.Error("cant load Ads infor");
            return null;
        }
    }

    public void AdsInfor_Save(AdsInfor adsInfor, int index)
    {
        Prefs.Store.SetString(CROSS_INFO + index.ToString(System.Globalization.CultureInfo.InvariantCulture), adsInfor.ToJson());
        if (!Prefs.Store.Flush()) Log.Warn("cross-promotion: the stored record could not be written to disk; it is kept in memory");
    }

    public string DataFolder => dataFolder ?? Prefs.Store.DataDir ?? Path.Combine(Path.GetTempPath(), "knotwick");

    public string GetCachePath(AdsInfor adsInfor) =>
        DataFolder + "/cache" + adsInfor.ID.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".mp4";

    /// <summary>The stored records whose video is on the device, by list position below "CROSS_TOTAL".</summary>
    public List<AdsInfor> PlayableRecords()
    {
        var list = new List<AdsInfor>();
        int total = CrossAdsTotal;
        for (int i = 0; i < total; i++)
            if (AdsInfo_Load(i) is { } r && File.Exists(GetCachePath(r))) list.Add(r);
        return list;
    }

    // ---- the panel ----

    public void ShowCrossAds(RectTransform containter, float delay)
    {
        if (containter.Exists() && containter.Entity.Parent is { } parent) containter.Entity.SetSiblingIndex(parent.Children.Count - 1);
        if (!crossAdsPanel.Exists() || !tv.Exists() || !containter.Exists()) return;
        if (!_clickRegistered)
        {
            crossAdsPanel.OnClickCross += LoadLinkGame;
            _clickRegistered = true;
        }
        var panel = crossAdsPanel.Entity;
        panel.SetParent(containter.Entity, keepWorldPosition: true);
        panel.LocalPosition = Vector3.Zero;
        panel.LocalRotation = 0;
        tv.LocalScale = Vector3.Zero;
        if (tvcg.Exists()) tvcg.alpha = 0f;
        tv.LocalPosition = Vector3.Zero;
        panel.SetActive(true);

        var playable = PlayableRecords();
        if (playable.Count == 0) return;
        input = playable[Math.Clamp(pick(playable.Count), 0, playable.Count - 1)];
        var path = GetCachePath(input);
        if (!File.Exists(path)) return;
        if (videoPlayer.Exists()) videoPlayer.url = path;
        Delay(Reveal, delay);
    }

    private void Reveal()
    {
        if (!crossAdsPanel.Exists() || !tv.Exists()) return;
        if (obcrossinstall.Exists())
        {
            obcrossinstall.SetActive(true);
            obcrossinstall.LocalScale = Vector3.One;
        }
        tv.SetActive(true);
        Scene.Tweens.Scale(tv, Vector3.One, RevealTime).SetCurve(crossAdsPanel.curveIn);
        if (tvcg.Exists()) Scene.Tweens.Alpha(tvcg, 1f, RevealTime).SetEase(EaseType.InQuad);
        if (videoPlayer.Exists()) videoPlayer.Play();
        if (txtShowName.Exists()) txtShowName.text = input?.NameGame ?? "";
    }

    public void HideAds()
    {
        if (!crossAdsPanel.Exists()) return;
        crossAdsPanel.Entity.SetActive(false);
        if (tv.Exists()) tv.SetActive(false);
        if (obcrossinstall.Exists()) obcrossinstall.SetActive(false);
    }

    /// <summary>The panel's tap: the shown game's page, or the offline label.</summary>
    public void LoadLinkGame()
    {
        if (!hasInternet())
        {
            if (txtShowName.Exists()) txtShowName.text = OfflineLabel;
            return;
        }
        var url = input?.GameUrl;
        if (string.IsNullOrEmpty(url)) { Log.Warn("cross-promotion: the shown game has no page"); return; }
        var opener = urlOpener ?? (Bridge.instance.Exists() ? Bridge.instance.urlOpener : null);
        if (opener is null) { Log.Info($"cross-promotion: no page opener here; the page is {LogText.Clean(url)}"); return; }
        opener.Open(url);
    }

    /// <summary>Runs <paramref name="OnDone"/> after <paramref name="time"/> s of game time, on a value tween owned by nothing.</summary>
    public void Delay(Action OnDone, float time) =>
        Scene.Tweens.Value(0f, 1f, time, _ => { }).SetEase(EaseType.Linear).OnComplete(OnDone);
}
