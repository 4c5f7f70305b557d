namespace Knotwick.Game;

/// <summary>
/// The remote configuration service: declared defaults, a fetch of the remote values (a task that faults when the fetch
/// fails), the information on the last fetch, and the activation that makes fetched values the ones read. Its tasks
/// may end on any thread.
/// </summary>
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults);
    /// <summary>Fetches the remote values; cached ones younger than <paramref name="cacheExpiration"/> would be kept (zero: always ask).</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    RemoteFetchInfo Info { get; }
    /// <summary>Makes the last fetched values the active ones; true when something changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>Every key known: the declared defaults and the active fetched keys.</summary>
    IEnumerable<string> Keys { get; }
    /// <summary>The active value of a key as text; the empty text for a key nobody knows.</summary>
    string GetValue(string key);
}
