using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's remote configuration: a JSON object of key → text fetched over HTTP(S) from an address of the
/// settings, with standard certificate checks, a timeout and a cap on its size (<see cref="DefaultMaxBytes"/>: the
/// answer is read no further). A fetch answers success, pending (while one is under way), or failure: throttled
/// (HTTP 429, until the server's Retry-After, else a minute), invalid (not an object of texts) or error (no address,
/// no answer, too big, any other HTTP error, a redirect that leaves http(s)). A failed fetch faults its task with the
/// reason in words.
/// </summary>
public sealed class HttpRemoteConfig : IRemoteConfig, IDisposable
{
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);
    /// <summary>A configuration is a few lines of text; an answer above this is no configuration.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    private readonly string? _url;
    private readonly HttpClient _http;
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private DateTime _fetchedAt = DateTime.MinValue;
    private RemoteFetchInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.Error, DateTime.MinValue);
    private int _running;

    public HttpRemoteConfig(string? url, TimeSpan timeout, Func<DateTime>? now = null, long maxBytes = DefaultMaxBytes)
    {
        _url = url;
        _timeout = timeout;
        _maxBytes = maxBytes;
        _http = OutsideGet.NewClient();
        _now = now ?? (() => DateTime.UtcNow);
    }

    public RemoteFetchInfo Info
    {
        get
        {
            lock (_gate) return _running > 0 ? _info with { LastFetchStatus = LastFetchStatus.Pending } : _info;
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults)
    {
        lock (_gate) _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_fetched is not null && _now() - _fetchedAt < cacheExpiration) return; // still fresh
            _running++;
        }
        try
        {
            RemoteFetchInfo info;
            Dictionary<string, string>? values;
            string? problem;
            try { (info, values, problem) = await FetchOnce().ConfigureAwait(false); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // whatever went wrong, the fetch has ended: a failure, never left pending
                (info, values, problem) = (new RemoteFetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue), null, $"{Where}: {LogText.Clean(e.Message)}");
            }
            lock (_gate)
            {
                _info = info;
                if (values is not null) { _fetched = values; _fetchedAt = _now(); }
            }
            if (problem is not null) throw new HttpRequestException(problem);
        }
        finally { lock (_gate) _running--; }
    }

    /// <summary>The address as log lines show it.</summary>
    private string Where => LogText.Clean(_url);

    private async Task<(RemoteFetchInfo, Dictionary<string, string>?, string?)> FetchOnce()
    {
        RemoteFetchInfo Fail(FetchFailureReason why, DateTime until = default) => new(LastFetchStatus.Failure, why, until);
        if (string.IsNullOrEmpty(_url)) return (Fail(FetchFailureReason.Error), null, $"no address is set (\"remoteConfigUrl\" in {ServiceSettings.DataFileName})");
        using var body = new MemoryStream();
        var answer = await OutsideGet.GetAsync(_http, _url, body, _maxBytes, _timeout).ConfigureAwait(false);
        if (answer.Ending == OutsideGet.Ending.HttpError && answer.Status == (int)HttpStatusCode.TooManyRequests)
        {
            var wait = answer.RetryAfter?.Delta
                       ?? (answer.RetryAfter?.Date is { } date ? date.UtcDateTime - _now() : DefaultThrottle);
            var until = _now() + (wait > TimeSpan.Zero ? wait : TimeSpan.Zero);
            return (Fail(FetchFailureReason.Throttled, until), null, $"{Where}: throttled");
        }
        if (!answer.Done) return (Fail(FetchFailureReason.Error), null, $"{Where}: {answer.Error}");
        var values = ReadValues(body.GetBuffer().AsMemory(0, (int)body.Length), out var why);
        if (values is null) return (Fail(FetchFailureReason.Invalid), null, $"{Where}: {why}");
        return (new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.Error, DateTime.MinValue), values, null);
    }

    /// <summary>A JSON object of key → text, or null with the reason.</summary>
    public static Dictionary<string, string>? ReadValues(string json, out string why) =>
        ReadValues(System.Text.Encoding.UTF8.GetBytes(json), out why);

    /// <summary>A JSON object of key → text (UTF-8 bytes), or null with the reason.</summary>
    public static Dictionary<string, string>? ReadValues(ReadOnlyMemory<byte> json, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "the configuration is not a JSON object"; return null; }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) { why = $"the value of {LogText.Quote(p.Name)} is not a text"; return null; }
                values[p.Name] = p.Value.GetString() ?? "";
            }
            return values;
        }
        catch (JsonException e) { why = "the configuration is not valid JSON (" + LogText.Clean(e.Message) + ")"; return null; }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            bool changed = !_fetched.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(_active.OrderBy(p => p.Key, StringComparer.Ordinal));
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            return Task.FromResult(changed);
        }
    }

    public IEnumerable<string> Keys
    {
        get { lock (_gate) return _defaults.Keys.Concat(_active.Keys).Distinct(StringComparer.Ordinal).ToList(); }
    }

    public string GetValue(string key)
    {
        lock (_gate)
            return _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";
    }

    /// <summary>The throttle end as the log writes it.</summary>
    public static string DateTimeText(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public void Dispose() => _http.Dispose();
}
