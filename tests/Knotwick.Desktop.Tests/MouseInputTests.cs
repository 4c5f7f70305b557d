using Knotwick.Desktop;

namespace Knotwick.Desktop.Tests;

/// <summary>How the mouse's presses and releases of one frame are put in order from what was heard and what the window library says.</summary>
public class MouseInputTests
{
    public static TheoryData<bool, string, string, string> Cases => new()
    {
        // down before, raw edges heard (P press, R release), flags (pressed released down), → edges
        { false, "", "---", "" },
        { false, "", "P-D", "P" },
        { true, "", "-R-", "R" },
        { false, "PR", "---", "PR" },            // a click between two frames: lost by the state, kept by the raw events
        { false, "PRPRPR", "---", "PRPRPR" },    // three of them
        { true, "RP", "--D", "RP" },             // a double click's release and second press within one frame
        { false, "P", "---", "P" + "R" },        // heard a press the library already saw released: up at the end
        { false, "R", "---", "" },               // a release of nothing: dropped
        { false, "", "PR-", "PR" },              // both flags at once, where a platform reports it: a press then a release
        { true, "", "PRD", "RP" },
        { false, "", "-R-", "PR" },              // a release whose press was never seen: a click
        { false, "", "--D", "P" },               // down with no press seen: pressed now
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frames_presses_and_releases_come_in_order(bool wasDown, string raw, string flags, string expected)
    {
        var edges = MouseInput.Edges(wasDown, raw.Select(c => c == 'P').ToList(), flags[0] == 'P', flags[1] == 'R', flags[2] == 'D');
        Assert.Equal(expected, string.Concat(edges.Select(p => p ? 'P' : 'R')));
    }
}
