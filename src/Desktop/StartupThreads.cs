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

    /// <summary>
    /// Runs start-up work on a thread of its own and returns at once: the caller (the main thread, on its way to
    /// the window) pays neither for starting the shared worker pool nor for waiting on its first workers.
    /// </summary>
    public static Task<T> Start<T>(string name, Func<T> work) where T : class
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = name };
        thread.Start();
        return done.Task;
    }

    /// <summary>Lowers the calling thread's priority once (Linux; a no-op elsewhere or when refused).</summary>
    public static void Lower()
    {
        if (_lowered || !OperatingSystem.IsLinux()) return;
        _lowered = true;
        try { setpriority(0, gettid(), 5); }
        catch (Exception) { /* priorities are a nicety */ }
    }
}
