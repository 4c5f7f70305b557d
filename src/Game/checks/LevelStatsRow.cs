namespace Knotwick.Game;

/// <summary>The random-play figures of one level: rates are fractions of its plays; the median is over the plays that reached an outcome (null when none did).</summary>
public sealed record LevelStatsRow(string Level, int Plays, double WinRate, double LoseRate, double NoOutcomeRate,
                                   int Exceptions, double? MedianOutcomeSeconds);
