using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>The services façade of a level check: writes down the first outcome the level flow reports, and nothing else.</summary>
public sealed class OutcomeBridge : Bridge
{
    /// <summary>"won" or "lost" once the level has its outcome; null before.</summary>
    [NotSerialized] public string? Outcome;
    /// <summary>The scene time of the outcome.</summary>
    [NotSerialized] public double At;

    public override void SendEventLoadLevel(int lv) { }
    public override void SendEventCompleteLevel(int lv) => Note(LevelRun.Won);
    public override void SendEventFailLevel(int lv) => Note(LevelRun.Lost);

    private void Note(string outcome)
    {
        if (Outcome is not null) return;
        Outcome = outcome;
        At = Scene.Time;
    }
}
