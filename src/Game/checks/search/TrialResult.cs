namespace Knotwick.Game;

/// <summary>
/// How a trial went: its outcome (<see cref="LevelRun.Won"/>, <see cref="LevelRun.Lost"/> or null) and the frame it
/// came in; the steps played (the prefix and the aimed gesture, ready to be written as a solution); whether the
/// gesture could not be aimed or did nothing (<see cref="Missed"/>: the trial then says nothing new); the states
/// noted at the search moments; the seconds of play simulated; the first error logged or thrown.
/// </summary>
public sealed record TrialResult(string? Outcome, int OutcomeFrame, IReadOnlyList<SolutionStep> Steps, IReadOnlyList<SearchGesture> Used,
                                 bool Missed, IReadOnlyList<TrialNode> Nodes, double Simulated, string? Error)
{
    public bool Won => !Missed && Error is null && Outcome == LevelRun.Won;
}
