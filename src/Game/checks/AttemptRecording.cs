using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The pointer written down for a level check while a player plays in the window: each load of a level (the start,
/// the R key, a replay from a popup, a reload) starts the writing afresh, so that at the first outcome the check is
/// the attempt that reached it, with its steps and its outcome time counted from that attempt's own first frame.
/// </summary>
public sealed class AttemptRecording
{
    private readonly SolutionRecorder _recorder;
    private readonly OutcomeBridge _outcome;
    private int _loads;
    private bool _done;

    public AttemptRecording(SolutionRecorder recorder, OutcomeBridge outcome)
    {
        _recorder = recorder;
        _outcome = outcome;
        _loads = outcome.Loads;
    }

    /// <summary>The outcome's time from the first frame of the attempt that reached it, once there is one.</summary>
    public double OutcomeTime => _outcome.LevelTime;

    /// <summary>
    /// Called after every frame: the check once, after the frame of the first outcome; null before and after. A load
    /// comes within a frame, after its input was taken, so the frame after it is the level's first.
    /// </summary>
    public LevelSolution? AfterFrame()
    {
        if (_done) return null;
        if (_outcome.Loads != _loads)
        {
            _loads = _outcome.Loads;
            _recorder.Restart();
        }
        if (_outcome.Outcome is not { } outcome) return null;
        _done = true;
        _recorder.Stopped = true;
        return _recorder.Solution(outcome == PlayOutcome.Win ? "win" : "lose", _outcome.LevelTime);
    }
}
