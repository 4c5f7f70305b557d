namespace Knotwick.Engine;

/// <summary>Yield from a timed sequence to resume once that many seconds of game time have passed (never in the same frame).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
