namespace Knotwick.Game;

/// <summary>
/// One trial of the solution search: level <see cref="Level"/> played from its load with the written steps of
/// <see cref="Prefix"/> (whose gestures were <see cref="Used"/>), then the gestures of <see cref="Plan"/>, each aimed
/// at the live level when its frame comes, then nothing until the outcome or <see cref="HorizonFrames"/>. With
/// <see cref="Nodes"/>, the state of the level is noted at every search moment after the last gesture: the places
/// the search can branch from without playing this trial's gestures again. With <see cref="StopWhenSettled"/> (for a
/// level that does not change by itself), the trial ends once nothing has changed for <see cref="SettledFrames"/>
/// after the third second: the level would stay as it is to the horizon.
/// </summary>
public sealed record TrialJob(int Level, IReadOnlyList<SolutionStep> Prefix, IReadOnlyList<SearchGesture> Used,
                              IReadOnlyList<PlannedGesture> Plan, int HorizonFrames, bool Nodes, bool StopWhenSettled = false)
{
    public const int SettledFrames = 90, SettleAfterFrame = 180;
}
