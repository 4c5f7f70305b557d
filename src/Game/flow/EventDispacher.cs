namespace Knotwick.Game;

/// <summary>The reserved event names; each value equals its name.</summary>
public static class EventName
{
    public const string On_Coin_Changed = "On_Coin_Changed";
    public const string On_Hint_Changed = "On_Hint_Changed";
    public const string On_Coin_Changed_At_GameOver = "On_Coin_Changed_At_GameOver";
    public const string On_Draw_Received_Result = "On_Draw_Received_Result";
}

/// <summary>
/// A string-keyed event table of one handler signature. Adding and removing take the table's lock;
/// dispatching does not, and a failing handler stops the dispatch and passes its failure on.
/// </summary>
internal sealed class EventTable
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

/// <summary>The event bus for events without arguments.</summary>
public static class EventDispacher
{
    private static readonly EventTable Table = new();
    public static void AddListener(string eventType, Callback handler) => Table.Add(eventType, handler, typeof(Callback));
    public static void RemoveListener(string eventType, Callback handler) => Table.Remove(eventType, handler);
    public static void Dispatch(string eventType) => Table.Get<Callback>(eventType)?.Invoke();
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}

/// <summary>The event bus for one-argument events of type T; each T has its own table.</summary>
public static class EventDispacher<T>
{
    private static readonly EventTable Table = new();
    public static void AddListener(string eventType, Callback<T> handler) => Table.Add(eventType, handler, typeof(Callback<T>));
    public static void RemoveListener(string eventType, Callback<T> handler) => Table.Remove(eventType, handler);
    public static void Dispatch(string eventType, T arg) => Table.Get<Callback<T>>(eventType)?.Invoke(arg);
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}

/// <summary>The event bus for two-argument events of types T and U.</summary>
public static class EventDispacher<T, U>
{
    private static readonly EventTable Table = new();
    public static void AddListener(string eventType, Callback<T, U> handler) => Table.Add(eventType, handler, typeof(Callback<T, U>));
    public static void RemoveListener(string eventType, Callback<T, U> handler) => Table.Remove(eventType, handler);
    public static void Dispatch(string eventType, T arg1, U arg2) => Table.Get<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}
