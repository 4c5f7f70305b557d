namespace Knotwick.Game;

/// <summary>
/// One random play: which level and which play of it, how it ended and when (seconds after the level was loaded;
/// for a soft-lock, when the play was given up), when the player's last gesture ended, and for an exception its message.
/// </summary>
public sealed record PlayResult(string Level, int Play, PlayOutcome Outcome, double At, double LastInputAt, string? Error);
