/*
 * Checks how Options.Parse turns command-line words into values, and the exact text it puts in
 * Error when it cannot. Most cases are written as one line and split at each space, as a shell
 * would do with plain words; cases with an empty or blank argument pass an array instead. A good
 * line is recognised by a null Error before its values are compared. The last tests read
 * Options.Usage, so the help text has to keep up with the options and keys.
 */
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
        // Null means the option was not given, which keeps it apart from any level number.
        Assert.Null(Options.Parse(Array.Empty<string>()).Level);
    }

    /// <summary>
    /// Zero, a negative number and a word are refused alike. In the row with -3 the word after
    /// --frames is taken as its value although it starts with a dash, so the message can quote it.
    /// </summary>
    [Theory]
    [InlineData("--level", "--level needs a value")]
    [InlineData("--level 0", "--level needs a positive whole number, not '0'")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not '-3'")]
    [InlineData("--level seven", "--level needs a positive whole number, not 'seven'")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N")]
    [InlineData("--check-target t.png", "--check-target needs --frames N")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    // the first problem on the line is the one told, whatever the order of the options' rows
    [InlineData("--frames x --level 0", "--frames needs a positive whole number, not 'x'")]
    [InlineData("--level=0 --frames x", "--level needs a positive whole number, not '0'")]
    public void Says_what_is_wrong(string line, string error) =>
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);

    /// <summary>
    /// The x may be in either case. 100x200 has the right form but falls below the smallest size,
    /// and gets the same message as a word that is no size at all.
    /// </summary>
    [Theory]
    [InlineData("--window 540x1170", 540, 1170, null)]
    [InlineData("--window 720X960", 720, 960, null)]
    [InlineData("--window 100x200", 0, 0, "--window needs WxH, at least 180x320, not '100x200'")]
    [InlineData("--window wide", 0, 0, "--window needs WxH, at least 180x320, not 'wide'")]
    public void Reads_the_window_size(string line, int w, int h, string? error)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Equal(error, o.Error);
        // The zeros in the failing rows only fill the parameters; the size is compared when
        // parsing succeeded.
        if (error is null) Assert.Equal((w, h), o.Window);
    }
}

public sealed class AuthoringToolOptionsTests
{
    /// <summary>
    /// An empty LevelStats means the option was given without a folder, and 50 and 1 are what Plays
    /// and Seed hold when left out. In the last row --seed follows --level-stats directly and is
    /// read as the next option, not as a folder. A seed may be negative, unlike a count of plays.
    /// </summary>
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

    /// <summary>
    /// Two kinds of refusal: a value that does not parse, and an option given without the one it
    /// depends on. The value rows include the option they depend on, so only the bad value can be
    /// the cause.
    /// </summary>
    [Theory]
    [InlineData("--level-stats --plays 0", "--plays needs a positive whole number, not '0'")]
    [InlineData("--level-stats --seed x", "--seed needs a whole number, not 'x'")]
    [InlineData("--plays 4", "--plays and --seed go with --level-stats or --search")]
    [InlineData("--gallery", "--gallery needs a value")]
    [InlineData("--search --search-budget 0", "--search-budget needs a positive whole number, not '0'")]
    [InlineData("--search --search-seconds soon", "--search-seconds needs a positive number of seconds, not 'soon'")]
    [InlineData("--threads 4", "--search-budget, --search-seconds, --search-every-link and --threads go with --search or --check-levels --shortcuts")]
    [InlineData("--search-every-link", "--search-budget, --search-seconds, --search-every-link and --threads go with --search or --check-levels --shortcuts")]
    [InlineData("--shortcuts", "--shortcuts goes with --check-levels")]
    public void Says_what_is_wrong_with_them(string line, string error) =>
        Assert.Equal(error, Options.Parse(line.Split(' ')).Error);

    /// <summary>
    /// With --search alone the budget falls back to its default, while seconds and threads stay
    /// null, so a caller can tell that no limit or count was asked for.
    /// </summary>
    [Theory]
    [InlineData("--search", "", null, SearchSettingsDefault, null, null)]
    [InlineData("--search levels/wip --level 3 --search-budget 90 --search-seconds 2.5 --threads 4", "levels/wip", 3, 90, 2.5, 4)]
    public void Reads_the_search_options(string line, string dir, int? level, int budget, double? seconds, int? threads)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Null(o.Error);
        Assert.True(o.Headless);
        Assert.Equal(dir, o.Search);
        Assert.Equal(level, o.Level);
        Assert.Equal(budget, o.SearchBudget);
        Assert.Equal(seconds, o.SearchSeconds);
        Assert.Equal(threads, o.Threads);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so this passes on the game's own
    /// constant and the test follows when that default changes.
    /// </summary>
    private const int SearchSettingsDefault = Knotwick.Game.SearchSettings.DefaultBudget;
}

public sealed class OptionSyntaxTests
{
    /// <summary>
    /// After the split the first row is a single argument, --level=3, and the second is two; both
    /// must give level 3.
    /// </summary>
    [Theory]
    [InlineData("--level=3")]
    [InlineData("--level 3")]
    public void A_value_follows_its_option_after_a_space_or_an_equals_sign(string line)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Null(o.Error);
        Assert.Equal(3, o.Level);
    }

    /// <summary>
    /// The folder is null only when the option is absent; given bare, it is the empty string. In
    /// the last row --level is not swallowed as the folder.
    /// </summary>
    [Theory]
    [InlineData("--check-levels", "", null)]
    [InlineData("--check-levels /tmp/lv", "/tmp/lv", null)]
    [InlineData("--check-levels --level 2", "", 2)]
    public void Check_levels_takes_an_optional_folder(string line, string dir, int? level)
    {
        var o = Options.Parse(line.Split(' '));
        Assert.Null(o.Error);
        Assert.Equal(dir, o.CheckLevels);
        Assert.Equal(level, o.Level);
        Assert.True(o.Headless);
    }

    /// <summary>
    /// A value of one space counts as empty too. That row also gives --frames, so the
    /// missing-frames rule cannot be what refuses it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not an empty one")]
    [InlineData(new[] { "--screenshot", " ", "--frames", "3" }, "--screenshot needs a value, not an empty one")]
    [InlineData(new[] { "--record", "r.json" }, "--record needs --level N")]
    [InlineData(new[] { "--watch" }, "--watch needs --level N")]
    [InlineData(new[] { "stray" }, "unexpected 'stray' (options start with --)")]
    public void Refuses_what_cannot_work(string[] args, string error) =>
        Assert.Equal(error, Options.Parse(args).Error);

    [Fact]
    public void Help_lists_every_option_on_one_line_each()
    {
        var lines = Options.Usage.Split('\n');
        // The space added to each name keeps --level from matching the line of --level-stats, and
        // --record that of --record-into. Names are listed by hand, so a new option has to be
        // added here to be covered.
        foreach (var name in new[] { "--level", "--solve", "--data-dir", "--frames", "--screenshot", "--check-target",
                     "--check-levels", "--record", "--record-into", "--watch", "--level-stats", "--plays", "--seed", "--stats-shard", "--gallery",
                     "--bench-ropes", "--help" })
            Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void Help_names_every_key_the_window_answers()
    {
        // Only the text from the heading on is searched, so a key mentioned among the options does
        // not count. Without the heading IndexOf gives -1 and the slice throws, which fails the
        // test as well.
        var controls = Options.Usage[Options.Usage.IndexOf("Controls:", StringComparison.Ordinal)..];
        foreach (var key in new[] { "Esc =", "M =", "R =", "F11 =", "F3 =" })
            Assert.Contains(key, controls);
    }
}

