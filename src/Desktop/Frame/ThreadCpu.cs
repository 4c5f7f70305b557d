/*
 * Reads the calling thread's processor time from libc's clock_gettime, so a difference between two
 * readings means something only when both were taken on the same thread.
 */
using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>The processor time the calling thread has used, where the system says (Linux); 0 elsewhere.</summary>
internal static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCputimeId = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGettime(int clock, out Timespec time);

    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static long Nanoseconds()
    {
        if (_unavailable) return 0;
        try
        {
            // Seconds and remainder join into one count: 2 s and 5 ns give 2,000,000,005.
            if (ClockGettime(ClockThreadCputimeId, out var t) == 0) return t.Seconds * 1_000_000_000 + t.Nanoseconds;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        // A non-zero result also lands here; the flag is never cleared, so later calls on any
        // thread return 0 at once.
        _unavailable = true;
        return 0;
    }
}
