namespace Knotwick.Game;

/// <summary>
/// The moments around one gesture of a winning input at which it still wins, the other gestures left where they
/// are: from <see cref="From"/> to <see cref="To"/> (seconds after the load, the first and last winning frame
/// start). <see cref="OpenBefore"/> or <see cref="OpenAfter"/>: the window was still open where the search stopped
/// looking (the gesture before or after it, the level's start or its time, or the budget).
/// </summary>
public sealed record GestureWindow(string Gesture, double At, double From, double To, bool OpenBefore, bool OpenAfter)
{
    /// <summary>The window's width in seconds: one frame when only the gesture's own moment wins.</summary>
    public double Seconds => To - From + 1 / 60.0;
    /// <summary>Whether the gesture's own moment won at all.</summary>
    public bool Found => To >= From;
}
