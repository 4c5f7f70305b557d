namespace Knotwick.Desktop.Tests;

/// <summary>
/// The tests that start the game in a window under Xvfb: one at a time, since each asks xvfb-run for a free display
/// number, which two starting together can both pick, and each draws with the software GL on several cores.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
