using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's push messaging: a folder is the inbox. Every JSON file in it is delivered as a message (on the
/// service's own thread) and then moved to "delivered/" inside it. Only plain files of at most
/// <see cref="MaxMessageBytes"/> are read, never through a link (a link could lead to a device or another program's
/// file, and a pipe would never end); a file refused, or one that is not a message, is said in one line and moved to
/// "refused/" once, so it is not read again. A message file: { "notification": { "title", "body" }, "from", "link",
/// "data": { key: text } }, every member optional. Subscribing makes the registration token (never written anywhere).
/// </summary>
public sealed class InboxPushMessaging : IPushMessaging, IDisposable
{
    public const string DeliveredFolder = "delivered";
    public const string RefusedFolder = "refused";
    /// <summary>A message is a few hundred bytes; a file above this is no message.</summary>
    public const long MaxMessageBytes = 64 * 1024;
    private readonly string _inbox;
    private readonly TimeSpan _poll;
    private Timer? _timer;
    private int _delivering;
    /// <summary>Files refused that could not be moved aside: said once, then passed over.</summary>
    private readonly HashSet<string> _passedOver = new(StringComparer.Ordinal);
    /// <summary>Messages that could not be moved to "delivered/" (and so wait): said once.</summary>
    private readonly HashSet<string> _waitingSaid = new(StringComparer.Ordinal);
    private bool _unsafeSaid;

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
            if (!FolderInside.PlainOrAbsent(Path.Combine(_inbox, DeliveredFolder)) || !FolderInside.PlainOrAbsent(Path.Combine(_inbox, RefusedFolder)))
            {
                if (!_unsafeSaid) Log.Warn($"push inbox: {DeliveredFolder}/ or {RefusedFolder}/ in {LogText.Quote(_inbox)} is not a plain folder; nothing is delivered or moved through it");
                _unsafeSaid = true;
                return 0;
            }
            int n = 0;
            var files = new DirectoryInfo(_inbox).GetFiles("*.json").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (_passedOver.Contains(file.Name)) continue;
                PushMessage? message = null;
                string? refusal = Refusal(file);
                if (refusal is null)
                {
                    try { message = Read(ReadCapped(file.FullName)); }
                    catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException) { refusal = $"is not a message ({LogText.Clean(e.Message)})"; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { refusal = $"could not be read ({LogText.Clean(e.Message)})"; }
                }
                if (refusal is not null)
                {
                    SetAside(file, refusal);
                    continue;
                }
                if (!Move(file, DeliveredFolder)) continue; // not delivered twice
                MessageReceived?.Invoke(this, new PushMessageEventArgs(message!));
                n++;
            }
            return n;
        }
        finally { Volatile.Write(ref _delivering, 0); }
    }

    /// <summary>Why a file of the inbox is not read at all, or null when it may be.</summary>
    private static string? Refusal(FileInfo file)
    {
        if (file.LinkTarget is { } target) return $"is a link (to {LogText.Quote(target)}), not a file; links are not followed";
        // a pipe, a socket or a device looks like an empty file here; an empty file is no message either
        if (file.Length == 0) return "is empty, or not a plain file (a pipe or a device)";
        if (file.Length > MaxMessageBytes) return $"holds {file.Length:N0} bytes, more than a message's {MaxMessageBytes:N0}";
        return null;
    }

    /// <summary>The file's text, read up to the cap: it may have grown since it was looked at.</summary>
    private static string ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        if (!stream.CanSeek) throw new IOException("not a plain file");
        var buffer = new byte[MaxMessageBytes + 1];
        int got = 0, n;
        while (got < buffer.Length && (n = stream.Read(buffer, got, buffer.Length - got)) > 0) got += n;
        if (got > MaxMessageBytes) throw new IOException($"more than a message's {MaxMessageBytes:N0} bytes");
        return Strict.GetString(buffer, 0, got);
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Says why the file is refused and moves it to "refused/"; when it cannot be moved it is passed over from now on.</summary>
    private void SetAside(FileInfo file, string refusal)
    {
        var name = LogText.Quote(file.Name);
        if (Move(file, RefusedFolder, quiet: true))
        {
            Log.Warn($"push inbox: {name} {refusal}; set aside in {RefusedFolder}/");
            return;
        }
        Log.Warn($"push inbox: {name} {refusal}; it could not be set aside, and is passed over from now on");
        _passedOver.Add(file.Name);
    }

    /// <summary>Moves the file (a link itself, never what it leads to) into a folder of the inbox.</summary>
    private bool Move(FileInfo file, string folder, bool quiet = false)
    {
        try
        {
            var dir = Path.Combine(_inbox, folder);
            Directory.CreateDirectory(dir);
            file.MoveTo(Path.Combine(dir, file.Name), overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!quiet && _waitingSaid.Add(file.Name))
                Log.Warn($"push inbox: {LogText.Quote(file.Name)} could not be moved to {folder}/ ({LogText.Clean(e.Message)}); it waits");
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
            throw new FormatException($"the link {LogText.Quote(l)} is not an address");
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
