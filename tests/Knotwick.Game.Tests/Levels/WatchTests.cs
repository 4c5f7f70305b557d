using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>--watch, headless: the watcher polled with given times, the reload in a game scene on a temporary folder.</summary>
public sealed class WatchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-watch-").FullName;
    private string Levels => Path.Combine(_dir, "levels");
    private string Prefabs => Path.Combine(_dir, "Prefabs");
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    public WatchTests()
    {
        Directory.CreateDirectory(Levels);
        Directory.CreateDirectory(Prefabs);
        var shipped = ContentLoader.DefaultRoot();
        File.Copy(Path.Combine(shipped, "Level", "lv1.json"), Path.Combine(Levels, "lv1.json"));
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "Prefabs"))) File.Copy(f, Path.Combine(Prefabs, Path.GetFileName(f)));
    }

    private static int _tick;
    /// <summary>Writes a file and moves its time on, so a change is seen whatever the file system's clock resolution.</summary>
    private static void Edit(string file, string text)
    {
        File.WriteAllText(file, text);
        File.SetLastWriteTimeUtc(file, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(++_tick));
    }

    [Fact]
    public void AChangeIsReportedOnceWhenItHasSettled()
    {
        var lv = Path.Combine(Levels, "lv1.json");
        var w = new LevelWatcher(lv, Prefabs, interval: 0.2, settle: 0.25);
        Assert.Contains(Path.Combine(Prefabs, "Rope.json"), w.Files);
        Assert.False(w.Poll(0.0));
        Edit(lv, File.ReadAllText(lv) + " ");
        Assert.False(w.Poll(0.1));  // between two looks
        Assert.False(w.Poll(0.2));  // seen, not yet settled
        Edit(lv, File.ReadAllText(lv) + " "); // the editor writes again
        Assert.False(w.Poll(0.45));
        Assert.False(w.Poll(0.65));
        Assert.True(w.Poll(0.9));   // within a second of the last write
        Assert.False(w.Poll(1.2));  // once
        // a prefab counts as much as the level, and so does a new one
        Edit(Path.Combine(Prefabs, "Ember.json"), File.ReadAllText(Path.Combine(Prefabs, "Ember.json")));
        Assert.False(w.Poll(1.45));
        Assert.True(w.Poll(1.75));
        Edit(Path.Combine(Prefabs, "Lamp.json"), """{ "root": { "name": "Lamp" } }""");
        Assert.False(w.Poll(1.98));
        Assert.True(w.Poll(2.3));
    }

    [Fact]
    public void AGoodEditReloadsTheLevelAndABrokenOneKeepsTheLastGoodWithItsError()
    {
        var lvFile = Path.Combine(Levels, "lv1.json");
        var loader = LevelChecks.LoaderFor(Levels);
        using var run = new LevelRun(loader, 1);
        var reload = new LevelHotReload(run.Game, loader, 1);
        double t = 0;
        bool Settle() { bool any = false; for (int i = 0; i < 10; i++) { any |= reload.Update(t += 0.1); run.Step(1); } return any; }

        var doc = (JsonObject)JsonNode.Parse(File.ReadAllText(lvFile))!;
        doc["root"]!["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Marker" }"""));
        Edit(lvFile, doc.ToJsonString());
        Assert.True(Settle());
        Assert.NotNull(run.Root!.Find("Marker"));
        Assert.Null(reload.ErrorLine);

        Edit(lvFile, doc.ToJsonString().Replace("\"Marker\"", "\"Marker\", \"active\": 0"));
        Assert.False(Settle());
        Assert.Contains("active: expected true or false", reload.ErrorLine);
        Assert.NotNull(run.Root!.Find("Marker")); // the last good level stays in play

        // a prefab edit reloads too, and clears the error once the level builds again
        Edit(lvFile, doc.ToJsonString());
        var ember = Path.Combine(Prefabs, "Ember.json");
        Edit(ember, File.ReadAllText(ember).Replace("\"Ember\"", "\"GlowBall\""));
        Assert.True(Settle());
        Assert.Null(reload.ErrorLine);
        Assert.NotNull(run.Root!.Find("GlowBall"));
        Assert.Equal(2, reload.Reloads);
    }
}
