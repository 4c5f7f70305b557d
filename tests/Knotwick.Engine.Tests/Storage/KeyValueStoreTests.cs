using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knotwick-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch { }
    }

    [Fact]
    public void RoundTripsEveryKindAcrossInstances()
    {
        var a = new KeyValueStore(_dir);
        a.SetInt("level", 7);
        a.SetFloat("vol", 0.5f);
        a.SetString("name", "ember \"one\"\n");
        var b = new KeyValueStore(_dir);
        Assert.Equal(7, b.GetInt("level"));
        Assert.Equal(0.5f, b.GetFloat("vol"));
        Assert.Equal("ember \"one\"\n", b.GetString("name"));
        Assert.Equal(3, b.GetInt("absent", 3));
        Assert.False(b.HasKey("absent"));
        // a key holds one kind: writing another kind replaces it
        b.SetString("level", "x");
        Assert.Equal(0, new KeyValueStore(_dir).GetInt("level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"seven\"}}")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 3, \"a\": 4}}")]
    [InlineData("{\"ints\": {}, \"ints\": {\"a\": 3}}")]
    public void CorruptFileIsKeptAsideAndDefaultsUsed(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), content);
        // the sink is global: other tests log into it while this one reads it
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Action<LogLevel, string> sink = (_, l) => lines.Enqueue(l);
        Log.AddSink(sink);
        try
        {
            var s = new KeyValueStore(_dir);
            Assert.Equal(1, s.GetInt("a", 1));
            Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
            Assert.Contains(lines, l => l.Contains("corrupt"));
            // the game goes on and saves a good file
            s.SetInt("a", 2);
            Assert.Equal(2, new KeyValueStore(_dir).GetInt("a"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void LeftoverTemporaryFileFromAnInterruptedWriteIsHarmless()
    {
        var s = new KeyValueStore(_dir);
        s.SetInt("LastLevelKey", 5);
        // a crash between writing the temporary file and renaming it leaves only the temporary file
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName + ".123.abcd.tmp"), "{\"ints\":{\"LastLevelKey\":");
        var t = new KeyValueStore(_dir);
        Assert.Equal(5, t.GetInt("LastLevelKey"));
    }

    [Fact]
    public void UnwritableFolderKeepsValuesInMemoryAndReportsFailure()
    {
        Directory.CreateDirectory(_dir);
        var blocker = Path.Combine(_dir, "file-not-dir");
        File.WriteAllText(blocker, "x");
        var s = new KeyValueStore(blocker); // the "folder" is a file: every save fails
        Assert.False(s.SetInt("a", 4));
        Assert.True(s.LastSaveFailed);
        Assert.Equal(4, s.GetInt("a"));
    }

    [Fact]
    public async Task A_save_in_the_background_writes_the_values_of_its_moment_in_order_and_a_flush_waits_for_it()
    {
        var s = new KeyValueStore(_dir) { AutoSave = false };
        s.SetInt("level", 3);
        var first = s.FlushInBackground();
        s.SetInt("level", 4); // after the save was asked for: not in it
        var second = s.FlushInBackground();
        Assert.True(await second.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(first.IsCompleted && await first);
        Assert.Equal(4, new KeyValueStore(_dir).GetInt("level")); // the later save is the one that stays

        s.SetInt("level", 5);
        _ = s.FlushInBackground();
        s.WaitForSaves();
        Assert.Equal(5, new KeyValueStore(_dir).GetInt("level"));

        // a folder that takes no file: the save says so, and the values stay in memory
        File.WriteAllText(Path.Combine(_dir, "file-not-dir"), "x");
        var blocked = new KeyValueStore(Path.Combine(_dir, "file-not-dir")) { AutoSave = false };
        blocked.SetInt("a", 1);
        Assert.False(await blocked.FlushInBackground().WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, blocked.GetInt("a"));
    }

    /// <summary>Lines the store logs about this test's folder or the test's probe key, while <paramref name="act"/> runs.</summary>
    private List<string> LinesDuring(Action act)
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { if (l.Contains(_dir) || l.Contains("'probeKey'")) lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try { act(); }
        finally { Log.RemoveSink(sink); }
        return lines;
    }

    private string SettingsPath => Path.Combine(_dir, KeyValueStore.FileName);

    [Fact]
    public void A_huge_field_the_store_does_not_know_is_dropped_once_and_saves_stay_small()
    {
        Directory.CreateDirectory(_dir);
        var huge = new string('x', 1_000_000); // stands in for a hundred megabytes: the rule is the same
        File.WriteAllText(SettingsPath, $$"""
            { "ints": { "LastLevelKey": 12, "SoundKey": 0 }, "strings": { "adsInfor0": "{}" },
              "theirs": { "small": [1, 2, 3] }, "blob": "{{huge}}", "blobs": [ "{{huge}}" ] }
            """);
        KeyValueStore s = null!;
        var lines = LinesDuring(() => s = new KeyValueStore(_dir));

        Assert.Equal((12, 0, "{}"), (s.GetInt("LastLevelKey"), s.GetInt("SoundKey"), s.GetString("adsInfor0")));
        var line = Assert.Single(lines);
        Assert.Contains("2 field(s) it does not know bigger than 65,536 bytes", line);
        Assert.Contains("\"blob\" (1,000,002 bytes)", line);
        var copy = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Contains(huge, File.ReadAllText(copy)); // the original, whole
        var saved = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SettingsPath))!;
        Assert.Equal(3, saved["theirs"]!["small"]!.AsArray().Count); // a small one is written back as found
        Assert.Null(saved["blob"]);

        s.SetInt("LastLevelKey", 13); // saves after it are small
        Assert.InRange(new FileInfo(SettingsPath).Length, 1, 4096);
        Assert.Empty(LinesDuring(() => Assert.Equal(13, new KeyValueStore(_dir).GetInt("LastLevelKey"))));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*")); // copied aside once
    }

    // a save as the game writes it, with room for one bad value, and entries this store does not know
    private const string SaveWithOneSlot = """
        {
          "version": 1,
          "ints": { "LastLevelKey": 12, "CurrentLevelKey": 11, SLOT_INTS },
          "floats": { "volume": 0.5, SLOT_FLOATS },
          "strings": { "adsInfor0": "record", SLOT_STRINGS },
          "achievements": { "firstCut": [1, 2, 3] }
        }
        """;

    [Theory]
    [InlineData("ints", "\"seven\"")]
    [InlineData("ints", "2.5")]
    [InlineData("ints", "null")]
    [InlineData("ints", "4294967296")]
    [InlineData("ints", "-2147483649")]
    [InlineData("ints", "true")]
    [InlineData("ints", "[1]")]
    [InlineData("ints", "{\"a\": 1}")]
    [InlineData("floats", "1e400")]
    [InlineData("floats", "-1e400")]
    [InlineData("floats", "1e39")]
    [InlineData("floats", "\"NaN\"")]
    [InlineData("floats", "null")]
    [InlineData("strings", "5")]
    [InlineData("strings", "null")]
    [InlineData("strings", "false")]
    public void OneBadValueFallsBackAloneAndEveryGoodKeySurvives(string section, string badJson)
    {
        Directory.CreateDirectory(_dir);
        var text = SaveWithOneSlot
            .Replace("SLOT_INTS", section == "ints" ? $"\"probeKey\": {badJson}" : "\"ok\": 1")
            .Replace("SLOT_FLOATS", section == "floats" ? $"\"probeKey\": {badJson}" : "\"okf\": 1.5")
            .Replace("SLOT_STRINGS", section == "strings" ? $"\"probeKey\": {badJson}" : "\"oks\": \"s\"");
        File.WriteAllText(SettingsPath, text);

        KeyValueStore s = null!;
        var lines = LinesDuring(() => s = new KeyValueStore(_dir));

        // the bad key falls back to its default, with one line naming it
        Assert.False(s.HasKey("probeKey"));
        Assert.Equal(77, s.GetInt("probeKey", 77));
        Assert.Single(lines, l => l.Contains("'probeKey'"));
        // every good key survives
        Assert.Equal(12, s.GetInt("LastLevelKey"));
        Assert.Equal(11, s.GetInt("CurrentLevelKey"));
        Assert.Equal(0.5f, s.GetFloat("volume"));
        Assert.Equal("record", s.GetString("adsInfor0"));
        // the file as found is kept aside, once
        var aside = Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));

        // saving works (a value that cannot be written back never got in), and keeps what the store does not know
        Assert.True(s.SetInt("LastLevelKey", 13));
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(SettingsPath))!;
        Assert.Equal("[1,2,3]", root["achievements"]!["firstCut"]!.ToJsonString());
        Assert.Equal(1, root["version"]!.GetValue<int>());

        // the next start finds a clean file: no second copy, no further complaint
        KeyValueStore t = null!;
        var again = LinesDuring(() => t = new KeyValueStore(_dir));
        Assert.Empty(again);
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Equal(13, t.GetInt("LastLevelKey"));
        Assert.Equal("record", t.GetString("adsInfor0"));
    }

    [Theory]
    [InlineData("\"ints\": 5")]
    [InlineData("\"ints\": null")]
    [InlineData("\"ints\": [1, 2]")]
    public void ASectionThatIsNotAnObjectLosesOnlyItsOwnKeys(string badSection)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, $$"""{ {{badSection}}, "strings": { "name": "kept" }, "floats": { "f": 2 } }""");
        var s = new KeyValueStore(_dir);
        Assert.Equal("kept", s.GetString("name"));
        Assert.Equal(2f, s.GetFloat("f"));
        Assert.Single(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
        Assert.True(s.SetInt("a", 1));
        Assert.Equal(1, new KeyValueStore(_dir).GetInt("a"));
    }

    [Theory]
    [InlineData("7", 7)]
    [InlineData("7.0", 7)]
    [InlineData("1e2", 100)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    public void WholeNumbersInAnyJsonSpellingLoad(string json, int expected)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, $$"""{ "ints": { "n": {{json}} } }""");
        Assert.Equal(expected, new KeyValueStore(_dir).GetInt("n"));
        Assert.Empty(Directory.GetFiles(_dir, KeyValueStore.FileName + ".corrupt-*"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void AFloatThatCannotBeWrittenBackIsRefusedAtSetTime(float value)
    {
        var s = new KeyValueStore(_dir);
        s.SetFloat("volume", 0.25f);
        var lines = LinesDuring(() => Assert.False(s.SetFloat("probeKey", value)));
        Assert.Single(lines);
        Assert.False(s.SetFloat("volume", value));
        Assert.Equal(0.25f, s.GetFloat("volume"));
        // the store still saves
        Assert.True(s.SetInt("LastLevelKey", 3));
        Assert.False(s.LastSaveFailed);
        var t = new KeyValueStore(_dir);
        Assert.Equal(3, t.GetInt("LastLevelKey"));
        Assert.Equal(0.25f, t.GetFloat("volume"));
    }

    public static TheoryData<string> UnreadableWays => new() { "a folder in place of the file", "an I/O error", "access denied" };

    [Theory]
    [MemberData(nameof(UnreadableWays))]
    public void AnUnreadableFileIsNeverWrittenOverAndTheGameRunsOnDefaults(string way)
    {
        Directory.CreateDirectory(_dir);
        const string saved = """{ "ints": { "LastLevelKey": 30 } }""";
        Func<string, string> read = File.ReadAllText;
        if (way == "a folder in place of the file") Directory.CreateDirectory(SettingsPath);
        else
        {
            File.WriteAllText(SettingsPath, saved);
            read = way == "an I/O error"
                ? _ => throw new IOException("Input/output error")
                : _ => throw new UnauthorizedAccessException("Permission denied");
        }

        KeyValueStore s = null!;
        var lines = LinesDuring(() =>
        {
            s = new KeyValueStore(_dir, read);
            // the game plays on defaults, in memory
            Assert.Equal(1, s.GetInt("LastLevelKey", 1));
            Assert.False(s.SetInt("LastLevelKey", 2));
            Assert.False(s.SetInt("SoundKey", 0));
            Assert.False(s.Flush());
            Assert.Equal(2, s.GetInt("LastLevelKey", 1));
        });

        Assert.True(s.SavesRefused);
        Assert.Single(lines, l => l.Contains("could not be read"));
        Assert.Single(lines, l => l.Contains("not saved"));
        Assert.Equal(2, lines.Count);
        // the file is as it was: not moved aside, not replaced, nothing left beside it
        if (way == "a folder in place of the file") Assert.True(Directory.Exists(SettingsPath));
        else Assert.Equal(saved, File.ReadAllText(SettingsPath));
        Assert.Equal(new[] { SettingsPath }, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void TemporaryFilesOfKilledSavesAreRemovedAtTheNextStart()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SettingsPath, """{ "ints": { "LastLevelKey": 5 } }""");
        // process ids above the system's limit never run; a name without one is no save under way either
        var killed = new[] { "settings.json.999999999.abcd1234.tmp", "settings.json.4194305.0f0f0f0f.tmp", "settings.json.x.tmp" };
        foreach (var f in killed) File.WriteAllText(Path.Combine(_dir, f), "{\"ints\":{\"LastLevelKey\":");
        // a save of this very process may be under way, and other files are not the store's
        var ours = Path.Combine(_dir, $"settings.json.{Environment.ProcessId}.12345678.tmp");
        File.WriteAllText(ours, "{");
        File.WriteAllText(Path.Combine(_dir, "notes.tmp"), "mine");

        var s = new KeyValueStore(_dir);
        Assert.Equal(5, s.GetInt("LastLevelKey"));
        Assert.All(killed, f => Assert.False(File.Exists(Path.Combine(_dir, f)), f));
        Assert.True(File.Exists(ours));
        Assert.True(File.Exists(Path.Combine(_dir, "notes.tmp")));
    }

    [Fact]
    public async Task ConcurrentSavesFromTwoProcessesNeverLeaveAHalfWrittenFile()
    {
        // Two writers (threads standing in for processes; each has its own store object over the same file)
        // hammer the file while a reader keeps parsing it.
        Directory.CreateDirectory(_dir);
        var stop = Stopwatch.StartNew();
        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            var s = new KeyValueStore(_dir);
            for (int i = 0; i < 150; i++) s.SetString("k" + w, new string('x', 2000 + i));
        })).ToArray();
        int reads = 0;
        while (!writers.All(t => t.IsCompleted))
        {
            var path = Path.Combine(_dir, KeyValueStore.FileName);
            if (!File.Exists(path)) continue;
            string text;
            try { text = File.ReadAllText(path); } catch (IOException) { continue; }
            System.Text.Json.Nodes.JsonNode.Parse(text); // throws on a torn file
            reads++;
        }
        await Task.WhenAll(writers);
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }
}
