using Knotwick.Engine;
using Xunit;

namespace Knotwick.Engine.Tests.Storage;

/// <summary>
/// Windows refuses a rename over a file that another program has open for a moment; the save tries again a few
/// times, then gives up without losing what it holds.
/// </summary>
public sealed class FileReplaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-replace-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    /// <summary>A move refused the first <paramref name="refusals"/> times, as Windows refuses one over a file held open.</summary>
    private static Action<string, string> RefusedMove(int refusals, List<string> tries, Exception? refusal = null) => (s, t) =>
    {
        tries.Add(t);
        if (tries.Count <= refusals) throw refusal ?? new IOException("The process cannot access the file because it is being used by another process.");
        File.Move(s, t, overwrite: true);
    };

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(5, 6)] // the last try
    public void A_refused_move_is_tried_again_until_it_goes_through(int refusals, int expectedTries)
    {
        var (from, to) = (Path.Combine(_dir, "new"), Path.Combine(_dir, "old"));
        File.WriteAllText(from, "new");
        File.WriteAllText(to, "old");
        var tries = new List<string>();
        var waits = new List<int>();
        FileReplace.Over(from, to, RefusedMove(refusals, tries, new UnauthorizedAccessException("Access to the path is denied.")), waits.Add);
        Assert.Equal(expectedTries, tries.Count);
        Assert.Equal("new", File.ReadAllText(to));
        Assert.True(waits.Sum() < 500, $"waited {waits.Sum()} ms");
    }

    [Fact]
    public void A_store_whose_save_stays_refused_keeps_its_values_the_old_file_and_no_temporary()
    {
        var store = new KeyValueStore(_dir, File.ReadAllText);
        store.SetInt("level", 3);
        var tries = new List<string>();
        var refused = new KeyValueStore(_dir, File.ReadAllText, RefusedMove(int.MaxValue, tries));
        Assert.False(refused.SetInt("level", 4));
        Assert.True(refused.LastSaveFailed);
        Assert.Equal(4, refused.GetInt("level"));
        Assert.Equal(6, tries.Count);
        Assert.Equal(3, new KeyValueStore(_dir).GetInt("level"));
        Assert.Equal(new[] { KeyValueStore.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));

        // once the other program lets go, the next save goes through
        var later = new KeyValueStore(_dir, File.ReadAllText, RefusedMove(2, new List<string>()));
        Assert.True(later.SetInt("level", 5));
        Assert.Equal(5, new KeyValueStore(_dir).GetInt("level"));
    }
}
