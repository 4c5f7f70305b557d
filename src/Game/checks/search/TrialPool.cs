using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Worker threads that play the search's trials, one scene each, on as many cores as asked. Searches hand in
/// batches and wait for them; a batch's results come back in the order of its jobs, whichever worker played
/// which, so a search decides the same way on one core or fifteen. Jobs of a search with a lower
/// <c>rank</c> go first (the levels in order), so the levels finish one after another.
/// </summary>
public sealed class TrialPool : IDisposable
{
    private readonly ContentLoader _loader;
    private readonly PriorityQueue<Work, (int rank, long seq)> _queue = new();
    private readonly object _gate = new();
    private readonly List<Thread> _threads = new();
    private long _seq;
    private bool _closed;
    private long _trials, _busyTicks;
    private double _simulated;

    private sealed record Work(TrialJob Job, TrialResult[] Into, int Slot, Batch Batch);

    private sealed class Batch
    {
        public int Left;
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public TrialPool(ContentLoader loader, int threads)
    {
        _loader = loader;
        Threads = Math.Max(1, threads);
        for (int i = 0; i < Threads; i++)
        {
            var t = new Thread(Work_) { IsBackground = true, Name = $"search trial {i + 1}" };
            _threads.Add(t);
            t.Start();
        }
    }

    public int Threads { get; }
    /// <summary>Where the trials' levels come from.</summary>
    public ContentLoader Loader => _loader;
    /// <summary>Trials played so far.</summary>
    public long Trials => Interlocked.Read(ref _trials);
    /// <summary>Seconds of play the trials simulated.</summary>
    public double Simulated { get { lock (_gate) return _simulated; } }
    /// <summary>Seconds the workers spent playing trials, added over the workers.</summary>
    public double BusySeconds => Interlocked.Read(ref _busyTicks) / (double)Stopwatch.Frequency;

    /// <summary>Plays the jobs; their results in the order of the jobs.</summary>
    public async Task<TrialResult[]> RunAsync(IReadOnlyList<TrialJob> jobs, int rank)
    {
        var results = new TrialResult[jobs.Count];
        if (jobs.Count == 0) return results;
        var batch = new Batch { Left = jobs.Count };
        lock (_gate)
        {
            if (_closed) throw new ObjectDisposedException(nameof(TrialPool));
            for (int i = 0; i < jobs.Count; i++) _queue.Enqueue(new Work(jobs[i], results, i, batch), (rank, _seq++));
            Monitor.PulseAll(_gate);
        }
        await batch.Done.Task.ConfigureAwait(false);
        return results;
    }

    private void Work_()
    {
        while (true)
        {
            Work w;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_closed) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                w = _queue.Dequeue();
            }
            long start = Stopwatch.GetTimestamp();
            var r = SearchTrials.Run(_loader, w.Job);
            Interlocked.Add(ref _busyTicks, Stopwatch.GetTimestamp() - start);
            Interlocked.Increment(ref _trials);
            lock (_gate) _simulated += r.Simulated;
            w.Into[w.Slot] = r;
            if (Interlocked.Decrement(ref w.Batch.Left) == 0) w.Batch.Done.SetResult();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
        foreach (var t in _threads) t.Join();
    }
}
