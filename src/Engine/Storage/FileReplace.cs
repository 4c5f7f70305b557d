namespace Knotwick.Engine;

/// <summary>
/// Puts a finished file in the place of another in one step (a rename over it). On Linux and macOS the rename
/// cannot be refused because someone has the old file open; on Windows it can, for a moment, while a virus
/// scanner, an indexer or a backup tool reads the old file: there the move is tried again a few times, a little
/// later each time (about a third of a second in all), before the failure is passed on.
/// </summary>
public static class FileReplace
{
    /// <summary>How long to wait before each further try, in milliseconds.</summary>
    private static readonly int[] Waits = { 10, 20, 40, 80, 160 };

    public static void Over(string source, string target) => Over(source, target, (s, t) => File.Move(s, t, overwrite: true), Thread.Sleep);

    /// <param name="move">Moves a file over another (tests stand in one that is refused).</param>
    /// <param name="wait">Waits that many milliseconds.</param>
    public static void Over(string source, string target, Action<string, string> move, Action<int> wait)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                move(source, target);
                return;
            }
            // a file held open elsewhere refuses the move as "in use" or "access denied"; a missing source does not get better
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not FileNotFoundException and not DirectoryNotFoundException
                                      && attempt < Waits.Length)
            {
                wait(Waits[attempt]);
            }
        }
    }
}
