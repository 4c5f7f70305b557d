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
        Log.AddSink(sink);
        try
        {
            GameController.instance!.DestroyLevel();
            for (int i = 0; i < 3; i++) play.Scene.Step(1f / 60f);
        }
        finally { Log.RemoveSink(sink); }
        var mine = lines.Where(l => l.Contains($"/lv{id}/")).ToList();
        Assert.True(mine.Count == 0, $"lv{id}: " + string.Join(" | ", mine));
    }
}
