namespace Knotwick.Desktop;

/// <summary>
/// The data folder must be a folder: a file or a device given as one (<c>--data-dir /etc/passwd</c>, <c>/dev/null</c>)
/// would have the game run on, saving nothing, with a warning for each thing it cannot keep there.
/// </summary>
internal static class DataFolderCheck
{
    /// <summary>Null when <paramref name="dir"/> is a folder, or has been made one; else what is wrong, in words.</summary>
    public static string? Problem(string dir)
    {
        var shown = Knotwick.Engine.LogText.Quote(dir);
        if (Directory.Exists(dir)) return null;
        if (File.Exists(dir) || new FileInfo(dir).LinkTarget is not null)
            return $"the data folder {shown} is not a folder (it is a file, a device or a link to nothing); give --data-dir a folder";
        try
        {
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the data folder {shown} cannot be made ({e.Message}); give --data-dir a folder";
        }
    }
}
