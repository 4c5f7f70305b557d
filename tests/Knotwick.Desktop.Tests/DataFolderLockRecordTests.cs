namespace Knotwick.Desktop.Tests;

/// <summary>
/// Where the system enforces no file lock (a network folder without locks, or .NET's file locking switched off),
/// the lock file's record of its holder keeps a second game out while the holder runs, and only then.
/// </summary>
public sealed class DataFolderLockRecordTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-lock-record-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Theory]
    [InlineData(null, true, true)]                        // a fresh folder: taken
    [InlineData("", true, true)]                          // the last game ended well and emptied it: taken
    [InlineData("4242 638000000000000000", true, false)]  // its holder still runs: refused
    [InlineData("4242 638000000000000000", false, true)]  // its holder has gone (or its id went to another process): taken
    [InlineData("not a record", true, true)]              // a damaged record holds nothing
    public void The_holders_record_decides(string? record, bool holderRuns, bool taken)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var file = Path.Combine(data, DataFolderLock.FileName);
        if (record is not null) File.WriteAllText(file, record);
        var asked = new List<(int, long)>();

        var l = DataFolderLock.Take(data, (pid, started) => { asked.Add((pid, started)); return holderRuns; });

        Assert.Equal(taken, l is not null);
        if (record is "4242 638000000000000000") Assert.Equal(new[] { (4242, 638000000000000000L) }, asked);
        if (l is not null)
        {
            // the game that takes the folder writes its own record, and empties it when it lets go
            Assert.Equal(Environment.ProcessId, l.Record?.pid);
            l.Dispose();
            Assert.Equal("", File.ReadAllText(file));
        }
        else Assert.Equal(record, File.ReadAllText(file)); // a refused game leaves the holder's record alone
    }

    [Fact]
    public void A_holder_runs_while_its_id_names_a_live_process_started_when_the_record_says()
    {
        long started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;
        Assert.True(DataFolderLock.HolderIsRunning(Environment.ProcessId, started));
        // the id handed on to a later process is not the holder
        Assert.False(DataFolderLock.HolderIsRunning(Environment.ProcessId, started - TimeSpan.TicksPerHour));
        Assert.False(DataFolderLock.HolderIsRunning(int.MaxValue - 7, started));
    }
}
