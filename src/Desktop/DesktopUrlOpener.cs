using System.Diagnostics;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// Opens outside pages with the desktop's opener (xdg-open on Linux, open on macOS, the shell on Windows). Only
/// absolute http and https addresses are handed on; anything else is refused with a log line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<string, string, bool> _launch;

    /// <param name="launch">Starts a program with one argument; the real one starts a process and does not wait.</param>
    public DesktopUrlOpener(Func<string, string, bool>? launch = null) => _launch = launch ?? Launch;

    /// <summary>Whether the address is one the opener hands on: absolute, http or https, with a host.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Warn($"url opener: refused '{url}': only http and https addresses are opened");
            return false;
        }
        var opener = Opener;
        bool started = _launch(opener, url);
        if (started) Log.Info($"url opener: {url} handed to {opener}");
        return started;
    }

    /// <summary>The desktop's own opener of pages and folders.</summary>
    public static string Opener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Opens a folder in the desktop's file browser without waiting (the share sheet's stand-in).</summary>
    public static bool OpenFolder(string folder) => Launch(Opener, folder);

    private static bool Launch(string program, string argument)
    {
        try
        {
            var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add(argument);
            var p = Process.Start(info);
            if (p is null) { Log.Warn($"url opener: {program} did not start"); return false; }
            // the opener's own chatter is not ours to show; read it so it never blocks
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => p.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"url opener: {program} could not be started ({e.Message}); no page opened");
            return false;
        }
    }
}
