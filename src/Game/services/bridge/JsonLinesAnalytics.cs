using System.Text;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's analytics: each event and user property is appended as one JSON object a line to
/// "analytics.jsonl" in the data folder, with its time (UTC, ISO 8601), kind, name and fields. When a line would
/// take the file past <see cref="RollBytes"/>, the file becomes "analytics.1.jsonl" (replacing an older one) and
/// a fresh file begins. A write that fails is logged once and the game goes on; nothing is retried.
/// <para>
/// Made with <c>inBackground</c> (the game's window), an event only takes its time where it is logged: the line is
/// formatted and written by a worker, in the order logged, so a level load on the main thread does not wait for the
/// file (nor pay for the first use of the JSON writer). <see cref="Flush"/> waits for the lines still to be written;
/// the process's exit does too.
/// </para>
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string RolledFileName = "analytics.1.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _now;
    private bool _failedOnce;

    // the background writer: lines waiting, and whether a worker is writing them
    private readonly bool _inBackground;
    private readonly Queue<Pending> _pending = new();
    private bool _writing;
    private Task _writer = Task.CompletedTask;

    private sealed class Pending
    {
        public required string Kind, Name;
        public string? Value;
        public DateTimeOffset Time;
    }

    public JsonLinesAnalytics(string dataDir, long rollBytes = ServiceSettings.DefaultAnalyticsRollBytes, Func<DateTimeOffset>? now = null,
        bool inBackground = false)
    {
        DataDir = dataDir;
        RollBytes = Math.Max(1, rollBytes);
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _inBackground = inBackground;
        if (inBackground) AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(TimeSpan.FromSeconds(2));
    }

    public string DataDir { get; }
    public long RollBytes { get; }
    public string FilePath => Path.Combine(DataDir, FileName);
    public string RolledPath => Path.Combine(DataDir, RolledFileName);

    public void LogEvent(string name) => Append("event", name, null);

    public void SetUserProperty(string name, string value) => Append("user_property", name, value);

    private void Append(string kind, string name, string? value)
    {
        if (!_inBackground) { Write(Line(kind, name, value, _now())); return; }
        var entry = new Pending { Kind = kind, Name = name, Value = value, Time = _now() };
        lock (_pending)
        {
            _pending.Enqueue(entry);
            if (_writing) return;
            _writing = true;
            _writer = Task.Run(WritePending);
        }
    }

    private void WritePending()
    {
        while (true)
        {
            Pending next;
            lock (_pending)
            {
                if (!_pending.TryDequeue(out next!)) { _writing = false; return; }
            }
            Write(Line(next.Kind, next.Name, next.Value, next.Time));
        }
    }

    /// <summary>Waits (at most <paramref name="timeout"/> when one is given) until every line logged so far is written; false when it gave up.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Task writer;
            lock (_pending)
            {
                if (!_writing) return true;
                writer = _writer;
            }
            if (timeout is not { } limit) writer.Wait();
            else if (clock.Elapsed >= limit || !writer.Wait(limit - clock.Elapsed)) return false;
        }
    }

    private void Write(byte[] line)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(DataDir);
                var info = new FileInfo(FilePath);
                if (info.Exists && info.Length > 0 && info.Length + line.Length > RollBytes) File.Move(FilePath, RolledPath, overwrite: true);
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                f.Write(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failedOnce) return;
                _failedOnce = true;
                Log.Warn($"analytics: {FilePath} could not be written ({e.Message}); events go unrecorded");
            }
        }
    }

    private static byte[] Line(string kind, string name, string? value, DateTimeOffset time)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (value is not null) w.WriteString("value", value);
            w.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
