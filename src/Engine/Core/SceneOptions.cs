namespace Knotwick.Engine;

public sealed class SceneOptions
{
    /// <summary>Rethrow failures of component steps (tests); otherwise log them and go on (the game).</summary>
    public bool Strict { get; init; } = true;
    /// <summary>Screen size in pixels; headless runs use the portrait reference resolution.</summary>
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    /// <summary>
    /// Its lines are its own: what is written while the scene is current reaches only the sinks added for it (see
    /// <see cref="Log.AddSink(Action{LogLevel, string}, Scene)"/>), not the console, the other sinks or the recent lines.
    /// A replay of another game's level is quiet, so the log tells of what the player did once.
    /// </summary>
    public bool Quiet { get; init; }
    /// <summary>
    /// The interface pointer presses, clicks and scrolls nothing (the pointer still reaches everything else): a replay
    /// of a game's level, whose screens may differ from the game's (a video card up there), is given what the
    /// buttons did instead.
    /// </summary>
    public bool InterfaceIgnoresPointer { get; init; }
}
