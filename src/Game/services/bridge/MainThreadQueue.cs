namespace Knotwick.Game;

/// <summary>
/// A first-in-first-out queue of actions, filled from any thread and drained on the main thread: a service
/// callback that may arrive on another thread only appends here. Enqueue and dequeue take the same lock.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _actions = new();
    private readonly object _gate = new();
    /// <summary>The count, written under the lock and read without it: an empty queue (nearly every frame) is seen without locking.</summary>
    private volatile int _count;

    public int Count { get { lock (_gate) return _actions.Count; } }

    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_gate) { _actions.Enqueue(action); _count = _actions.Count; }
    }

    /// <summary>Runs the oldest action while there is one; actions queued during the drain run in the same drain.</summary>
    public void Drain()
    {
        while (_count > 0)
        {
            Action? next;
            lock (_gate)
            {
                if (!_actions.TryDequeue(out next)) return;
                _count = _actions.Count;
            }
            next(); // outside the lock: an action may queue another
        }
    }
}
