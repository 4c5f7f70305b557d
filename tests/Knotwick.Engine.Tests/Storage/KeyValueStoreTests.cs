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
    public void CorruptFileIsKeptAsideAndDefaultsUsed(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, KeyValueStore.FileName), content);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => lines.Add(l);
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
