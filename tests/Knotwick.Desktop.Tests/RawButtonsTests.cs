namespace Knotwick.Desktop.Tests;

/// <summary>
/// The raw-button listener is X's; on other systems, and on a Linux desktop without X, the window library's own
/// button state stands alone, quietly; a display that cannot be reached is said once.
/// </summary>
public sealed class RawButtonsTests
{
    [Theory]
    [InlineData(false, ":0", false)]  // Windows or macOS: no X server to ask, nothing to say
    [InlineData(true, null, false)]   // Linux without X (Wayland alone)
    [InlineData(true, "", false)]
    [InlineData(true, ":4321", true)] // a display no server answers
    public void Without_an_X_server_there_is_no_listener(bool linux, string? display, bool said)
    {
        var lines = new List<string>();
        Assert.Null(RawButtons.TryOpen(lines.Add, linux, display));
        Assert.Equal(said ? 1 : 0, lines.Count);
        if (said) Assert.Contains("quick clicks may be missed", lines[0]);
    }
}
