using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// Start-up work on other threads runs a little below normal priority, so the window (which opens on the main
/// thread while the pictures, sounds and level are being made) is not slowed by it on a busy machine.
/// </summary>
internal static class StartupThreads
{
    [ThreadStatic] private static bool _lowered;

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);

    [DllImport("libc")]
    private static extern int gettid();

    /// <summary>Lowers the calling thread's priority once (Linux; a no-op elsewhere or when refused).</summary>
    public static void Lower()
    {
        if (_lowered || !OperatingSystem.IsLinux()) return;
        _lowered = true;
        try { setpriority(0, gettid(), 5); }
        catch (Exception) { /* priorities are a nicety */ }
    }
}
