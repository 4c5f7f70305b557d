namespace Knotwick.Game;

/// <summary>
/// One level of a <see cref="LevelFolder"/>: its file's name, the number the game controller loads it by, and its
/// check (null, with the reason in <paramref name="CheckError"/>, when the file carries none that can be read).
/// </summary>
public sealed record LevelEntry(string Name, int Id, string File, LevelSolution? Check, string? CheckError)
{
    /// <summary>Seconds the level's check allows for its outcome; 10 when it has no check.</summary>
    public double Within => Check?.Within ?? 10;
}
