namespace Knotwick.Game;

/// <summary>The solution search over several levels of a folder at once: one pool of workers, every level's search handing it trials, the levels in order first.</summary>
public static class FolderSearch
{
    /// <summary>
    /// Searches the levels; <paramref name="done"/> hears each report as its level finishes, <paramref name="trials"/>
    /// each batch of trials played. The reports come back in the order of <paramref name="levels"/>, with what the workers did.
    /// </summary>
    public static FolderSearchResult Run(LevelFolder folder, IReadOnlyList<LevelEntry> levels, SearchSettings settings,
                                         Action<SearchReport>? done = null, Action<int>? trials = null)
    {
        SoundBank.Shared.AttachTo(folder.Loader);
        using var pool = new TrialPool(folder.Loader, settings.Threads);
        var spent = new int[levels.Count];
        var searches = levels.Select((level, i) => Task.Run(async () =>
        {
            var report = await SolutionSearch.RunAsync(pool, level, settings, i, n =>
            {
                int before = Interlocked.Exchange(ref spent[i], n);
                trials?.Invoke(n - before);
            }).ConfigureAwait(false);
            done?.Invoke(report);
            return report;
        })).ToArray();
        Task.WaitAll(searches);
        return new FolderSearchResult(searches.Select(t => t.Result).ToList(), pool.Trials, pool.Simulated, pool.BusySeconds, pool.Threads);
    }
}
