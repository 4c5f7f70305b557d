namespace Knotwick.Game;

/// <summary>The reports of a search over levels, in their order, and what its workers did: trials played, seconds of play simulated, seconds busy (added over the workers), workers.</summary>
public sealed record FolderSearchResult(IReadOnlyList<SearchReport> Reports, long Trials, double Simulated, double BusySeconds, int Threads)
{
    /// <summary>Trials a second on one core.</summary>
    public double TrialsPerCoreSecond => BusySeconds > 0 ? Trials / BusySeconds : 0;
    /// <summary>Seconds of play simulated a second on one core.</summary>
    public double SpeedPerCore => BusySeconds > 0 ? Simulated / BusySeconds : 0;
}
