namespace Knotwick.Game;

/// <summary>A services bridge for the authoring tools: it sends nothing and remembers the first outcome the game controller reported.</summary>
public sealed class OutcomeBridge : Bridge
{
    public PlayOutcome? Outcome { get; private set; }
    public override void SendEventLoadLevel(int lv) { }
    public override void SendEventCompleteLevel(int lv) => Outcome ??= PlayOutcome.Win;
    public override void SendEventFailLevel(int lv) => Outcome ??= PlayOutcome.Lose;
}
