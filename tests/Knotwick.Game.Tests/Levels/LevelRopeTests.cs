using System.Numerics;
using Knotwick.Engine;
using Xunit;

namespace Knotwick.Game.Tests.Levels;

/// <summary>The ropes of every level file, as the player meets them and as they are cleared away.</summary>
public class LevelRopeTests
{
    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void UnloadingALevelWithCutRopesLogsNoJointWarning(int id)
    {
        using var play = new LevelPlay(id);
        play.Run(play.Check.Frames(), play.Check.Within);
        var lines = new List<string>();
        Action<LogLevel, string> sink = (level, line) => { if (level != LogLevel.Info) lock (lines) lines.Add(line); };
        Log.AddSink(sink, play.Scene);
        try
        {
            GameController.instance!.DestroyLevel();
            for (int i = 0; i < 3; i++) play.Scene.Step(1f / 60f);
        }
        finally { Log.RemoveSink(sink); }
        var mine = lines.Where(l => l.Contains($"/lv{id}/")).ToList();
        Assert.True(mine.Count == 0, $"lv{id}: " + string.Join(" | ", mine));
    }

    /// <summary>Faster than this (units a second) after the first frame, a piece of rope counts as moving.</summary>
    private const float StillSpeed = 0.05f;
    /// <summary>Farther than this a piece may not drift in the half second after the first frame.</summary>
    private const float StillDrift = 0.02f;

    [Theory]
    [MemberData(nameof(LevelCheckTests.Levels), MemberType = typeof(LevelCheckTests))]
    public void EveryRopeHangsAtRestFromTheFirstFrame(int id)
    {
        using var play = new LevelPlay(id);
        play.Scene.Step(1f / 60f);
        var ropes = play.Root!.GetComponentsInChildren<Rope>();
        Assert.NotEmpty(ropes);
        var faults = new List<string>();
        var pieces = new List<Body2D>();
        foreach (var rope in ropes)
        {
            // a rope laid out in the level brings its own links; a generated one makes as many as it says
            var links = RandomPlayer.LinksOf(rope).Select(l => l.GetComponent<Body2D>()!).ToList();
            if (rope.ropePhysics.Count == 0)
                Assert.True(links.Count == rope.links, $"lv{id}: {rope.Entity.Name} has {links.Count} of its {rope.links} links");
            else
                Assert.True(links.Count > 0, $"lv{id}: {rope.Entity.Name} lists no links");
            pieces.AddRange(links);
            if (rope.weigth.Exists()) pieces.Add(rope.weigth.Entity.GetComponent<Body2D>()!);
            // hanging from this rope alone, the chain and its weight lie on the plumb line under the hook
            bool alone = rope.weigth.Exists() && rope.weigth.Entity.GetComponents<HingeJoint2D>().Count == 1;
            if (!alone) continue;
            float x = rope.hook!.Entity.Position2D.X;
            foreach (var b in links.Append(rope.weigth!.Entity.GetComponent<Body2D>()!))
                if (MathF.Abs(b.Entity.Position2D.X - x) > 0.01f)
                    faults.Add($"{b.Entity.PathName} is {b.Entity.Position2D.X - x:0.000} off the line under its hook");
        }
        var first = pieces.Select(b => b.Entity.Position2D).ToList();
        foreach (var b in pieces)
            if (b.Velocity.Length() > StillSpeed) faults.Add($"{b.Entity.PathName} moves at {b.Velocity.Length():0.000}");
        for (int i = 0; i < 30; i++) play.Scene.Step(1f / 60f);
        for (int i = 0; i < pieces.Count; i++)
        {
            float drift = Vector2.Distance(first[i], pieces[i].Entity.Position2D);
            if (drift > StillDrift) faults.Add($"{pieces[i].Entity.PathName} drifts {drift:0.000} in half a second");
        }
        Assert.True(faults.Count == 0, $"lv{id}: " + string.Join("; ", faults.Distinct()));
    }
}
