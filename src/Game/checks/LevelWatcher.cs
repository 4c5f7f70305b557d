namespace Knotwick.Game;

/// <summary>
/// Watches a level's file and the prefab files on disk by polling their time and size: <see cref="Poll"/>, called
/// every frame with the wall-clock time, says once that they changed when the change has settled (an editor that
/// writes a file in several goes is seen once, when it is done).
/// </summary>
public sealed class LevelWatcher
{
    private readonly string _levelFile;
    private readonly string _prefabDir;
    private readonly double _interval, _settle;
    private Dictionary<string, (DateTime, long)> _seen;
    private Dictionary<string, (DateTime, long)>? _changed;
    private double _lastScan = double.NegativeInfinity, _changedAt;

    /// <param name="interval">Seconds between two looks at the disk.</param>
    /// <param name="settle">Seconds a change must stay as it is before it is reported.</param>
    public LevelWatcher(string levelFile, string prefabDir, double interval = 0.2, double settle = 0.25)
    {
        _levelFile = levelFile;
        _prefabDir = prefabDir;
        _interval = interval;
        _settle = settle;
        _seen = Scan();
    }

    /// <summary>The files watched (the level file and the prefab files there are now).</summary>
    public IEnumerable<string> Files => _seen.Keys;

    /// <summary>True once when a watched file was changed, added or removed and has since stayed as it is.</summary>
    public bool Poll(double now)
    {
        if (now - _lastScan < _interval) return false;
        _lastScan = now;
        var state = Scan();
        if (_changed is not null && Same(state, _changed))
        {
            if (now - _changedAt < _settle) return false;
            _seen = state;
            _changed = null;
            return true;
        }
        if (Same(state, _seen)) { _changed = null; return false; }
        _changed = state;
        _changedAt = now;
        return false;
    }

    private Dictionary<string, (DateTime, long)> Scan()
    {
        var files = new List<string> { _levelFile };
        try { if (Directory.Exists(_prefabDir)) files.AddRange(Directory.GetFiles(_prefabDir, "*.json")); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var state = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            try
            {
                var info = new FileInfo(f);
                state[f] = info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
            }
            catch (IOException) { state[f] = (DateTime.MinValue, -1); }
        }
        return state;
    }

    private static bool Same(Dictionary<string, (DateTime, long)> a, Dictionary<string, (DateTime, long)> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}
