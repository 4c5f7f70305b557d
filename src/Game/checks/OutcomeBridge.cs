using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A services bridge for the authoring tools: it sends nothing and remembers the first outcome the game controller
/// reported for the level in play, and when. Each load of a level (a start, a replay, the R key, a reload) begins
/// afresh: the outcome is forgotten and <see cref="Loads"/> counts up.
/// </summary>
public sealed class OutcomeBridge : Bridge
{
    public PlayOutcome? Outcome { get; private set; }
    /// <summary>The scene time of the outcome.</summary>
    public double At { get; private set; }
    /// <summary>The scene time the level in play was loaded at: its first frame is the one after.</summary>
    public double LoadedAt { get; private set; }
    /// <summary>How many times a level was loaded.</summary>
    public int Loads { get; private set; }
    /// <summary>The outcome's time counted from the level's own first frame.</summary>
    public double LevelTime => At - LoadedAt;

    public override void SendEventLoadLevel(int lv)
    {
        Loads++;
        LoadedAt = Scene.Time;
        Outcome = null;
        At = 0;
    }

    public override void SendEventCompleteLevel(int lv) => Note(PlayOutcome.Win);
    public override void SendEventFailLevel(int lv) => Note(PlayOutcome.Lose);

    private void Note(PlayOutcome outcome)
    {
        if (Outcome is not null) return;
        Outcome = outcome;
        At = Scene.Time;
    }
}
