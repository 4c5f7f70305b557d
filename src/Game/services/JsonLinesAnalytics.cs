using System.Text;
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's analytics: each event and user property is appended as one JSON object a line to
/// "analytics.jsonl" in the data folder, with its time (UTC, ISO 8601), kind, name and fields. When a line would
/// take the file past <see cref="RollBytes"/>, the file becomes "analytics.1.jsonl" (replacing an older one) and
/// a fresh file begins. A write that fails is logged once and the game goes on; nothing is retried.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string RolledFileName = "analytics.1.jsonl";

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _now;
    private bool _failedOnce;

    public JsonLinesAnalytics(string dataDir, long rollBytes = ServiceSettings.DefaultAnalyticsRollBytes, Func<DateTimeOffset>? now = null)
    {
        DataDir = dataDir;
        RollBytes = Math.Max(1, rollBytes);
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string DataDir { get; }
    public long RollBytes { get; }
    public string FilePath => Path.Combine(DataDir, FileName);
    public string RolledPath => Path.Combine(DataDir, RolledFileName);

    public void LogEvent(string name) => Append("event", name, null);

    public void SetUserProperty(string name, string value) => Append("user_property", name, value);

    private void Append(string kind, string name, string? value)
    {
        var line = Line(kind, name, value);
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

    private byte[] Line(string kind, string name, string? value)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (value is not null) w.WriteString("value", value);
            w.WriteEndObject();
        }
        buffer.Write(Encoding.UTF8.GetBytes("\n"));
        return buffer.ToArray();
    }
}
