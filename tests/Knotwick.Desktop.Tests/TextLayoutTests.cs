/*
 * Tests line breaking and anchor placement without a font: TextLayout.Lines takes the measuring
 * function as an argument, so a fixed width per character makes each expected break easy to work
 * out by hand.
 */
using Knotwick.Engine;

namespace Knotwick.Desktop.Tests;

public sealed class TextLayoutTests
{
    // every character 10 units wide
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At a width of 100, "light the" measures 90 and fits, while adding "lantern" makes 170 and
    /// forces a break. Empty text still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("Level 12", 200f, true, new[] { "Level 12" })]
    [InlineData("light the lantern now", 100f, true, new[] { "light the", "lantern", "now" })]
    [InlineData("light the lantern now", 100f, false, new[] { "light the lantern now" })]
    [InlineData("one\ntwo three", 1000f, true, new[] { "one", "two three" })]
    [InlineData("unbreakablewordhere", 50f, true, new[] { "unbreakablewordhere" })] // a word longer than the box stays whole
    [InlineData("a  b", 1000f, true, new[] { "a  b" })]
    [InlineData("", 100f, true, new[] { "" })]
    public void Breaks_at_newlines_and_at_spaces_that_overflow(string text, float width, bool wrap, string[] lines) =>
        Assert.Equal(lines, TextLayout.Lines(text, width, wrap, Measure));

    [Fact]
    public void Anchors_place_text_in_the_box()
    {
        // The pair is horizontal then vertical, as fractions of the box, with 0 at the left and
        // top and 1 at the right and bottom.
        Assert.Equal((0f, 0f), TextLayout.Placement(TextAnchor.UpperLeft));
        Assert.Equal((0.5f, 0.5f), TextLayout.Placement(TextAnchor.MiddleCenter));
        Assert.Equal((1f, 1f), TextLayout.Placement(TextAnchor.LowerRight));
        Assert.Equal((0.5f, 1f), TextLayout.Placement(TextAnchor.LowerCenter));
    }
}
