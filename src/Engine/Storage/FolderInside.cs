namespace Knotwick.Engine;

/// <summary>
/// A folder named by outside text (a settings file, say) that must stay inside a folder of the game's own: a path
/// relative to it, leading to a folder below it (not the folder itself), through no link on the way (a link could
/// lead anywhere, and so could one put there later).
/// </summary>
public static class FolderInside
{
    /// <summary>
    /// The full path of <paramref name="relative"/> below <paramref name="root"/>; null with the reason (a phrase that
    /// follows the name: "is absolute", "leads out of …") when it is not a folder inside it.
    /// </summary>
    public static string? Resolve(string root, string relative, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(relative)) { why = "is empty"; return null; }
        if (Path.IsPathRooted(relative) || relative.StartsWith('~')) { why = "is not a path inside the data folder (it starts at the top of a disk or at a home)"; return null; }
        string top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(top, relative))); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { why = $"is not a path ({e.Message})"; return null; }
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(full, top, comparison)) { why = "is the data folder itself, not a folder inside it"; return null; }
        if (!full.StartsWith(top + Path.DirectorySeparatorChar, comparison)) { why = "leads out of the data folder"; return null; }
        // every step below the root that is there already must be a plain folder
        var step = top;
        foreach (var part in full[(top.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            step = Path.Combine(step, part);
            var entry = new FileInfo(step); // a link is a link whatever it leads to, or when it leads nowhere
            if (entry.LinkTarget is { } target) { why = $"passes through a link ({LogText.Quote(part)} leads to {LogText.Quote(target)})"; return null; }
            if (Directory.Exists(step)) continue;
            if (entry.Exists) { why = $"passes through {LogText.Quote(part)}, which is a file"; return null; }
            break; // made when first needed, a plain folder
        }
        return full;
    }

    /// <summary>Whether <paramref name="folder"/> is a plain folder, or nothing yet (made a plain one when needed); false for a link or a file.</summary>
    public static bool PlainOrAbsent(string folder)
    {
        var entry = new FileInfo(folder);
        return entry.LinkTarget is null && !entry.Exists;
    }
}
