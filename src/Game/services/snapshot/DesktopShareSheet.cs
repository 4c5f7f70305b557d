using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// The desktop's share sheet: the picture is already written, so it says where and opens the folder that holds it
/// (when it was given a way to open folders). The subject, text and title go to the log with the path.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly Func<string, bool>? _openFolder;

    /// <param name="openFolder">Opens a folder in the desktop's file browser; none, and only the log line is written.</param>
    public DesktopShareSheet(Func<string, bool>? openFolder = null) => _openFolder = openFolder;

    /// <summary>The folders handed to the file browser, oldest first.</summary>
    public List<string> Opened { get; } = new();

    public void Share(string filePath, string subject, string text, string title)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? ".";
        Log.Info($"share: \"{title}\" — {subject} {text} — the picture is {filePath}");
        if (_openFolder is null) return;
        Opened.Add(folder);
        if (!_openFolder(folder)) Log.Warn($"share: the folder {folder} could not be opened");
    }
}
