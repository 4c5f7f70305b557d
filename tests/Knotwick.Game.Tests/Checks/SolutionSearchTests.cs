using System.Text.Json;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Checks;

/// <summary>
/// The solution search over the small levels of Fixtures/Search/Level, each with a known answer: one cut (lv1), an
/// order of two cuts (lv2), a release timed against a thorn wheel (lv3), a drag then a cut (lv4), a pinch then a cut
/// (lv5), an authored solution of two cuts where one cut wins (lv6: a planted shortcut), and a level that cannot be
/// won (lv7). The folder is searched once, with a small budget, and every test reads its reports.
/// </summary>
public sealed class SolutionSearchTests : IClassFixture<SolutionSearchTests.Searched>
{
    public const int Budget = 150;

    public sealed class Searched : IDisposable
    {
        public readonly LevelFolder Folder = LevelFolder.Open(FixtureDir());
        public readonly FolderSearchResult Result;

        public Searched() => Result = FolderSearch.Run(Folder, Folder.Levels, new SearchSettings { Budget = Budget, Threads = 3 });

        public SearchReport this[int id] => Result.Reports.Single(r => r.Id == id);

        public void Dispose() => Folder.Dispose();
    }

    private readonly Searched _s;
    public SolutionSearchTests(Searched s) => _s = s;

    public static string FixtureDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Knotwick.sln")))
                return Path.Combine(d.FullName, "tests", "Knotwick.Game.Tests", "Fixtures", "Search", "Level");
        throw new DirectoryNotFoundException("no checkout above the test folder");
    }

    [Theory]
    [InlineData(1, 1, "cut rope 1")]
    [InlineData(2, 2, "cut rope 1|cut rope 2")]
    [InlineData(3, 1, "cut rope 1")]
    [InlineData(4, 2, "drag 'Plank' onto 'PlankSpot'|cut rope 1")]
    [InlineData(5, 2, "pinch 'ZoomSprout' +3|cut rope 1")]
    public void FindsTheKnownSolutionOfASmallLevelAndNoShortcut(int id, int gestures, string authored)
    {
        var r = _s[id];
        Assert.Null(r.Error);
        Assert.True(r.AuthoredWins);
        Assert.True(r.AuthoredAimed, "each authored step is found to act on a piece, and aimed at it the solution still wins");
        var labels = authored.Split('|');
        Assert.Equal(labels.Length, r.AuthoredLabels.Count);
        for (int i = 0; i < labels.Length; i++) Assert.StartsWith(labels[i], r.AuthoredLabels[i]);
        Assert.Equal(gestures, r.Fewest);
        Assert.True(r.FewestSure, "every input of fewer gestures was tried");
        Assert.Null(r.Shortcut);
        Assert.Equal(gestures, r.Windows.Count);
        // each gesture's window holds its own moment
        Assert.All(r.Windows, w => Assert.True(w.Found && w.From <= w.At + 1e-9 && w.At <= w.To + 1e-9, SearchText.Window(w)));
        Assert.False(r.LeftAloneWins);
        Assert.NotNull(r.Difficulty);
    }

    [Fact]
    public void TheTimedReleaseWinsOnlyInAWindowClosedOnBothSides()
    {
        var w = Assert.Single(_s[3].Windows);
        // the wheel is under the ember early on and again later: the window closes on both sides, to the frame
        Assert.False(w.OpenBefore);
        Assert.False(w.OpenAfter);
        Assert.True(w.From > 0.3 && w.To < 5, SearchText.Window(w));
        Assert.True(_s[3].ChangesByItself);
        Assert.False(_s[1].ChangesByItself);
        Assert.Equal(w.Seconds, _s[3].Tightness);
    }

    [Fact]
    public void APlantedShortcutIsFoundAndItsInputWinsWhenPlayedAsWritten()
    {
        var r = _s[6];
        Assert.Null(r.Error);
        Assert.Equal(2, r.AuthoredGestures);
        Assert.Equal(1, r.Fewest);
        Assert.NotNull(r.Shortcut);
        Assert.StartsWith("1 gesture instead of 2: cut rope 1", r.Shortcut);
        var input = Assert.IsType<IReadOnlyList<SolutionStep>>(r.FewestInput, exactMatch: false);

        // the check file the search writes reads back as a solution, and wins as the level check plays one
        var text = SearchText.CheckFile(input, r.FewestOutcomeAt!.Value);
        var check = LevelSolution.Read((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse(text)!);
        using var run = new LevelRun(_s.Folder.Loader, 6);
        var (outcome, at) = run.Run(check.Frames(), check.Within);
        Assert.Equal(LevelRun.Won, outcome);
        Assert.Equal(r.FewestOutcomeAt!.Value, at, 2);
    }

    [Fact]
    public void ALevelThatCannotBeWonIsAnswerednotFound()
    {
        var r = _s[7];
        Assert.Null(r.Error);
        Assert.False(r.AuthoredWins);
        Assert.Null(r.Fewest);
        Assert.Null(r.FewestInput);
        Assert.True(r.FewestSure, "every single cut was tried");
        Assert.Equal("not found", SearchText.Fewest(r));
    }

    [Fact]
    public void TheSameLevelFilesGiveTheSameAnswerOnOneWorkerOrMany()
    {
        var levels = _s.Folder.Levels.Where(l => l.Id is 2 or 6).ToList();
        var settings = new SearchSettings { Budget = 80 };
        string Answer(int threads) => JsonSerializer.Serialize(
            FolderSearch.Run(_s.Folder, levels, settings with { Threads = threads }).Reports.Select(r => r with { WallSeconds = 0 }),
            new JsonSerializerOptions { IncludeFields = true });
        var one = Answer(1);
        Assert.Equal(one, Answer(3));
        Assert.Contains("cut rope", one);
    }
}
