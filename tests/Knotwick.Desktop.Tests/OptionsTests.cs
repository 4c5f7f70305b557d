namespace Knotwick.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = Options.Parse(new[] { "--level", "7", "--data-dir", "/tmp/k", "--frames", "120", "--screenshot", "a.png" });
        Assert.Null(o.Error);
        Assert.Equal(7, o.Level);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.False(o.Help);
        Assert.True(Options.Parse(new[] { "--help" }).Help);
        Assert.Null(Options.Parse(Array.Empty<string>()).Level);
    }

    [Theory]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 0", "--level needs a positive whole number, not '0'")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not '-3'")]
    [InlineData("--level seven", "--level needs a positive whole number, not 'seven'")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--check-target t.png", "--check-target needs --frames N")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    public void Says_what_is_wrong(string line, string error) =>
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);
}

public sealed class AuthoringToolOptionsTests
{
    [Theory]
    [InlineData("--level-stats", "", 50, 1)]
    [InlineData("--level-stats levels/wip --plays 8 --seed -4", "levels/wip", 8, -4)]
    [InlineData("--plays 3 --level-stats --seed 9", "", 3, 9)]
    public void Reads_the_statistics_options(string line, string dir, int plays, int seed)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Null(o.Error);
        Assert.Equal(dir, o.LevelStats);
        Assert.Equal(plays, o.Plays);
        Assert.Equal(seed, o.Seed);
    }

    [Theory]
    [InlineData("--level-stats --plays 0", "--plays needs a positive whole number, not '0'")]
    [InlineData("--level-stats --seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--plays 4", "--plays and --seed go with --level-stats")]
    [InlineData("--gallery", "--gallery needs a value")]
    public void Says_what_is_wrong_with_them(string line, string error) =>
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);
}
