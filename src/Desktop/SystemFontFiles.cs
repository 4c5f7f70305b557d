using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// Where a system without fontconfig keeps a plain sans-serif face: the Windows fonts folder (Segoe UI, Arial, or
/// Tahoma, which Wine has too) and macOS's own Arial. On Linux fontconfig is the way; a DejaVu Sans where most
/// distributions put it is the last try.
/// </summary>
internal static class SystemFontFiles
{
    public static string? Find(bool bold) =>
        Candidates(UserFolders.Current, bold, Environment.GetEnvironmentVariable).FirstOrDefault(File.Exists);

    internal static IReadOnlyList<string> Candidates(UserFolders.Kind kind, bool bold, Func<string, string?> env)
    {
        switch (kind)
        {
            case UserFolders.Kind.Windows:
                var fonts = (env("WINDIR") is { Length: > 0 } windir ? windir : @"C:\Windows").TrimEnd('\\') + @"\Fonts\";
                return (bold ? new[] { "segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf" } : new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf" })
                    .Select(f => fonts + f).ToList();
            case UserFolders.Kind.MacOS:
                var name = bold ? "Arial Bold.ttf" : "Arial.ttf";
                return new[] { "/System/Library/Fonts/Supplemental/" + name, "/Library/Fonts/" + name };
            default:
                return new[] { bold ? "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" : "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" };
        }
    }
}
