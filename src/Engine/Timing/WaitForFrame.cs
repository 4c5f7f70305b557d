namespace Knotwick.Engine;

/// <summary>Yield to resume in the next frame (same as yielding null).</summary>
public sealed class WaitForFrame
{
    public static readonly WaitForFrame Instance = new();
}
