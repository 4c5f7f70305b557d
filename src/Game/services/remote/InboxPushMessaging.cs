using System.Security.Cryptography;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's push messaging: a folder is the inbox. Every JSON file in it is delivered as a message (on the
/// service's own thread) and then moved to "delivered/" inside it; a file that is not a message is logged and moved
/// there too, so it is not read again. A message file: { "notification": { "title", "body" }, "from", "link",
/// "data": { key: text } }, every member optional. Subscribing makes the registration token (never written anywhere).
/// </summary>
public sealed class InboxPushMessaging : IPushMessaging, IDisposable
{
    public const string DeliveredFolder = "delivered";
    private readonly string _inbox;
    private readonly TimeSpan _poll;
    private Timer? _timer;
    private int _delivering;

    public InboxPushMessaging(string inbox, TimeSpan? poll = null)
    {
        _inbox = inbox;
        _poll = poll ?? TimeSpan.FromSeconds(1);
    }

    public string Inbox => _inbox;
    public bool TokenRegistrationOnInitEnabled { get; set; } = true;
    public event EventHandler<PushMessageEventArgs>? MessageReceived;
    public event EventHandler<PushTokenEventArgs>? TokenReceived;
    public HashSet<string> Topics { get; } = new(StringComparer.Ordinal);

    public Task SubscribeAsync(string topic) => Task.Run(() =>
    {
        if (string.IsNullOrWhiteSpace(topic) || topic.Any(char.IsWhiteSpace))
            throw new PushMessagingException(PushErrorCode.InvalidTopic, $"'{topic}' is not a topic name");
        try { Directory.CreateDirectory(Path.Combine(_inbox, DeliveredFolder)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PushMessagingException(PushErrorCode.NoInbox, $"the inbox {_inbox} cannot be made: {e.Message}");
        }
        lock (Topics) Topics.Add(topic);
        TokenReceived?.Invoke(this, new PushTokenEventArgs(Convert.ToHexString(RandomNumberGenerator.GetBytes(16))));
        _timer ??= new Timer(_ => DeliverPending(), null, _poll, _poll);
    });

    public Task RequestPermissionAsync() => Task.CompletedTask; // the desktop needs none

    /// <summary>Delivers every message file now in the inbox, oldest first; returns how many were delivered.</summary>
    public int DeliverPending()
    {
        if (Interlocked.Exchange(ref _delivering, 1) == 1) return 0;
        try
        {
            if (!Directory.Exists(_inbox)) return 0;
            int n = 0;
            var files = new DirectoryInfo(_inbox).GetFiles("*.json").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal);
            foreach (var file in files)
            {
                PushMessage? message = null;
                try { message = Read(File.ReadAllText(file.FullName)); }
                catch (Exception e) when (e is JsonException or FormatException or IOException)
                {
                    Log.Warn($"push inbox: {file.Name} is not a message ({e.Message}); set aside in {DeliveredFolder}/");
                }
                if (!MoveToDelivered(file)) continue; // not delivered twice
                if (message is null) continue;
                MessageReceived?.Invoke(this, new PushMessageEventArgs(message));
                n++;
            }
            return n;
        }
        finally { Volatile.Write(ref _delivering, 0); }
    }

    private bool MoveToDelivered(FileInfo file)
    {
        try
        {
            var dir = Path.Combine(_inbox, DeliveredFolder);
            Directory.CreateDirectory(dir);
            file.MoveTo(Path.Combine(dir, file.Name), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"push inbox: {file.Name} could not be moved to {DeliveredFolder}/ ({e.Message}); it waits");
            return false;
        }
    }

    /// <summary>A message file's text as a message.</summary>
    public static PushMessage Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        PushNotification? note = null;
        if (root.TryGetProperty("notification", out var n) && n.ValueKind == JsonValueKind.Object)
            note = new PushNotification(Text(n, "title"), Text(n, "body"));
        Uri? link = null;
        if (Text(root, "link") is { Length: > 0 } l && !Uri.TryCreate(l, UriKind.RelativeOrAbsolute, out link))
            throw new FormatException($"the link '{l}' is not an address");
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("data", out var d))
        {
            if (d.ValueKind != JsonValueKind.Object) throw new FormatException("\"data\" is not an object");
            foreach (var p in d.EnumerateObject())
                data[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        }
        return new PushMessage(note, Text(root, "from"), link, data);
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }
}
