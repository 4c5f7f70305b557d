namespace Knotwick.Game;

/// <summary>How one random play of a level ended.</summary>
public enum PlayOutcome
{
    Win,
    Lose,
    /// <summary>No outcome came within the level's time plus the grace after the last input: a soft-lock.</summary>
    NoOutcome,
    /// <summary>The play threw, logged an error, or the level could not be loaded.</summary>
    Exception,
}
