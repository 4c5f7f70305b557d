using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Knotwick.Engine;

/// <summary>
/// A persistent store of integers, floats and strings: one JSON file in the data folder.
/// Every write is saved at once, atomically (a temporary file, flushed to disk, renamed over the old one),
/// so a crash or a second process saving at the same moment never leaves a half-written file.
/// Loading never loses what it can keep:
/// - a missing file means defaults;
/// - a file that cannot be read (permissions, an I/O error) is left alone: the store runs on defaults in
///   memory and refuses to save for the run, so the file is never written over;
/// - a bad value (the wrong kind, a fraction for a whole number, null, out of range, not finite) drops only
///   its key, which falls back to its default; the file as found is kept aside once, and every good key
///   and every entry this store does not know (other sections, other top-level fields) is written back;
/// - a file that is not JSON at all is kept aside and the store starts empty;
/// - temporary files left by a save that was killed halfway are removed.
/// </summary>
public sealed class KeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, string> _strings = new();
    /// <summary>Top-level entries of the file other than the three sections, written back as found.</summary>
    private readonly List<KeyValuePair<string, JsonNode?>> _kept = new();
    private readonly Func<string, string> _readFile;
    private readonly Action<string, string> _move = (from, to) => File.Move(from, to, overwrite: true);
    private bool _refusalLogged;

    public const string FileName = "settings.json";
    private const string IntsSection = "ints", FloatsSection = "floats", StringsSection = "strings";

    /// <summary>A store kept only in memory (tests, or when the data folder cannot be written).</summary>
    public KeyValueStore() => _readFile = File.ReadAllText;

    public KeyValueStore(string dataDir) : this(dataDir, File.ReadAllText) { }

    /// <summary>
    /// A store over the data folder that reads its file through <paramref name="readFile"/> and moves a saved file over
    /// the old one through <paramref name="move"/> (tests stand in failing reads and refused renames).
    /// </summary>
    internal KeyValueStore(string dataDir, Func<string, string> readFile, Action<string, string>? move = null)
    {
        if (move is not null) _move = move;
        DataDir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
        _readFile = readFile;
        RemoveLeftoverTemporaryFiles();
        Load();
    }

    public string? DataDir { get; }
    public string? FilePath { get; }
    /// <summary>When false, writes stay in memory until <see cref="Flush"/>.</summary>
    public bool AutoSave { get; set; } = true;
    /// <summary>Set when the last save failed (the values stay in memory).</summary>
    public bool LastSaveFailed { get; private set; }
    /// <summary>
    /// Set when the file was there but could not be read: the store runs on defaults and never saves,
    /// so what the file holds is not replaced by them.
    /// </summary>
    public bool SavesRefused { get; private set; }

    /// <summary>The user's data folder, by the system's convention (see <see cref="UserFolders"/>).</summary>
    public static string DefaultDataDir() => UserFolders.Data();

    /// <summary>An in-memory store holding this one's values as they are now: what is written to it reaches neither this store nor the disk.</summary>
    public KeyValueStore Copy()
    {
        var copy = new KeyValueStore();
        lock (_gate)
        {
            foreach (var (k, v) in _ints) copy._ints[k] = v;
            foreach (var (k, v) in _floats) copy._floats[k] = v;
            foreach (var (k, v) in _strings) copy._strings[k] = v;
        }
        return copy;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int def = 0) { lock (_gate) return _ints.TryGetValue(key, out var v) ? v : def; }
    public float GetFloat(string key, float def = 0f) { lock (_gate) return _floats.TryGetValue(key, out var v) ? v : def; }
    public string GetString(string key, string def = "") { lock (_gate) return _strings.TryGetValue(key, out var v) ? v : def; }

    public bool SetInt(string key, int value) => Write(() => { Remove(key); _ints[key] = value; });

    /// <summary>Stores a finite value; NaN and the infinities cannot be written to the file and are refused (false, key unchanged).</summary>
    public bool SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"settings key '{key}' cannot hold {value} (not a finite number): the write is refused, the key keeps its value");
            return false;
        }
        return Write(() => { Remove(key); _floats[key] = value; });
    }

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

    /// <summary>Writes the file now (after any save still being written in the background). Returns false (and logs) when it could not be written.</summary>
    public bool Flush()
    {
        WaitForSaves();
        lock (_gate) return SaveLocked();
    }

    private Task<bool> _saving = Task.FromResult(true);
    private readonly object _savingGate = new();

    /// <summary>
    /// Writes the file on a worker, the values as they are now, after any save still being written: the caller's
    /// frame pays for taking the values, not for the disk. The task says whether the file was written (a failure is
    /// logged, as <see cref="Flush"/> logs it); <see cref="Flush"/> and <see cref="WaitForSaves"/> wait for it.
    /// </summary>
    public Task<bool> FlushInBackground()
    {
        if (FilePath is null) return Task.FromResult(true);
        byte[] bytes;
        lock (_gate) bytes = Serialized();
        lock (_savingGate)
        {
            var before = _saving;
            _saving = before.ContinueWith(_ => { lock (_gate) return WriteLocked(bytes); },
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            return _saving;
        }
    }

    /// <summary>Waits until every save begun in the background is on disk (or has failed).</summary>
    public void WaitForSaves()
    {
        Task<bool> saving;
        lock (_savingGate) saving = _saving;
        saving.Wait();
    }

    // The document is written node by node: the general serializer would first build its type metadata by
    // reflection (and compile accessors) on the first save of a run, which a save during start-up paid for.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private bool SaveLocked()
    {
        if (FilePath is null) return true;
        if (SavesRefused)
        {
            LastSaveFailed = true;
            if (!_refusalLogged)
            {
                _refusalLogged = true;
                Log.Error($"settings are not saved this run: '{FilePath}' was unreadable at start, and saving would replace what it holds");
            }
            return false;
        }
        return WriteLocked(Serialized());
    }

    /// <summary>The file's bytes for the values as they are now.</summary>
    private byte[] Serialized()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions)) Snapshot().WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes <paramref name="bytes"/> as the file: whole under a temporary name, flushed to disk, then moved over the old one.</summary>
    private bool WriteLocked(byte[] bytes)
    {
        if (FilePath is null) return true;
        if (SavesRefused) { LastSaveFailed = true; return false; }
        string tmp = FilePath + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            Directory.CreateDirectory(DataDir!);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            FileReplace.Over(tmp, FilePath, _move, Thread.Sleep);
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
        var root = new JsonObject();
        if (!_kept.Exists(e => e.Key == "version")) root["version"] = 1;
        foreach (var (k, v) in _kept) root[k] = v?.DeepClone();
        var ints = new JsonObject();
        foreach (var (k, v) in _ints) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in _floats) floats[k] = v;
        var strings = new JsonObject();
        foreach (var (k, v) in _strings) strings[k] = v;
        root[IntsSection] = ints;
        root[FloatsSection] = floats;
        root[StringsSection] = strings;
        return root;
    }

    /// <summary>
    /// Removes "settings.json.&lt;process&gt;.&lt;id&gt;.tmp" files that a save killed between writing and renaming
    /// left behind (see <see cref="CacheFile.RemoveLeftovers"/>: a file of this process, or a fresh one of a process
    /// still running, may be a save under way and stays).
    /// </summary>
    private void RemoveLeftoverTemporaryFiles() => CacheFile.RemoveLeftovers(DataDir!, FileName + ".*.tmp");

    private static readonly JsonDocumentOptions NoDuplicates = new() { AllowDuplicateProperties = false };

    private void Load()
    {
        if (FilePath is null || !Path.Exists(FilePath)) return;
        string text;
        try { text = _readFile(FilePath); }
        catch (FileNotFoundException) { return; } // gone between the look and the read: nothing to keep
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SavesRefused = true;
            Log.Error($"settings file '{FilePath}' could not be read ({ex.Message}): playing on defaults, and it will not be written over");
            return;
        }

        var found = new List<KeyValuePair<string, JsonNode?>>();
        try
        {
            // a name given twice is no file this store wrote: refused here, not halfway through the sections
            var root = JsonNode.Parse(text, documentOptions: NoDuplicates) as JsonObject ?? throw new FormatException("the top level is not an object");
            foreach (var entry in root) found.Add(entry);
        }
        catch (Exception ex)
        {
            var aside = KeepAside(move: true);
            Log.Error($"settings file '{FilePath}' is corrupt ({ex.Message}); {(aside is null ? "it could not be kept aside" : $"kept as '{Path.GetFileName(aside)}'")}, starting from defaults");
            return;
        }

        int bad = 0;
        var dropped = new List<string>();
        foreach (var (name, node) in found)
        {
            switch (name)
            {
                case IntsSection: bad += ReadSection(name, node, _ints, TryReadInt); break;
                case FloatsSection: bad += ReadSection(name, node, _floats, TryReadFloat); break;
                case StringsSection: bad += ReadSection(name, node, _strings, TryReadString); break;
                default:
                    // an entry of someone else's, written back as found unless it would make every save big
                    long size = JsonSize(node);
                    if (size <= MaxKeptFieldBytes) _kept.Add(new(name, node?.DeepClone()));
                    else dropped.Add(string.Create(CultureInfo.InvariantCulture, $"{LogText.Quote(name, 60)} ({size:N0} bytes)"));
                    break;
            }
        }
        if (bad == 0 && dropped.Count == 0) return;
        // what was dropped is kept in the copy; the file itself is repaired so the next start finds it clean
        var copy = KeepAside(move: false);
        var keptAs = copy is null ? "it could not be kept aside" : $"the file as found is kept as '{Path.GetFileName(copy)}'";
        if (dropped.Count > 0)
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"settings file '{FilePath}' has {dropped.Count} field(s) it does not know bigger than {MaxKeptFieldBytes:N0} bytes, which every save would write again: {string.Join(", ", dropped.Take(3))}{(dropped.Count > 3 ? ", …" : "")}; they are dropped, {keptAs}; every known key is kept"));
        if (bad > 0)
            Log.Error($"settings file '{FilePath}' had {bad} bad value(s); {keptAs}; every other key is kept");
        if (copy is not null) SaveLocked();
    }

    /// <summary>Entries of the file the store does not know are written back as found up to this size each.</summary>
    public const int MaxKeptFieldBytes = 64 * 1024;

    /// <summary>About how many bytes a node takes in the file, counted from what was read (nothing is copied).</summary>
    private static long JsonSize(JsonNode? node) => node switch
    {
        null => 4,
        JsonObject o => 2 + o.Sum(p => p.Key.Length + 4 + JsonSize(p.Value)),
        JsonArray a => 2 + a.Sum(v => 1 + JsonSize(v)),
        JsonValue v when v.TryGetValue(out JsonElement e) => JsonMarshal.GetRawUtf8Value(e).Length,
        _ => node.ToJsonString().Length,
    };

    /// <summary>Reads one section into <paramref name="into"/>; logs and counts each key it cannot take.</summary>
    private int ReadSection<T>(string section, JsonNode? node, Dictionary<string, T> into, TryRead<T> tryRead)
    {
        if (node is not JsonObject obj)
        {
            Log.Error($"settings section '{section}' is corrupt ({Shown(node)} is not an object): its keys use their defaults");
            return 1;
        }
        int bad = 0;
        foreach (var (key, value) in obj)
        {
            if (tryRead(value, out var v, out var why)) into[key] = v;
            else
            {
                Log.Error($"settings key '{KeyShown(key)}' is corrupt ({Shown(value)} {why}): it uses its default");
                bad++;
            }
        }
        return bad;
    }

    private delegate bool TryRead<T>(JsonNode? node, out T value, out string why);

    private static bool TryReadInt(JsonNode? node, out int value, out string why)
    {
        value = 0;
        why = "is not a whole number";
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        if (v.TryGetValue(out value)) return true;
        // 7.0 or 7e0 is still seven; a fraction, or anything past 32 bits, is not an integer of this store
        if (v.TryGetValue(out double d) && double.IsFinite(d) && Math.Floor(d) == d)
        {
            if (d >= int.MinValue && d <= int.MaxValue) { value = (int)d; return true; }
            why = "does not fit in 32 bits";
        }
        else if (v.ToJsonString().All(c => char.IsAsciiDigit(c) || c == '-')) why = "does not fit in 32 bits";
        return false;
    }

    private static bool TryReadFloat(JsonNode? node, out float value, out string why)
    {
        value = 0;
        why = "is not a number";
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number) return false;
        why = "is not a finite number";
        if (!v.TryGetValue(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    private static bool TryReadString(JsonNode? node, out string value, out string why)
    {
        value = "";
        why = "is not a string";
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out value!);
    }

    private static string Shown(JsonNode? node)
    {
        var s = node?.ToJsonString() ?? "null";
        return s.Length <= 40 ? s : s[..37] + "...";
    }

    private static string KeyShown(string key) => LogText.Clean(key, 60);

    /// <summary>Moves or copies the file to settings.json.corrupt-&lt;time&gt; (a name not yet taken); null when that failed.</summary>
    private string? KeepAside(bool move)
    {
        var stem = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        var aside = stem;
        for (int n = 2; Path.Exists(aside); n++) aside = stem + "-" + n;
        try
        {
            if (move) File.Move(FilePath!, aside);
            else File.Copy(FilePath!, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not keep the settings file aside as '{Path.GetFileName(aside)}': {ex.Message}");
            return null;
        }
    }
}
