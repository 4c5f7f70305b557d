namespace Knotwick.Game;

/// <summary>How much the solution search may do for one level, and on how many cores.</summary>
public sealed record SearchSettings
{
    /// <summary>The default budget: trials a level (a trial is one play of the level from its load).</summary>
    public const int DefaultBudget = 800;

    /// <summary>Trials a level at most; the search stops where it is when they are spent.</summary>
    public int Budget { get; init; } = DefaultBudget;
    /// <summary>Wall seconds a level at most, when set: a cap for a hurried run (what is found then depends on the machine).</summary>
    public double? Seconds { get; init; }
    /// <summary>Worker threads playing trials: every core by default.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;
    /// <summary>
    /// Every input may cut each rope at any of its three links (by the hook, the middle, by the weight), not only lone
    /// cuts in a still level: slower, and it finds the shortcuts of an ember cut free with or without a tail.
    /// </summary>
    public bool EveryLink { get; init; }
    /// <summary>Seconds a trial plays on after the level's <c>within</c> before it is given up.</summary>
    public double GraceSeconds { get; init; } = 3;

    // what share of the budget each part of the search may take at most (what one leaves, the next may use)
    internal const double WindowShare = 0.3, OrderShare = 0.2;
}
