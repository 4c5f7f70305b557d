using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knotwick.Engine;

/// <summary>
/// A persistent store of integers, floats and strings: one JSON file in the data folder.
/// Every write is saved at once, atomically (a temporary file, flushed to disk, renamed over the old one),
/// so a crash or a second process saving at the same moment never leaves a half-written file.
/// A missing file means defaults; a corrupt one is logged, kept aside, and the store starts empty.
/// </summary>
public sealed class KeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();

    public const string FileName = "settings.json";

    /// <summary>A store kept only in memory (tests, or when the data folder cannot be written).</summary>
    public KeyValueStore() { }

    public KeyValueStore(string dataDir)
    {
        DataDir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
        Load();
    }

    public string? DataDir { get; }
    public string? FilePath { get; }
    /// <summary>When false, writes stay in memory until <see cref="Flush"/>.</summary>
    public bool AutoSave { get; set; } = true;
    /// <summary>Set when the last save failed (the values stay in memory).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>The user's data folder: $XDG_DATA_HOME/knotwick, else ~/.local/share/knotwick.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "knotwick");
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int def = 0) { lock (_gate) return _ints.TryGetValue(key, out var v) ? v : def; }
    public float GetFloat(string key, float def = 0f) { lock (_gate) return _floats.TryGetValue(key, out var v) ? v : def; }
    public string GetString(string key, string def = "") { lock (_gate) return _strings.TryGetValue(key, out var v) ? v : def; }

    public bool SetInt(string key, int value) => Write(() => { Remove(key); _ints[key] = value; });
    public bool SetFloat(string key, float value) => Write(() => { Remove(key); _floats[key] = value; });
    public bool SetString(string key, string value) => Write(() => { Remove(key); _strings[key] = value ?? ""; });
    public bool DeleteKey(string key) => Write(() => Remove(key));
    public bool DeleteAll() => Write(() => { _ints.Clear(); _floats.Clear(); _strings.Clear(); });

    private void Remove(string key) { _ints.Remove(key); _floats.Remove(key); _strings.Remove(key); }

    private bool Write(Action change)
    {
        lock (_gate)
        {
            change();
            return !AutoSave || SaveLocked();
        }
    }

    /// <summary>Writes the file now. Returns false (and logs) when it could not be written.</summary>
    public bool Flush()
    {
        lock (_gate) return SaveLocked();
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    private bool SaveLocked()
    {
        if (FilePath is null) return true;
        string tmp = FilePath + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(DataDir!);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(Snapshot(), JsonOptions);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            LastSaveFailed = false;
            return true;
        }
        catch (Exception ex)
        {
            LastSaveFailed = true;
            Log.Error($"settings could not be saved to '{FilePath}': {ex.Message}");
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { /* nothing more to do */ }
            return false;
        }
    }

    private JsonObject Snapshot()
    {
        var ints = new JsonObject();
        foreach (var (k, v) in _ints) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in _floats) floats[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings) strings[k] = v;
        return new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var strings = new Dictionary<string, string>();
            if (root["ints"] is JsonObject io) foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject fo) foreach (var (k, v) in fo) floats[k] = v!.GetValue<float>();
            if (root["strings"] is JsonObject so) foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
        }
        catch (Exception ex)
        {
            var aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (Exception moveEx) { Log.Error($"could not keep the corrupt settings file aside: {moveEx.Message}"); }
            Log.Error($"settings file '{FilePath}' is corrupt ({ex.Message}); kept as '{Path.GetFileName(aside)}', starting from defaults");
            _ints.Clear(); _floats.Clear(); _strings.Clear();
        }
    }
}
