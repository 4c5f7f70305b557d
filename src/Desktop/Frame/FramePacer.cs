using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// Keeps the window's frames to a steady rate by sleeping until each frame's deadline, instead of the window
/// library's wait, which spins the processor for part of every frame. The deadlines are fixed (one period after the
/// last), so short sleeps never add up to a drift; a frame that ran late starts the count again from now. On Linux
/// the sleep is to the deadline itself, on the monotonic clock; elsewhere it sleeps whole milliseconds and waits out
/// the rest with a short spin.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private long _deadline;
    private readonly bool _absoluteSleep = OperatingSystem.IsLinux();
    private readonly Func<long> _now;
    private readonly Action<long> _sleepUntil;

    public FramePacer(int framesPerSecond) : this(framesPerSecond, Stopwatch.GetTimestamp, null) { }

    /// <param name="now">The clock, in <see cref="Stopwatch"/> ticks.</param>
    /// <param name="sleepUntil">Sleeps until a time on that clock (the system's sleep unless given).</param>
    internal FramePacer(int framesPerSecond, Func<long> now, Action<long>? sleepUntil)
    {
        _period = Stopwatch.Frequency / framesPerSecond;
        _now = now;
        _sleepUntil = sleepUntil ?? SleepUntil;
        _deadline = now() + _period;
    }

    /// <summary>When the frame being run is due to end.</summary>
    internal long Deadline => _deadline;

    /// <summary>The processor time this thread has spent inside <see cref="Wait"/> (nanoseconds; 0 where it cannot be read).</summary>
    public long WaitCpuNanoseconds { get; private set; }

    /// <summary>Waits until the frame's deadline, then sets the next one.</summary>
    public void Wait()
    {
        long now = _now();
        long cpu0 = ThreadCpu.Nanoseconds();
        if (now < _deadline) _sleepUntil(_deadline);
        WaitCpuNanoseconds += ThreadCpu.Nanoseconds() - cpu0;
        // a frame later than a whole period starts the count again: no burst of short frames to catch up
        _deadline = now - _deadline > _period ? _now() + _period : _deadline + _period;
    }

    private void SleepUntil(long deadline)
    {
        if (_absoluteSleep && SleepUntilMonotonic(deadline)) return;
        long left = deadline - Stopwatch.GetTimestamp();
        int ms = (int)(left * 1000 / Stopwatch.Frequency) - 1;
        if (ms > 0) Thread.Sleep(ms);
        while (Stopwatch.GetTimestamp() < deadline) Thread.SpinWait(20);
    }

    // ---- Linux: clock_nanosleep on CLOCK_MONOTONIC to an absolute time (the stopwatch reads the same clock) ----

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockMonotonic = 1, TimerAbstime = 1, Eintr = 4;

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, ref Timespec request, IntPtr remain);

    private bool _nanosleepFailed;

    private bool SleepUntilMonotonic(long deadline)
    {
        if (_nanosleepFailed) return false;
        try
        {
            // the stopwatch on Linux counts nanoseconds of CLOCK_MONOTONIC
            long ns = Stopwatch.Frequency == 1_000_000_000 ? deadline : (long)(deadline * (1e9 / Stopwatch.Frequency));
            var ts = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            int r;
            do r = ClockNanosleep(ClockMonotonic, TimerAbstime, ref ts, IntPtr.Zero);
            while (r == Eintr);
            if (r == 0) return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _nanosleepFailed = true;
        return false;
    }
}
