/*
 * Runs addresses through DesktopUrlOpener with a recording launcher in place of a real program and
 * checks both outcomes. An accepted address is launched once, unchanged, and Open returns true; a
 * refused one launches nothing, returns false and leaves a warning that quotes it.
 */
using Knotwick.Engine;

namespace Knotwick.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://knotwick.example/store/knotwick", true)]
    [InlineData("http://knotwick.example/a?b=c", true)]
    [InlineData("HTTPS://KNOTWICK.EXAMPLE/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://knotwick.example/x", false)]
    [InlineData("knotwick.example/store", false)]  // not absolute
    [InlineData("https:///no-host", false)]
    [InlineData("-https://knotwick.example", false)] // nothing that reads as an option to the opener
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_desktop_opener(string url, bool handedOn)
    {
        var launched = new List<(string program, string arg)>();
        var warnings = new List<string>();
        // List.Add is not safe under concurrent calls, and a static log may be written to from
        // another thread, so each add takes the lock.
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(line); };
        Log.AddSink(sink);
        try
        {
            var opener = new DesktopUrlOpener((p, a) => { launched.Add((p, a)); return true; });
            Assert.Equal(handedOn, opener.Open(url));
        }
        finally { Log.RemoveSink(sink); }
        // The count rules out a second launch as well as a launch after a refusal.
        Assert.Equal(handedOn ? 1 : 0, launched.Count);
        if (handedOn) Assert.Equal(url, launched[0].arg);
        else Assert.Contains(warnings, w => w.StartsWith("url opener: refused") && w.Contains(url));
    }
}
