namespace Knotwick.Engine;

/// <summary>Every frame lasts the same (tests, headless checks).</summary>
public sealed class FixedClock : IFrameClock
{
    public FixedClock(float dt) => Dt = dt;
    public float Dt { get; set; }
    public float NextDelta() => Dt;
}
