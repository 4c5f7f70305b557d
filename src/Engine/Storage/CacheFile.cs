using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Knotwick.Engine;

/// <summary>
/// A file of a cache kept beside the saved game (made sounds, prepared pictures): written whole under a name of its
/// own (this process and thread), then moved over the old one, so a reader never sees half a file and two writers
/// never share a temporary file.
/// </summary>
public static class CacheFile
{
    /// <summary>Writes <paramref name="file"/> through <paramref name="write"/>; on failure the temporary file is removed and the error is passed on.</summary>
    public static void WriteWhole(string file, Action<BinaryWriter> write)
    {
        var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            using (var stream = File.Create(temp))
            using (var w = new BinaryWriter(stream, Encoding.ASCII))
                write(w);
            FileReplace.Over(temp, file);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception) { /* nothing left to tidy */ }
            throw;
        }
    }

    /// <summary>A temporary file older than this is no write under way, whoever its name says wrote it.</summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files "NAME.PROCESS.ANY.tmp" of <paramref name="folder"/> that a run killed while writing
    /// left: those of a process that has ended (or of none), and those older than <see cref="StaleAfter"/> (the number
    /// may have been given to another program since). This process's own are left, and so are names of another shape.
    /// One line says how many went; returns it.
    /// </summary>
    public static int RemoveLeftovers(string folder, string pattern = "*.tmp")
    {
        string[] found;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            found = Directory.GetFiles(folder, pattern);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        int removed = 0, failed = 0;
        string? why = null;
        var staleBefore = DateTime.UtcNow - StaleAfter;
        foreach (var path in found)
        {
            var parts = Path.GetFileName(path).Split('.');
            if (parts.Length < 4 || parts[^1] != "tmp") continue;
            // a name of this shape without a process number has no writer at all
            bool numbered = int.TryParse(parts[^3], NumberStyles.None, CultureInfo.InvariantCulture, out int pid);
            if (numbered && pid == Environment.ProcessId) continue;
            try
            {
                if (numbered && IsRunning(pid) && File.GetLastWriteTimeUtc(path) >= staleBefore) continue;
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failed++; why ??= e.Message; }
        }
        if (removed > 0) Log.Info($"removed {removed} temporary file(s) left in '{folder}' by an interrupted run");
        if (failed > 0) Log.Warn($"{failed} temporary file(s) left in '{folder}' by an interrupted run could not be removed ({why})");
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }
}
