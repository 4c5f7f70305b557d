using System.Globalization;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The settings of the outside services: the addresses of the outside pages (by the bridge operation that opens
/// them), whether the rewarded video answers "no fill", how long a video runs, and where the analytics file rolls
/// over. The game ships them in "Settings/Services.json" of its content; a "services.json" in the data folder
/// overrides them key by key. A missing file is no error; a broken one, or a broken value, is one log line and the
/// value falls back to what was there before it.
/// </summary>
public sealed class ServiceSettings
{
    public const string ContentPath = "Settings/Services";
    public const string DataFileName = "services.json";
    public const float DefaultVideoSeconds = 5f;
    public const long DefaultAnalyticsRollBytes = 4L * 1024 * 1024;
    public const float DefaultDownloadSeconds = 20f;
    public const float DefaultRemoteConfigSeconds = 10f;
    public const long DefaultVideoMaxBytes = 50L * 1024 * 1024;

    private readonly Dictionary<string, string> _pages = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Pages => _pages;
    public bool VideoNoFill { get; set; }
    public float VideoSeconds { get; set; } = DefaultVideoSeconds;
    public long AnalyticsRollBytes { get; set; } = DefaultAnalyticsRollBytes;
    /// <summary>Where the remote configuration (a JSON object of key → text) is fetched from; none, no fetch.</summary>
    public string? RemoteConfigUrl { get; set; }
    /// <summary>How long a fetch of the remote configuration may take.</summary>
    public float RemoteConfigSeconds { get; set; } = DefaultRemoteConfigSeconds;
    /// <summary>How long one promotion video download may take.</summary>
    public float DownloadSeconds { get; set; } = DefaultDownloadSeconds;
    /// <summary>The most a remote configuration answer may be; one bigger is a failed fetch.</summary>
    public long RemoteConfigMaxBytes { get; set; } = HttpRemoteConfig.DefaultMaxBytes;
    /// <summary>The most one promotion video may be; one bigger is a failed download, and not kept.</summary>
    public long VideoMaxBytes { get; set; } = DefaultVideoMaxBytes;
    /// <summary>The push inbox folder (JSON files delivered as messages); relative to the data folder; none, "push-inbox".</summary>
    public string? PushInbox { get; set; }
    public const string DefaultPushInbox = "push-inbox";

    /// <summary>
    /// The push inbox's full path: <see cref="PushInbox"/> when it names a folder inside the data folder (through no
    /// link), else the default one, said in one line; null (said too) when even that is not a plain folder there.
    /// </summary>
    public string? PushInboxFolder(string dataDir)
    {
        if (PushInbox is { } asked && asked != DefaultPushInbox)
        {
            if (FolderInside.Resolve(dataDir, asked, out var why) is { } inside) return inside;
            Log.Warn($"services: \"pushInbox\" {LogText.Quote(asked)} {why}; the inbox is {DefaultPushInbox}/ in the data folder");
        }
        if (FolderInside.Resolve(dataDir, DefaultPushInbox, out var whyNot) is { } folder) return folder;
        Log.Warn($"services: the push inbox {DefaultPushInbox}/ {whyNot}; push messages stay off");
        return null;
    }

    /// <summary>The address of a page, or null when none is set.</summary>
    public string? Page(string operation) => _pages.TryGetValue(operation, out var url) && url.Length > 0 ? url : null;

    public ServiceSettings SetPage(string operation, string url)
    {
        _pages[operation] = url;
        return this;
    }

    /// <summary>The shipped settings under <paramref name="contentRoot"/>, then the data folder's own, when there is one.</summary>
    public static ServiceSettings Load(string? contentRoot, string? dataDir)
    {
        var s = new ServiceSettings();
        if (contentRoot is not null) s.MergeFile(Path.Combine(contentRoot, ContentPath + ".json"));
        if (dataDir is not null) s.MergeFile(Path.Combine(dataDir, DataFileName));
        return s;
    }

    private static float Seconds(JsonElement root, string name, float before, string source)
    {
        if (!root.TryGetProperty(name, out var v)) return before;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f > 0) return f;
        Log.Warn($"services: {source}: \"{name}\" is not a positive number; keeping {before.ToString(CultureInfo.InvariantCulture)}");
        return before;
    }

    private static long Bytes(JsonElement root, string name, long before, string source)
    {
        if (!root.TryGetProperty(name, out var v)) return before;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long b) && b > 0) return b;
        Log.Warn($"services: {source}: \"{name}\" is not a positive whole number; keeping {before.ToString(CultureInfo.InvariantCulture)}");
        return before;
    }

    /// <summary>Reads one settings file over these values; a file that is not there changes nothing.</summary>
    public void MergeFile(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"services: the settings file {path} could not be read ({e.Message}); keeping the settings before it");
            return;
        }
        MergeJson(text, path);
    }

    /// <summary>Reads settings text over these values; <paramref name="source"/> names it in log lines.</summary>
    public void MergeJson(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            Log.Warn($"services: {source} is not valid JSON ({e.Message}); keeping the settings before it");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"services: {source} holds no object of settings; keeping the settings before it");
                return;
            }
            if (root.TryGetProperty("pages", out var pages))
            {
                if (pages.ValueKind != JsonValueKind.Object) Log.Warn($"services: {source}: \"pages\" is not an object; ignored");
                else
                    foreach (var p in pages.EnumerateObject())
                    {
                        if (p.Value.ValueKind == JsonValueKind.String) _pages[p.Name] = p.Value.GetString() ?? "";
                        else Log.Warn($"services: {source}: the address of page {LogText.Quote(p.Name, 60)} is not a text; ignored");
                    }
            }
            if (root.TryGetProperty("videoNoFill", out var noFill))
            {
                if (noFill.ValueKind is JsonValueKind.True or JsonValueKind.False) VideoNoFill = noFill.GetBoolean();
                else Log.Warn($"services: {source}: \"videoNoFill\" is not true or false; ignored");
            }
            if (root.TryGetProperty("videoSeconds", out var secs))
            {
                if (secs.ValueKind == JsonValueKind.Number && secs.TryGetSingle(out float v) && float.IsFinite(v) && v > 0) VideoSeconds = v;
                else Log.Warn($"services: {source}: \"videoSeconds\" is not a positive number; keeping {VideoSeconds.ToString(CultureInfo.InvariantCulture)}");
            }
            if (root.TryGetProperty("remoteConfigUrl", out var rc))
            {
                if (rc.ValueKind == JsonValueKind.String) RemoteConfigUrl = rc.GetString();
                else if (rc.ValueKind == JsonValueKind.Null) RemoteConfigUrl = null;
                else Log.Warn($"services: {source}: \"remoteConfigUrl\" is not a text; ignored");
            }
            if (root.TryGetProperty("pushInbox", out var inbox))
            {
                if (inbox.ValueKind == JsonValueKind.String) PushInbox = inbox.GetString();
                else Log.Warn($"services: {source}: \"pushInbox\" is not a text; ignored");
            }
            RemoteConfigSeconds = Seconds(root, "remoteConfigSeconds", RemoteConfigSeconds, source);
            DownloadSeconds = Seconds(root, "downloadSeconds", DownloadSeconds, source);
            AnalyticsRollBytes = Bytes(root, "analyticsRollBytes", AnalyticsRollBytes, source);
            RemoteConfigMaxBytes = Bytes(root, "remoteConfigMaxBytes", RemoteConfigMaxBytes, source);
            VideoMaxBytes = Bytes(root, "videoMaxBytes", VideoMaxBytes, source);
        }
    }
}
