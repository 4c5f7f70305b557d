namespace Knotwick.Engine;

public sealed class SceneOptions
{
    /// <summary>Rethrow failures of component steps (tests); otherwise log them and go on (the game).</summary>
    public bool Strict { get; init; } = true;
    /// <summary>Screen size in pixels; headless runs use the portrait reference resolution.</summary>
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
}
