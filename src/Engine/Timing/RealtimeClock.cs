namespace Knotwick.Engine;

/// <summary>Real elapsed time, clamped so a stall does not jump the game forward.</summary>
public sealed class RealtimeClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();
    private double _last;
    public float MaxDelta { get; set; } = 1f / 20f;
    public float NextDelta()
    {
        var now = _sw.Elapsed.TotalSeconds;
        var dt = (float)(now - _last);
        _last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}
