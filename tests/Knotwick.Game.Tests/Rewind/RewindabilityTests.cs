using System.Text.Json.Nodes;
using Knotwick.Engine;
using Knotwick.Game.Tests.Levels;
using Xunit;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// What a level must keep to stay rewindable: it plays the same for the same frames and input. None of the pieces a
/// shipped level is built from (its components, those of its prefabs, those it makes in play) reads the wall clock,
/// draws from chance shared by the process or seeded by the clock, or starts a thread; the level's own chance is its
/// root's, seeded by its name.
/// </summary>
public class RewindabilityTests
{
    public static TheoryData<int> Levels() => LevelCheckTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void NoPieceOfTheLevelReadsTheClockOrASharedChance(int id)
    {
        var loader = new ContentLoader();
        var types = new HashSet<Type>();
        // the pieces named in its file and the prefabs, and those it has made once its solution has begun
        foreach (var name in TypesNamedIn(loader.FileFor(GameController.PathOf(id))))
            if (ComponentTypes.Find(name) is { } t) types.Add(t);
        using (var run = new LevelRun(loader, id))
        {
            run.Run(LevelChecks.ReadCheck(loader, id).Frames().Take(90), 1.5);
            foreach (var root in new[] { run.Root, run.Game.effectCutParent })
                if (root.Exists())
                    foreach (var c in root!.GetComponentsInChildren<Component>(includeInactive: true)) types.Add(c.GetType());
        }
        var found = types.Where(t => t.Assembly.GetName().Name!.StartsWith("Knotwick")).SelectMany(ClockAndChanceScan.Find).Distinct().ToList();
        Assert.True(found.Count == 0, $"lv{id} would not play the same again:\n{string.Join("\n", found)}");
    }

    [Fact]
    public void EveryPrefabKeepsToIt()
    {
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentLoader.DefaultRoot(), "Prefabs"), "*.json"))
            foreach (var name in TypesNamedIn(file))
                if (ComponentTypes.Find(name) is { } t)
                    found.AddRange(ClockAndChanceScan.Find(t).Select(line => $"{Path.GetFileName(file)}: {line}"));
        Assert.True(found.Count == 0, string.Join("\n", found.Distinct()));
    }

    /// <summary>The scan finds what it looks for, in the piece itself, in what it does later, and in a helper it calls.</summary>
    [Fact]
    public void TheScanFindsTheClockAndSharedChance()
    {
        var found = ClockAndChanceScan.Find(typeof(UnfairPiece));
        Assert.Contains(found, l => l.Contains("date and time"));
        Assert.Contains(found, l => l.Contains("shared random"));
        Assert.Contains(found, l => l.Contains("seeded by the clock"));
        Assert.Contains(found, l => l.Contains("stopwatch"));
        Assert.Contains(found, l => l.Contains("a random shared by every level"));
        Assert.Empty(ClockAndChanceScan.Find(typeof(FairPiece)));
    }

    private static IEnumerable<string> TypesNamedIn(string file)
    {
        var node = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions
            { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var names = new HashSet<string>();
        void Walk(JsonNode? n)
        {
            switch (n)
            {
                case JsonObject o:
                    if (o["components"] is JsonArray comps)
                        foreach (var c in comps)
                            if (c?["type"]?.GetValue<string>() is { } type) names.Add(type);
                    foreach (var (_, v) in o) Walk(v);
                    break;
                case JsonArray a:
                    foreach (var v in a) Walk(v);
                    break;
            }
        }
        Walk(node);
        return names;
    }

    private sealed class UnfairPiece : Component
    {
        private static readonly Random Everyone = new(1);
        private double _t;
        protected override void Awake() => _t = DateTime.Now.Ticks;
        protected override void Update()
        {
            _t += Random.Shared.NextDouble() + Everyone.NextDouble();
            StartCoroutine(Later());
        }
        private System.Collections.IEnumerator Later()
        {
            yield return null;
            _t += new Random().Next();
            _t += Helper.Elapsed();
        }
        private static class Helper
        {
            public static double Elapsed() => System.Diagnostics.Stopwatch.StartNew().Elapsed.TotalSeconds;
        }
    }

    private sealed class FairPiece : Component
    {
        private double _t;
        protected override void Update()
        {
            _t += DeltaTime;
            var level = GetComponentInParent<LevelContent>();
            if (level is not null) _t += level.Random.NextDouble();
        }
    }
}
