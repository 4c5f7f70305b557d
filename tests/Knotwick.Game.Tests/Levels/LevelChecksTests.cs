/*
 * Runs LevelChecks.CheckFolder on a temporary levels folder filled with copies of shipped level 1,
 * some altered in one chosen way, and compares the rows it returns. Shipped parses the file again
 * on each call, so an edit to one copy can't leak into the next, and Write saves the copy under
 * the folder that Levels names. The Prefabs test creates its folder beside that one, where it
 * takes the place of the shipped prefabs. xUnit makes a new instance per test, so no two tests
 * share a directory, and Dispose removes it.
 */
using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>The level check command's code on an author's own folder: one row per file, failures said in sentences.</summary>
public sealed class LevelChecksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-check-").FullName;
    private string Levels => Path.Combine(_dir, "levels");
    /// <summary>
    /// A failed delete is swallowed, so a file still in use leaves a stray temporary folder instead
    /// of failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    private static JsonObject Shipped(int id) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot(), "Level", $"lv{id}.json")))!;

    private void Write(string name, JsonObject doc)
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, name), doc.ToJsonString());
    }

    [Fact]
    public void EachFileGetsARowAndOnlyTheFaultyOnesFail()
    {
        Write("lv1.json", Shipped(1));
        var missed = Shipped(1);
        // The step is well formed, so the file loads and plays; the swipe only covers x 20 to 60
        // at y 1200 and the level isn't won.
        missed["solution"] = JsonNode.Parse("""[ { "at": 1.0, "swipe": [[20, 1200], [60, 1200]], "seconds": 0.1 } ]""");
        Write("lv2.json", missed);
        var noGoal = Shipped(1);
        noGoal["root"]!["children"]!.AsArray().Single(c => (string?)c!["id"] == "ember")!["tag"] = "Ball"; // no longer the goal visitor
        Write("lv3.json", noGoal);
        var slip = Shipped(1);
        // This adds a key the reader doesn't know, so the file is refused at reading and its row
        // has no outcome.
        slip["solution"]![0]!["secods"] = 0.2;
        Write("lv4.json", slip);
        Write("draft.json", Shipped(1));

        var rows = LevelChecks.CheckFolder(Levels);

        // Numbered levels come first: in plain name order draft.json would stand before lv1.json.
        Assert.Equal(new[] { "lv1.json", "lv2.json", "lv3.json", "lv4.json", "draft.json" }, rows.Select(r => r.Level));
        var good = rows[0];
        Assert.True(good.Passed, string.Join("; ", good.Problems));
        Assert.Equal(("win within 6 s", "win"), (good.Expected, good.Got));
        Assert.InRange(good.OutcomeAt!.Value, 1.0, 6.0);
        // The simulation runs on past the outcome, so its time must be strictly greater.
        Assert.True(good.SimulatedSeconds > good.OutcomeAt);
        Assert.Empty(good.Warnings);

        Assert.Contains(rows[1].Problems, p => p.StartsWith("the solution should win within 6 s, got", StringComparison.Ordinal));
        Assert.Contains(rows[2].Problems, p => p.Contains("has no \"Finish\" object", StringComparison.Ordinal));
        Assert.Equal("unreadable", rows[3].Got);
        Assert.Contains(rows[3].Problems, p => p.Contains("unknown key 'secods'", StringComparison.Ordinal));
        Assert.Contains(rows[4].Problems, p => p.Contains("name it lvN.json", StringComparison.Ordinal));
        Assert.All(rows.Skip(1), r => Assert.False(r.Passed));
    }

    [Fact]
    public void PrefabsComeFromTheFolderBesideTheLevelsWhenThereIsOne()
    {
        Write("lv1.json", Shipped(1));
        Assert.True(LevelChecks.CheckFolder(Levels).Single().Passed); // no Prefabs beside: the shipped ones

        // an author's Prefabs folder without a floor: the level's floor is looked for there, not in the shipped one
        var mine = Path.Combine(_dir, "Prefabs");
        Directory.CreateDirectory(mine);
        // Everything except the floor is copied, so the missing floor is the only thing that can
        // stop the level loading.
        foreach (var f in Directory.GetFiles(Path.Combine(ContentLoader.DefaultRoot(), "Prefabs")))
            if (Path.GetFileName(f) != "Floor.json") File.Copy(f, Path.Combine(mine, Path.GetFileName(f)));
        var row = LevelChecks.CheckFolder(Levels).Single();
        Assert.Equal("not loaded", row.Got);
        var problem = Assert.Single(row.Problems);
        Assert.Contains("Prefabs/Floor", problem);
        Assert.Equal(1, CountOf(problem, "not loaded")); // said once, not once per layer
    }

    [Fact]
    public void TheProjectsOwnRulesAreWarningsHere()
    {
        var doc = Shipped(1);
        doc["root"]!["children"]!.AsArray().Add(JsonNode.Parse(
            """{ "name": "Invisible", "position": [-3, 0], "components": [ { "type": "BoxCollider2D", "size": [0.5, 0.5] } ] }"""));
        Write("lv1.json", doc);
        var row = LevelChecks.CheckFolder(Levels).Single();
        Assert.True(row.Passed, string.Join("; ", row.Problems));
        Assert.Contains(row.Warnings, w => w.Contains("Invisible: a collider with nothing drawn", StringComparison.Ordinal));
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // The search restarts one character after each match, so overlapping matches count too:
        // "aa" is found twice in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
