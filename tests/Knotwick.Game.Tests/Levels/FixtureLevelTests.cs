using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>
/// Small levels kept with the tests (Fixtures/Level), each proving one device inside a whole level: played as the
/// shipped levels are, through the game controller and the real input path, they must reach the outcome their
/// check expects, and left alone they must not be won. They are loaded from a copy of the content folder with the
/// fixtures added to its levels.
/// <para>
/// A fixture may also carry <c>"wheel": [{"at": t, "wheel": [x, y], "clicks": n}]</c>: the mouse wheel turned n
/// notches (forward when positive) with the pointer at (x, y), replayed through the desktop's touch emulation; the
/// pointer then stays there until the next step of the solution.
/// </para>
/// </summary>
public sealed class FixtureLevelTests : IClassFixture<FixtureLevelTests.Content>
{
    public sealed class Content : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "knotwick-fixtures-" + Guid.NewGuid().ToString("N"));

        public Content()
        {
            Copy(ContentLoader.DefaultRoot(), Root);
            foreach (var f in Directory.GetFiles(FixtureDir(), "lv*.json"))
                File.Copy(f, Path.Combine(Root, "Level", Path.GetFileName(f)), overwrite: true);
        }

        private static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, recursive: true); } catch (IOException) { /* left for the system to clear */ }
        }
    }

    private readonly Content _content;
    public FixtureLevelTests(Content content) => _content = content;

    public static string FixtureDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knotwick.sln")))
                return Path.Combine(d.FullName, "tests", "Knotwick.Game.Tests", "Fixtures", "Level");
        throw new DirectoryNotFoundException("no checkout above the test folder");
    }

    public static TheoryData<int> Fixtures()
    {
        var data = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(FixtureDir(), "lv*.json").Order(StringComparer.Ordinal))
            data.Add(int.Parse(Path.GetFileNameWithoutExtension(f)[2..], CultureInfo.InvariantCulture));
        return data;
    }

    private LevelPlay Play(int id) => new(id, new ContentLoader(_content.Root), touches: true);

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void TheFixtureReachesTheOutcomeItsCheckExpects(int id)
    {
        using var play = Play(id);
        var frames = WithWheel(play.Check.Frames(), ReadDocument(id));
        var (outcome, at) = play.Run(frames, play.Check.Within);
        var expected = play.Check.Expect == "win" ? LevelPlay.Won : LevelPlay.Lost;
        Assert.True(outcome == expected, $"lv{id}: expected a {play.Check.Expect} within {play.Check.Within} s, got {outcome ?? "nothing"} at {at:0.00} s; {play.Report()}");
        Assert.True(play.Errors.Count == 0, $"lv{id}: errors in the log: {string.Join(" | ", play.Errors)}");
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void LeftAloneTheFixtureIsNotWon(int id)
    {
        using var play = Play(id);
        var (outcome, at) = play.Run(new List<InputState>(), play.Check.Within);
        Assert.True(outcome != LevelPlay.Won, $"lv{id}: won with no input at {at:0.00} s; {play.Report()}");
        Assert.True(play.Errors.Count == 0, $"lv{id}: errors in the log: {string.Join(" | ", play.Errors)}");
    }

    [Fact]
    public void TheTrapFixtureIsWonThroughItsTrapsAndTheZoomFixtureThroughItsSprout()
    {
        using (var traps = Play(901))
        {
            var (outcome, _) = traps.Run(traps.Check.Frames(), traps.Check.Within);
            Assert.Equal(LevelPlay.Won, outcome);
            var root = traps.Root!;
            Assert.Equal("trap_alarm_lit", root.Find("TrapAlarm")!.GetComponent<SpriteRenderer>()!.sprite); // the hand passed the alarm
            Assert.True(root.Find("LanternGlowHint")!.ActiveSelf); // and landed in the reveal
            Assert.Equal("scared", root.Find("Villager")!.GetComponent<Skeleton>()!.CurrentAnimation());
        }
        using (var zoom = Play(903))
        {
            var (outcome, _) = zoom.Run(WithWheel(zoom.Check.Frames(), ReadDocument(903)), zoom.Check.Within);
            Assert.Equal(LevelPlay.Won, outcome);
            var sprout = zoom.Root!.Find("ZoomSprout")!;
            Assert.True(sprout.GetComponent<ZoomOutT>()!._boolItem);
            Assert.True(sprout.Find("Cap")!.ActiveSelf);
        }
    }

    [Fact]
    public void APictureOnAChildCountsAsDrawnAndABareColliderDoesNot()
    {
        // the thorn wheel draws its wheel on a spinning child, the lamp its light ledge on two fading children
        foreach (var id in new[] { 911, 913 })
        {
            using var play = Play(id);
            var faults = LevelRules.ColliderFaults(play.Root!);
            Assert.True(faults.Count == 0, $"lv{id}: " + string.Join("; ", faults));
        }
        using var bare = Play(911);
        var post = bare.Root!.Scene.CreateEntity("BarePost", bare.Root);
        post.AddComponent<BoxCollider2D>();
        Assert.Contains(LevelRules.ColliderFaults(bare.Root!), f => f.Contains("BarePost: a collider with nothing drawn", StringComparison.Ordinal));
    }

    private JsonObject ReadDocument(int id) =>
        new ContentLoader(_content.Root).Load(GameController.LevelPath + id).Document;

    /// <summary>The solution's frames with the fixture's wheel turns laid over them.</summary>
    public static List<InputState> WithWheel(List<InputState> frames, JsonObject document, float dt = 1f / 60f)
    {
        if (document["wheel"] is not JsonArray turns) return frames;
        foreach (var node in turns)
        {
            var t = node!.AsObject();
            int start = (int)Math.Round(t["at"]!.GetValue<double>() / dt);
            var p = t["wheel"]!.AsArray();
            var at = new Vector2(p[0]!.GetValue<float>(), p[1]!.GetValue<float>());
            int clicks = t["clicks"]!.GetValue<int>();
            while (frames.Count < start + Math.Abs(clicks)) frames.Add(new InputState { Position = frames.Count > 0 ? frames[^1].Position : Vector2.Zero });
            for (int i = 0; i < Math.Abs(clicks); i++) frames[start + i] = frames[start + i] with { Wheel = Math.Sign(clicks), Position = at };
            // the pointer rests where the wheel was turned until the next gesture
            for (int i = start + Math.Abs(clicks); i < frames.Count && !frames[i].Down && !frames[i].Held; i++)
                frames[i] = frames[i] with { Position = at };
        }
        return frames;
    }
}
