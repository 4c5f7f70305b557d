using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// One game per data folder. A second game on the same folder would save its own idea of the progress
/// over the first one's when it exits; so the game holds an exclusive operating-system lock on a file in
/// the folder for its whole run. The system lets go of the lock when the process ends, however it ends,
/// so a game that crashed or was killed leaves nothing stuck: the lock file may stay on disk, and that is
/// harmless (it is never deleted, so two games can never lock two different files of the same name).
///
/// The lock is the system's own: a share-mode lock on Windows, an advisory lock on Linux and macOS. Where the
/// system does not enforce it (a network folder without locks, or .NET's file locking switched off with
/// DOTNET_SYSTEM_IO_DISABLEFILELOCKING), the file's record of its holder decides instead: every game that takes
/// the folder writes its process id and start time into the file and empties it when it lets go, and a record
/// naming a game that still runs keeps the folder. (Where the lock is enforced, a running holder's record can
/// never be read: the open is refused first.)
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "knotwick.lock";
    /// <summary>The exit status of a start refused because another game holds the folder.</summary>
    public const int BusyExitCode = 3;

    private readonly FileStream? _held;
    private readonly Task? _recorded;

    private DataFolderLock(FileStream? held, Task? recorded = null)
    {
        _held = held;
        _recorded = recorded;
    }

    /// <summary>This game's record, once written (what a later game reads where the system enforces no lock).</summary>
    internal (int pid, long started)? Record
    {
        get
        {
            if (_held is null) return null;
            _recorded?.Wait();
            return ReadHolder(_held);
        }
    }

    /// <summary>True when the lock is held (false when the folder could not take a lock file at all).</summary>
    public bool Held => _held is not null;

    /// <summary>
    /// Takes the folder's lock for this process. Returns null, after one line saying so, when another game
    /// holds it. A folder where no lock file can be made (read-only, not a folder) is warned about and
    /// returns a lock that holds nothing: the store then says for itself what it cannot save.
    /// </summary>
    public static DataFolderLock? Take(string dataDir) => Take(dataDir, HolderIsRunning);

    /// <param name="isRunning">Whether the process of that id, started at that time (UTC ticks), still runs.</param>
    internal static DataFolderLock? Take(string dataDir, Func<int, long, bool> isRunning)
    {
        var path = Path.Combine(dataDir, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(dataDir);
            // FileShare.None is an exclusive, non-blocking lock that the system drops with the process
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is IOException && IsHeldByAnother(path))
            {
                Log.Error(BusyLine(dataDir, null));
                return null;
            }
            Log.Warn($"could not lock the data folder '{dataDir}' ({ex.Message}): a second game on it would not be stopped");
            return new DataFolderLock(null);
        }
        try
        {
            if (ReadHolder(stream) is { } holder && isRunning(holder.pid, holder.started))
            {
                stream.Dispose();
                Log.Error(BusyLine(dataDir, holder.pid) + " (this system does not lock its files here; the game's own record in " + FileName + " says so)");
                return null;
            }
            return new DataFolderLock(stream, WriteHolder(stream));
        }
        catch (IOException ex)
        {
            stream.Dispose();
            Log.Warn($"could not lock the data folder '{dataDir}' ({ex.Message}): a second game on it would not be stopped");
            return new DataFolderLock(null);
        }
    }

    private static string BusyLine(string dataDir, int? pid) =>
        $"Knotwick is already running on the data folder '{dataDir}'{(pid is { } p ? $" (process {p})" : "")}: close it first, or start this one with another --data-dir";

    /// <summary>The record "PID STARTED" (UTC ticks), or null for an empty or damaged one.</summary>
    private static (int pid, long started)? ReadHolder(FileStream stream)
    {
        Span<byte> bytes = stackalloc byte[64];
        stream.Position = 0;
        int n = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (n == 0) return null; // the usual case: the last game ended well
        var text = System.Text.Encoding.ASCII.GetString(bytes[..n]).Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return text.Length >= 2 && int.TryParse(text[0], out int pid) && long.TryParse(text[1], out long started) ? (pid, started) : null;
    }

    /// <summary>Writes this process's record, on a worker: looking up its own start time takes the start-up a few milliseconds.</summary>
    private static Task WriteHolder(FileStream stream) => StartupThreads.Start("lock record", () =>
    {
        try
        {
            var me = $"{Environment.ProcessId} {ProcessStart(System.Diagnostics.Process.GetCurrentProcess())}\n";
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(me));
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Warn($"could not write the data folder's lock record ({e.Message}): only the system's own lock keeps a second game out");
        }
        return stream;
    });

    private static long ProcessStart(System.Diagnostics.Process p) => p.StartTime.ToUniversalTime().Ticks;

    internal static bool HolderIsRunning(int pid, long started)
    {
        // where the system lists its processes as folders, a gone one is seen without asking (and without an exception)
        if (OperatingSystem.IsLinux() && !Directory.Exists("/proc/" + pid)) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            if (p.HasExited) return false;
            // the same id given to a later process is not the holder (start times agree to within a second)
            return Math.Abs(ProcessStart(p) - started) < TimeSpan.TicksPerSecond;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (Exception) { return true; }          // there, but not ours to look into: taken to be the holder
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

    /// <summary>Empties the record (a game that ended well leaves no holder to look up) and lets go of the lock.</summary>
    public void Dispose()
    {
        if (_held is null) return;
        try { _recorded?.Wait(); } catch (AggregateException) { }
        try { _held.SetLength(0); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the system drops the lock all the same */ }
        _held.Dispose();
    }
}
