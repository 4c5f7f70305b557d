using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>A services bridge for the authoring tools: it sends nothing and remembers the first outcome the game controller reported, and when.</summary>
public sealed class OutcomeBridge : Bridge
{
    public PlayOutcome? Outcome { get; private set; }
    /// <summary>The scene time of the outcome.</summary>
    public double At { get; private set; }

    public override void SendEventLoadLevel(int lv) { }
    public override void SendEventCompleteLevel(int lv) => Note(PlayOutcome.Win);
    public override void SendEventFailLevel(int lv) => Note(PlayOutcome.Lose);

    private void Note(PlayOutcome outcome)
    {
        if (Outcome is not null) return;
        Outcome = outcome;
        At = Scene.Time;
    }
}
