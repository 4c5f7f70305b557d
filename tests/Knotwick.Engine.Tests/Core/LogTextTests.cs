namespace Knotwick.Engine.Tests.Core;

public sealed class LogTextTests
{
    [Theory]
    // outside text → what a log line shows of it (cut at 16 characters here)
    [InlineData("Lanterns", "Lanterns")]
    [InlineData("a\nerror: the game stopped", "a\\nerror: the ga… (25 characters)")]
    [InlineData("x\r\ty", "x\\r\\ty")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("bell\u0007\u007f\u0085", "bell\\u0007\\u007f… (7 characters)")]
    [InlineData("line\u2028par\u2029", "line\\u2028par\\u2029")]
    [InlineData("\u202eevil", "\\u202eevil")]
    [InlineData("ember \ud83d\udd25", "ember \ud83d\udd25")] // a whole pair is a character, not a fault
    [InlineData("0123456789ABCDEF", "0123456789ABCDEF")]
    [InlineData("0123456789ABCDEFG", "0123456789ABCDEF… (17 characters)")]
    [InlineData("C:\\path \"x\"", "C:\\path \"x\"")]
    public void Outside_text_is_escaped_and_cut_with_its_size(string text, string shown) =>
        Assert.Equal(shown, LogText.Clean(text, 16));

    [Fact]
    public void Quoted_text_escapes_its_own_quotes_and_a_huge_text_stays_one_short_line()
    {
        Assert.Equal("\"say \\\"hi\\\" \\\\ \\n\"", LogText.Quote("say \"hi\" \\ \n"));
        Assert.Equal("\"\"", LogText.Quote(null));
        Assert.Equal("lone \\ud800 half", LogText.Clean("lone " + (char)0xd800 + " half")); // a half pair cannot be an attribute's text
        var huge = new string('\n', 3_000_000);
        var line = LogText.Quote(huge);
        Assert.EndsWith("… (3,000,000 characters)", line);
        Assert.InRange(line.Length, 200, 260);
        Assert.DoesNotContain('\n', line);
    }
}
