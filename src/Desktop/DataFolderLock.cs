using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// One game per data folder. A second game on the same folder would save its own idea of the progress
/// over the first one's when it exits; so the game holds an exclusive operating-system lock on a file in
/// the folder for its whole run. The system lets go of the lock when the process ends, however it ends,
/// so a game that crashed or was killed leaves nothing stuck: the lock file may stay on disk, and that is
/// harmless (it is never deleted, so two games can never lock two different files of the same name).
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "knotwick.lock";
    /// <summary>The exit status of a start refused because another game holds the folder.</summary>
    public const int BusyExitCode = 3;

    private readonly FileStream? _held;

    private DataFolderLock(FileStream? held) => _held = held;

    /// <summary>True when the lock is held (false when the folder could not take a lock file at all).</summary>
    public bool Held => _held is not null;

    /// <summary>
    /// Takes the folder's lock for this process. Returns null, after one line saying so, when another game
    /// holds it. A folder where no lock file can be made (read-only, not a folder) is warned about and
    /// returns a lock that holds nothing: the store then says for itself what it cannot save.
    /// </summary>
    public static DataFolderLock? Take(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive, non-blocking lock that the system drops with the process
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(stream);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is IOException && IsHeldByAnother(path))
            {
                Log.Error($"Knotwick is already running on the data folder '{dataDir}': close it first, or start this one with another --data-dir");
                return null;
            }
            Log.Warn($"could not lock the data folder '{dataDir}' ({ex.Message}): a second game on it would not be stopped");
            return new DataFolderLock(null);
        }
    }

    /// <summary>
    /// Whether an exclusive open failed because the file is locked rather than for another reason
    /// (a read-only folder, say): a shared read-only open is refused too only while another holds it.
    /// </summary>
    private static bool IsHeldByAnother(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (FileNotFoundException) { return false; }
        catch (DirectoryNotFoundException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        catch (IOException) { return true; }
    }

    public void Dispose() => _held?.Dispose();
}
