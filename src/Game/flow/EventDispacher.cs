/*
 * Carries named events between senders and listeners, with one static bus per handler signature.
 * Each call goes to the current scene's table for that signature, and a dispatch runs the handlers
 * synchronously. One name used on two buses is two separate events, so sender and listener must
 * agree on the argument types.
 */
namespace Knotwick.Game;

/// <summary>The event bus for events without arguments.</summary>
public static class EventDispacher
{
    /// <summary>
    /// Looked up on each call, so a listener has to be removed under the same current scene it was
    /// added under.
    /// </summary>
    private static EventTable Table => SceneEventTable<Callback>.Current;
    public static void AddListener(string eventType, Callback handler) => Table.Add(eventType, handler, typeof(Callback));
    public static void RemoveListener(string eventType, Callback handler) => Table.Remove(eventType, handler);
    public static void Dispatch(string eventType) => Table.Get<Callback>(eventType)?.Invoke();
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}

/// <summary>The event bus for one-argument events of type T; each T has its own table.</summary>
public static class EventDispacher<T>
{
    private static EventTable Table => SceneEventTable<Callback<T>>.Current;
    public static void AddListener(string eventType, Callback<T> handler) => Table.Add(eventType, handler, typeof(Callback<T>));
    public static void RemoveListener(string eventType, Callback<T> handler) => Table.Remove(eventType, handler);
    /// <summary>
    /// Invokes the delegate as fetched: handlers added or removed meanwhile count from the next
    /// dispatch, and without listeners nothing happens.
    /// </summary>
    public static void Dispatch(string eventType, T arg) => Table.Get<Callback<T>>(eventType)?.Invoke(arg);
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}

/// <summary>The event bus for two-argument events of types T and U.</summary>
public static class EventDispacher<T, U>
{
    private static EventTable Table => SceneEventTable<Callback<T, U>>.Current;
    public static void AddListener(string eventType, Callback<T, U> handler) => Table.Add(eventType, handler, typeof(Callback<T, U>));
    /// <summary>
    /// A handler added twice needs two removals.
    /// </summary>
    public static void RemoveListener(string eventType, Callback<T, U> handler) => Table.Remove(eventType, handler);
    public static void Dispatch(string eventType, T arg1, U arg2) => Table.Get<Callback<T, U>>(eventType)?.Invoke(arg1, arg2);
    internal static bool HasEntry(string eventType) => Table.Has(eventType);
}
