/*
 * Runs LevelChecks.CheckFolder on level files written to a temporary folder and asserts on the
 * rows it returns: what the level got, its problems and its warnings. The tests start from shipped
 * level 1 and change it either as a JSON tree or as raw text, so a row can differ from a passing
 * one only through that change. The files must be written before CheckFolder is called, because
 * writing also creates the folder. xUnit builds a new instance for each test case, so no case sees
 * another's files, and Dispose deletes them afterwards.
 */
using System.Text.Json.Nodes;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Levels;

/// <summary>The level check command's code on an author's own folder: one row per file, failures said in sentences.</summary>
public sealed class LevelChecksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-check-").FullName;
    /// <summary>
    /// One level below the temporary folder, so that a Prefabs folder can be put beside it without
    /// leaving the folder Dispose deletes.
    /// </summary>
    private string Levels => Path.Combine(_dir, "levels");
    /// <summary>
    /// A failed delete is swallowed: it leaves files behind but does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Parses the file anew on each call, so a test may edit one copy without changing the others
    /// it writes.
    /// </summary>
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
        // A 40-pixel stroke near the left edge: the check stays readable, but its solution no
        // longer wins.
        missed["solution"] = JsonNode.Parse("""[ { "at": 1.0, "swipe": [[20, 1200], [60, 1200]], "seconds": 0.1 } ]""");
        Write("lv2.json", missed);
        var noGoal = Shipped(1);
        noGoal["root"]!["children"]!.AsArray().Single(c => (string?)c!["id"] == "ember")!["tag"] = "Ball"; // no longer the goal visitor
        Write("lv3.json", noGoal);
        var slip = Shipped(1);
        slip["solution"]![0]!["secods"] = 0.2;
        Write("lv4.json", slip);
        // The content is sound, so the name alone must fail this row.
        Write("draft.json", Shipped(1));

        var rows = LevelChecks.CheckFolder(Levels);

        // The numbered levels come first: by plain name order draft.json would lead.
        Assert.Equal(new[] { "lv1.json", "lv2.json", "lv3.json", "lv4.json", "draft.json" }, rows.Select(r => r.Level));
        var good = rows[0];
        Assert.True(good.Passed, string.Join("; ", good.Problems));
        Assert.Equal(("win within 6 s", "win"), (good.Expected, good.Got));
        Assert.InRange(good.OutcomeAt!.Value, 1.0, 6.0);
        // Strictly more than the time of the win, since the row also covers playing the level left
        // alone.
        Assert.True(good.SimulatedSeconds > good.OutcomeAt);
        Assert.Empty(good.Warnings);

        // The prefix stops at "got", so the test does not fix what the failed solution led to
        // instead.
        Assert.Contains(rows[1].Problems, p => p.StartsWith("the solution should win within 6 s, got", StringComparison.Ordinal));
        Assert.Contains(rows[2].Problems, p => p.StartsWith("the solution should win within 6 s, got", StringComparison.Ordinal));
        Assert.Contains(rows[2].Warnings, w => w.Contains("has no \"Finish\" object", StringComparison.Ordinal));
        Assert.Equal("unreadable", rows[3].Got);
        Assert.Contains(rows[3].Problems, p => p.Contains("unknown key 'secods'", StringComparison.Ordinal));
        Assert.Contains(rows[4].Problems, p => p.Contains("name it lvN.json", StringComparison.Ordinal));
        Assert.All(rows.Skip(1), r => Assert.False(r.Passed));
    }

    private static string ShippedText(int id) => File.ReadAllText(Path.Combine(ContentLoader.DefaultRoot(), "Level", $"lv{id}.json"));

    /// <summary>
    /// The first string picks the edit in the switch below, and an unknown one throws. "unreadable"
    /// rows fail while the check is read, "not loaded" rows while the level is built. The position
    /// 1e39 fits a double but not a float, whose limit is about 3.4e38, so it must be refused just
    /// as 1e400 is.
    /// </summary>
    [Theory]
    // lv1 with one thing changed → what the row got, and the words of its one problem
    [InlineData("ember at 1e400", "not loaded", "#ember: position: 1e400 is not a finite number")]
    [InlineData("ember at 1e39", "not loaded", "#ember: position: 1e39 is not a finite number")]
    [InlineData("within 1e400", "unreadable", "within: 1e400 is not a finite number")]
    [InlineData("swipe of 1e400 s", "unreadable", "solution step 0: seconds: 1e400 is not a finite number")]
    [InlineData("links -3", "not loaded", "Rope.links: -3 links: a rope has 0 to 100")]
    [InlineData("links 100000", "not loaded", "Rope.links: 100000 links: a rope has 0 to 100")]
    [InlineData("a ledge for a link", "not loaded", "Rope.linkTemplate: Prefabs/Ledge has no HingeJoint2D at its root")]
    [InlineData("10,001 walls", "not loaded", "more than 10,000 entities")]
    public void A_level_beyond_what_the_game_can_play_is_refused_at_load_in_one_line(string what, string got, string said)
    {
        var text = ShippedText(1);
        // Asserts that the text to replace is there: if the shipped level is reworded, the case
        // fails here instead of testing an unchanged level.
        string Change(string from, string to)
        {
            Assert.Contains(from, text);
            return text.Replace(from, to);
        }
        // Edited as text so that literals such as 1e400 reach the loader exactly as an author
        // would type them. The walls go in front of the existing children, which keeps the comma
        // after the last wall valid JSON.
        text = what switch
        {
            "ember at 1e400" => Change("\"position\": [0, 1.5]", "\"position\": [1e400, 0]"),
            "ember at 1e39" => Change("\"position\": [0, 1.5]", "\"position\": [0, 1e39]"),
            "within 1e400" => Change("\"within\": 6", "\"within\": 1e400"),
            "swipe of 1e400 s" => Change("\"seconds\": 0.2", "\"seconds\": 1e400"),
            "links -3" => Change("\"links\": 7", "\"links\": -3"),
            "links 100000" => Change("\"links\": 7", "\"links\": 100000"),
            "a ledge for a link" => Change("\"links\": 7", "\"links\": 7, \"linkTemplate\": \"Prefabs/Ledge\""),
            "10,001 walls" => Change("\"children\": [", "\"children\": [" + string.Concat(Enumerable.Repeat("{ \"template\": \"Prefabs/Wall\" },", 10_001))),
            _ => throw new ArgumentException(what),
        };
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "lv1.json"), text);

        var row = LevelChecks.CheckFolder(Levels).Single();

        Assert.Equal(got, row.Got);
        var problem = Assert.Single(row.Problems);
        Assert.Equal("lv1.json", row.Level);
        if (got == "not loaded") Assert.Contains("lv1: lv1/", problem); // the level file, then the entity in it
        Assert.Contains(said, problem);
        // The bound keeps the message short even for the level with 10,001 added walls.
        Assert.InRange(problem.Length, 1, 400);
    }

    /// <summary>
    /// The solution run ends at its win, but the run left alone has 1e9 simulated seconds to fill,
    /// some 6e10 frames at 60 a second, so only the real-time limit can end it.
    /// </summary>
    [Fact]
    public void A_check_that_would_run_for_ever_is_stopped_at_its_wall_clock_limit()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllText(Path.Combine(Levels, "lv1.json"), ShippedText(1).Replace("\"within\": 6", "\"within\": 1e9"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var row = LevelChecks.CheckFolder(Levels, wallClock: TimeSpan.FromSeconds(1)).Single();
        // Far above the 1 s limit, to leave room for loading and a slow machine.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 30);
        Assert.Equal("win", row.Got); // the solution still wins at once
        Assert.Contains(row.Problems, p => p.StartsWith("left alone, the level ran out of the check's 1 s of real time", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_won_without_a_finish_object_at_load_is_not_told_it_can_only_be_lost()
    {
        var doc = Shipped(1);
        doc["root"]!["children"]!.AsArray().Single(c => (string?)c!["id"] == "ember")!["tag"] = "Ball";
        // With the ember retagged the solution alone does not win, as the lv3.json row above
        // shows, so the win has to come from this timer.
        doc["root"]!["children"]!.AsArray().Add(JsonNode.Parse("""{ "name": "Timer", "components": [ { "type": "CheckWinLoseTime", "data": true, "timeSendData": 2 } ] }"""));
        Write("lv1.json", doc);
        var row = LevelChecks.CheckFolder(Levels).Single();
        Assert.Equal("win", row.Got);
        // Both lists are searched, so the remark may not turn up as a problem or as a warning.
        Assert.DoesNotContain(row.Problems.Concat(row.Warnings), p => p.Contains("Finish", StringComparison.Ordinal));
    }

    [Fact]
    public void PrefabsComeFromTheFolderBesideTheLevelsWhenThereIsOne()
    {
        Write("lv1.json", Shipped(1));
        // Must run before the Prefabs folder is made, as the same level is then checked again with
        // it in place.
        Assert.True(LevelChecks.CheckFolder(Levels).Single().Passed); // no Prefabs beside: the shipped ones

        // an author's Prefabs folder without a floor: the level's floor is looked for there, not in the shipped one
        var mine = Path.Combine(_dir, "Prefabs");
        Directory.CreateDirectory(mine);
        // Only the floor is held back, so a lookup that fell back to the shipped prefabs would
        // load the level and fail the test.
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
        // A collider with no picture, placed where the solution still wins: the row must pass and
        // carry only a warning about it.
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
        // Each search resumes one character after the last match, so overlapping matches count
        // too: "aa" is found twice in "aaa".
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
