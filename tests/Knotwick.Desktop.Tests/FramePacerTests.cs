using System.Diagnostics;

namespace Knotwick.Desktop.Tests;

public sealed class FramePacerTests
{
    [Fact]
    public void Frames_end_on_a_fixed_beat_and_a_late_one_starts_the_beat_again()
    {
        long period = Stopwatch.Frequency / 60;
        long clock = 0;
        var slept = new List<long>();
        var pacer = new FramePacer(60, () => clock, until => { slept.Add(until - clock); clock = until; });
        // frames of uneven work, all shorter than a period: each ends on the beat, with no drift
        foreach (long work in new[] { period / 5, period / 2, period / 10 })
        {
            clock += work;
            pacer.Wait();
        }
        Assert.Equal(3 * period, clock);
        Assert.Equal(new[] { period - period / 5, period - period / 2, period - period / 10 }, slept);
        // a frame a little late: no sleep, and the next one is shorter, keeping the beat
        clock += period + period / 4;
        pacer.Wait();
        Assert.Equal(5 * period, pacer.Deadline);
        // a frame far behind: the beat starts again from now, with no burst of short frames
        clock = 9 * period;
        pacer.Wait();
        Assert.Equal(10 * period, pacer.Deadline);
        Assert.Equal(3, slept.Count);
    }
}
