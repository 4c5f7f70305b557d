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
}
