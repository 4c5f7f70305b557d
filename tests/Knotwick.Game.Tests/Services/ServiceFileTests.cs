/*
 * Checks what the analytics writer puts on disk and how the services' settings are read, using
 * real files. The constructor makes a temporary folder and Dispose deletes it; xUnit builds a new
 * instance for each test case, so cases share neither files nor warnings. A log sink gathers
 * warning lines in _warnings while a test runs. The tests then compare the files, the loaded
 * values and the number of warnings that start with a given prefix.
 */
using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

/// <summary>The analytics file and the services' settings files, in a folder of their own.</summary>
public sealed class ServiceFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knotwick-services-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field because Dispose has to give RemoveSink the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public ServiceFileTests()
    {
        Directory.CreateDirectory(_dir);
        _sink = (level, line) => { if (level == LogLevel.Warning) lock (_warnings) _warnings.Add(line); };
        Log.AddSink(_sink, new Scene()); // what this test's own work says
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        // A folder that is still in use stays behind in the temp path instead of failing a test
        // that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the window's: written by a worker, in the order logged
    public void Events_and_user_properties_are_one_json_object_a_line_with_time_and_fields(bool inBackground)
    {
        // The last 10 is milliseconds, which is why the expected text ends in .010Z.
        var time = new DateTimeOffset(2030, 5, 6, 7, 8, 9, 10, TimeSpan.Zero);
        var a = new JsonLinesAnalytics(_dir, now: () => time, inBackground: inBackground);
        using var rig = new ServiceRig();
        rig.Bridge.analytics = a;
        // This one call makes two lines, the event LevelLoaded_09 and the property LevelLoaded
        // with lvl_09; the direct LogEvent below makes the third.
        rig.Bridge.SendEventLoadLevel(9);
        a.LogEvent("quote \" and\nnewline");
        // With a worker writing, the file may lag behind the calls, so it is read only after Flush
        // reports success.
        Assert.True(a.Flush(TimeSpan.FromSeconds(10)));

        var lines = File.ReadAllLines(a.FilePath);
        // The count also guards the escaping: a raw newline in the third name would split its
        // object over two lines and give four.
        Assert.Equal(3, lines.Length);
        var objs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.All(objs, o => Assert.Equal("2030-05-06T07:08:09.010Z", o.GetProperty("time").GetString()));
        Assert.Equal(("event", "LevelLoaded_09"), (objs[0].GetProperty("kind").GetString(), objs[0].GetProperty("name").GetString()));
        Assert.Equal(("user_property", "LevelLoaded", "lvl_09"),
            (objs[1].GetProperty("kind").GetString(), objs[1].GetProperty("name").GetString(), objs[1].GetProperty("value").GetString()));
        Assert.Equal("quote \" and\nnewline", objs[2].GetProperty("name").GetString());
    }

    [Fact]
    public void The_file_rolls_over_before_a_line_would_take_it_past_the_limit()
    {
        var a = new JsonLinesAnalytics(_dir, rollBytes: 400);
        for (int i = 0; i < 20; i++) a.LogEvent($"LevelLoaded_{i:00}");
        Assert.True(new FileInfo(a.FilePath).Length <= 400);
        // Length throws when the file is missing, so this also proves that a rollover happened.
        Assert.True(new FileInfo(a.RolledPath).Length <= 400);
        // nothing is lost from the newest file and the one before it, and the newest line is last
        var kept = File.ReadAllLines(a.RolledPath).Concat(File.ReadAllLines(a.FilePath)).ToList();
        Assert.All(kept, l => JsonDocument.Parse(l));
        Assert.Contains("LevelLoaded_19", kept[^1]);
        // A line with these three fields takes at least 74 characters, so twenty need over 1,400
        // bytes and the log rolls more than once. Two files at the end mean an older rolled file
        // gives way to the newer one.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_one_warning_and_play_goes_on()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var a = new JsonLinesAnalytics(blocked);
        a.LogEvent("one");
        a.SetUserProperty("two", "2");
        // Both calls meet the blocked path, yet one warning is allowed, so a failure is not
        // reported again for each event.
        Assert.Single(_warnings, w => w.StartsWith("analytics:"));
    }

    [Theory]
    // the data folder's file → no fill, seconds, rate page, warnings (the game ships no page address)
    [InlineData(null, false, 5f, null, 0)]
    [InlineData("""{ "videoNoFill": true }""", true, 5f, null, 0)]
    [InlineData("""{ "pages": { "OpenRate": "https://x.example/r" }, "videoSeconds": 2 }""", false, 2f, "https://x.example/r", 0)]
    [InlineData("""{ "videoNoFill": "yes", "videoSeconds": -1 }""", false, 5f, null, 2)]
    [InlineData("""{ "pages": { "OpenRate": 7 }, "videoNoFill": true }""", true, 5f, null, 1)]
    [InlineData("{ not json", false, 5f, null, 1)]
    [InlineData("[1, 2]", false, 5f, null, 1)]
    public void The_data_folder_overrides_the_shipped_settings_key_by_key(string? own, bool noFill, float seconds, string? rate, int warnings)
    {
        if (own is not null) File.WriteAllText(Path.Combine(_dir, ServiceSettings.DataFileName), own);
        var s = ServiceSettings.Load(ContentLoader.DefaultRoot(), _dir);
        Assert.Equal((noFill, seconds, rate), (s.VideoNoFill, s.VideoSeconds, s.Page("OpenRate")));
        // A refused value costs one warning and leaves its key as shipped: "yes" and -1 make 2,
        // while a page of 7 makes 1 and the videoNoFill beside it still reads true. Text that is
        // not a JSON object counts once as a whole.
        Assert.Equal(warnings, _warnings.Count(w => w.StartsWith("services:")));
    }

    [Theory]
    // the remote configuration's address, timeouts and caps, the push inbox → what is read, and how many warnings
    [InlineData(null, null, 10f, 20f, null, 1048576L, 52428800L, 0)]
    [InlineData("""{ "remoteConfigUrl": "https://cfg.example/k.json", "remoteConfigSeconds": 3, "downloadSeconds": 8, "pushInbox": "inbox", "remoteConfigMaxBytes": 4096, "videoMaxBytes": 1000000 }""",
        "https://cfg.example/k.json", 3f, 8f, "inbox", 4096L, 1000000L, 0)]
    [InlineData("""{ "remoteConfigUrl": 5, "remoteConfigSeconds": 0, "downloadSeconds": "long", "pushInbox": [], "remoteConfigMaxBytes": -1, "videoMaxBytes": 1.5 }""",
        null, 10f, 20f, null, 1048576L, 52428800L, 6)]
    public void The_remote_services_are_set_in_the_settings_too(string? own, string? url, float fetch, float download, string? inbox, long configCap, long videoCap, int warnings)
    {
        if (own is not null) File.WriteAllText(Path.Combine(_dir, ServiceSettings.DataFileName), own);
        var s = ServiceSettings.Load(ContentLoader.DefaultRoot(), _dir);
        Assert.Equal((url, fetch, download, inbox), (s.RemoteConfigUrl, s.RemoteConfigSeconds, s.DownloadSeconds, s.PushInbox));
        Assert.Equal((configCap, videoCap), (s.RemoteConfigMaxBytes, s.VideoMaxBytes));
        // The last row spoils six keys and expects six warnings. It also fixes the ranges: 0
        // seconds, -1 bytes and a fractional 1.5 bytes are refused.
        Assert.Equal(warnings, _warnings.Count(w => w.StartsWith("services:")));
    }
}
