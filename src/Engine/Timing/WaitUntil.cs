namespace Knotwick.Engine;

/// <summary>Yield to resume in the first frame in which the condition holds (checked from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
