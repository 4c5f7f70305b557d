using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Starts the two outside services of the run: the remote configuration, whose one value the game reads, "ad_inhouse"
/// (the list of promoted games, handed to the cross-promotion), and the push messaging, subscribed under the topic of
/// the game. What the push side learns is only written to the log; the registration token never is, and is never
/// stored. Service answers that come on other threads are queued here and run at this component's drain.
/// </summary>
public class ServiceControl : Component
{

    public const string AdInHouseKey = "ad_inhouse";
    public const string SubscribeLabel = "SubscribeAsync";
    public const string PermissionLabel = "RequestPermissionAsync";
    public const string MessagingReadyLine = "Messaging initialized";

    /// <summary>The push topic: the application identifier.</summary>
    public string topic = "com.zentapo.knotwick";
    [NotSerialized] public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public readonly MainThreadQueue ExecuteOnMainThread = new();

    /// <summary>The remote configuration service; none, and nothing is fetched.</summary>
    [NotSerialized] public IRemoteConfig? remoteConfig;
    /// <summary>The push messaging service; none, and the push side stays off.</summary>
    [NotSerialized] public IPushMessaging? messaging;
    /// <summary>The platform's dependency check; none, and the dependencies count as available.</summary>
    [NotSerialized] public Func<Task<DependencyStatus>>? dependencyCheck;

    private bool _subscribed;

    /// <summary>
    /// The live component of the scene being run; when none has claimed the place yet, the first live one in the
    /// scene's tree is looked up and kept.
    /// </summary>
    public static ServiceControl? Instance
    {
        get
        {
            var scene = Scene.Current;
            var held = Singleton.In<ServiceControl>(scene);
            if (held.Exists() || scene is null) return held;
            foreach (var c in scene.FindAll<ServiceControl>())
                if (c.Exists()) { Singleton.Set(c); return c; }
            return null;
        }
    }

    /// <summary>The declared defaults: "ad_inhouse" with the empty text.</summary>
    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string> { [AdInHouseKey] = "" };

    protected override void Start()
    {
        if (!Singleton.Claim(this, SingletonRule.KeepFirstDestroyLater)) return;
        FetchData();
        if (messaging is null) { Log.Info("push messaging: there is no service here; the push side stays off"); return; }
        var check = dependencyCheck ?? (() => Task.FromResult(DependencyStatus.Available));
        check().ContinueWith(t =>
        {
            // on whatever thread it answers
            dependencyStatus = t.Status == TaskStatus.RanToCompletion ? t.Result : DependencyStatus.UnavailableOther;
            if (dependencyStatus == DependencyStatus.Available) InitializeMessaging();
            else Log.Error($"Could not resolve all dependencies: {dependencyStatus}; push messages stay off");
        }, TaskScheduler.Default);
    }

    protected override void Update() => ExecuteOnMainThread.Drain();

    protected override void OnDestroy()
    {
        if (messaging is not null && _subscribed)
        {
            messaging.MessageReceived -= OnMessageReceived;
            messaging.TokenReceived -= OnTokenReceived;
            _subscribed = false;
        }
        Singleton.Release(this);
    }

    // ---- remote configuration ----

    public void FetchData()
    {
        Log.Info("Fetching data...");
        var config = remoteConfig;
        if (config is null) { Log.Info("remote configuration: there is no service here; nothing is fetched"); return; }
        config.SetDefaultsAsync(Defaults).ContinueWith(_ => ExecuteOnMainThread.Enqueue(() =>
        {
            // started on a worker: the request's first steps (and their first compiling) stay out of the frame
            Task.Run(() => config.FetchAsync(TimeSpan.Zero)).ContinueWith(fetch => ExecuteOnMainThread.Enqueue(() => FetchComplete(fetch)), TaskScheduler.Default);
        }), TaskScheduler.Default);
    }

    public void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) Log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info("Fetch encountered an error.");
        else Log.Info("Fetch completed successfully!");
        var config = remoteConfig;
        if (config is null) return;
        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                ExecuteOnMainThread.Enqueue(Activate);
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Info("Fetch throttled until " + HttpRemoteConfig.DateTimeText(info.ThrottledEndTime));
                        break;
                    case FetchFailureReason.Error:
                        Log.Info("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
        // the lines above name the kind of failure; this one says what it was
        if (fetchTask.IsFaulted && fetchTask.Exception?.InnerException is { } why)
            Log.Warn("remote configuration: the fetch failed: " + LogText.Clean(why.Message, 800));
        else if (fetchTask.IsCanceled) Log.Warn("remote configuration: the fetch was canceled");
    }

    /// <summary>The activation step: the fetched values become active, then every known key is walked.</summary>
    private void Activate()
    {
        var config = remoteConfig;
        if (config is null) return;
        config.ActivateAsync().ContinueWith(_ => ExecuteOnMainThread.Enqueue(() =>
        {
            foreach (var key in config.Keys)
            {
                Log.Info("key: " + LogText.Clean(key));
                if (key != AdInHouseKey) continue;
                var value = config.GetValue(key);
                if (string.IsNullOrEmpty(value)) continue;
                if (ZEcrossinstall.instance.Exists()) ZEcrossinstall.instance.InitCrossAds(value);
                else Log.Warn("remote configuration: there is no cross-promotion to hand the list of promoted games to");
            }
        }), TaskScheduler.Default);
    }

    // ---- push messaging ----

    public void InitializeMessaging()
    {
        var m = messaging;
        if (m is null) return;
        m.TokenRegistrationOnInitEnabled = false;
        m.MessageReceived += OnMessageReceived;
        m.TokenReceived += OnTokenReceived;
        _subscribed = true;
        m.SubscribeAsync(topic).ContinueWith(t => LogTaskCompletion(t, SubscribeLabel), TaskScheduler.Default);
        Log.Info(MessagingReadyLine);
        m.RequestPermissionAsync().ContinueWith(t => LogTaskCompletion(t, PermissionLabel), TaskScheduler.Default);
    }

    public virtual void OnMessageReceived(object? sender, PushMessageEventArgs e)
    {
        var msg = e.Message;
        Log.Info("Received a new message");
        if (msg.Notification is { } note)
        {
            Log.Info("title: " + LogText.Clean(note.Title));
            Log.Info("body: " + LogText.Clean(note.Body));
        }
        // the message's texts are outside text: escaped and cut, so none can forge a line or drive the terminal
        if (!string.IsNullOrEmpty(msg.From)) Log.Info("from: " + LogText.Clean(msg.From));
        if (msg.Link is not null) Log.Info("link: " + LogText.Clean(msg.Link.OriginalString));
        if (msg.Data.Count > 0)
        {
            Log.Info("data:");
            foreach (var (k, v) in msg.Data) Log.Info("  " + LogText.Clean(k) + ": " + LogText.Clean(v));
        }
    }

    /// <summary>Says a token came, and nothing of the token itself.</summary>
    public virtual void OnTokenReceived(object? sender, PushTokenEventArgs token) => Log.Info("Received Registration Token: ");

    /// <summary>Writes how an operation ended; true only when it completed.</summary>
    public static bool LogTaskCompletion(Task task, string operation)
    {
        if (task.IsCanceled)
        {
            Log.Info(operation + " canceled.");
            return false;
        }
        if (task.IsFaulted)
        {
            Log.Info(operation + " encounted an error.");
            foreach (var ex in task.Exception!.Flatten().InnerExceptions)
            {
                var prefix = ex is PushMessagingException pm ? $"Error.{pm.ErrorCode}: " : "";
                Log.Info(prefix + ex);
            }
            return false;
        }
        if (task.IsCompletedSuccessfully)
        {
            Log.Info(operation + " completed");
            return true;
        }
        return false;
    }
}
