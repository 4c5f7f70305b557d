namespace Knotwick.Game;

/// <summary>
/// A string-keyed event table of one handler signature. Adding and removing take the table's lock;
/// dispatching does not, and a failing handler stops the dispatch and passes its failure on.
/// </summary>
internal class EventTable
{
    private readonly Dictionary<string, Delegate?> _table = new();

    public void Add(string eventType, Delegate handler, Type expected)
    {
        lock (this)
        {
            if (!_table.ContainsKey(eventType)) _table[eventType] = null;
            var existing = _table[eventType];
            if (existing is not null && existing.GetType() != expected)
                throw new InvalidCastException($"handler of '{eventType}' is a {existing.GetType().Name}, not a {expected.Name}");
            _table[eventType] = Delegate.Combine(existing, handler);
        }
    }

    public void Remove(string eventType, Delegate handler)
    {
        lock (this)
        {
            if (!_table.TryGetValue(eventType, out var existing)) return;
            var result = Delegate.Remove(existing, handler); // removes the last occurrence
            if (result is null) _table.Remove(eventType);
            else _table[eventType] = result;
        }
    }

    public T? Get<T>(string eventType) where T : Delegate =>
        _table.TryGetValue(eventType, out var d) ? (T?)d : null;

    public bool Has(string eventType) => _table.ContainsKey(eventType);
}

/// <summary>
/// The event tables of one handler signature (<typeparamref name="TSignature"/>) that belong to one scene: each
/// running game has its own, reached through the scene being run.
/// </summary>
internal sealed class SceneEventTable<TSignature> : EventTable where TSignature : Delegate
{
    [ThreadStatic] private static SceneEventTable<TSignature>? _detached;

    /// <summary>The table of the <see cref="Knotwick.Engine.Scene.Current"/> scene; on a thread with none, one of the thread's own.</summary>
    public static EventTable Current =>
        Knotwick.Engine.Scene.Current is { } scene
            ? scene.GetOrAddLocal(static _ => new SceneEventTable<TSignature>())
            : _detached ??= new SceneEventTable<TSignature>();
}

