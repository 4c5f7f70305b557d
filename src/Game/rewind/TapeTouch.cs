namespace Knotwick.Game;

/// <summary>
/// One touch of the pointer on a level, from the frame it began (the pointer pressed, a finger down, the wheel turned,
/// after a frame with none of those) until a frame with none: a gesture, unless it clicked a button. <see cref="Print"/>
/// is the level's bodies just before it began (see <see cref="LevelBodies.Print"/>).
/// </summary>
internal sealed class TapeTouch(int start, ulong print)
{
    public int Start { get; } = start;
    public ulong Print { get; } = print;
    /// <summary>It clicked one of the screens' buttons: the player pressed a button, and made no move in the level.</summary>
    public bool Click { get; set; }
}
