using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Desktop.Tests;

/// <summary>One game per data folder: the second start is refused while the first runs, and a dead first leaves nothing stuck.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void ASecondHolderIsRefusedUntilTheFirstLetsGo()
    {
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { if (l.Contains(Data)) lock (lines) lines.Add(l); };
        Log.AddSink(sink);
        try
        {
            using var first = DataFolderLock.Take(Data);
            Assert.NotNull(first);
            Assert.True(first.Held);
            Assert.Null(DataFolderLock.Take(Data));
            Assert.Contains("already running", Assert.Single(lines));

            // another folder is another game's business
            using (var other = DataFolderLock.Take(Path.Combine(_dir, "other"))) Assert.True(other?.Held);

            first.Dispose();
            // the lock file stays on disk, and does not stop the next game
            Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
            using var next = DataFolderLock.Take(Data);
            Assert.True(next?.Held);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void AFolderThatCannotHoldALockFileDoesNotStopTheGame()
    {
        var notAFolder = Path.Combine(_dir, "a-file");
        File.WriteAllText(notAFolder, "x");
        using var l = DataFolderLock.Take(notAFolder);
        Assert.NotNull(l);
        Assert.False(l.Held);
    }

    [Fact]
    public void AKilledHolderInAnotherProcessLeavesTheFolderFree()
    {
        Directory.CreateDirectory(Data);
        var lockFile = Path.Combine(Data, DataFolderLock.FileName);
        Assert.True(File.Exists("/usr/bin/flock") || File.Exists("/bin/flock"), "flock (util-linux) is needed to hold the lock from another process");
        // flock itself holds the lock (--close keeps it from its `sleep`), as a game holds it for its run
        using var other = Process.Start(new ProcessStartInfo("flock", new[] { "--exclusive", "--close", lockFile, "sleep", "300" }) { UseShellExecute = false })!;
        try
        {
            // wait until the other process holds the lock: from then on this one is refused
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (true)
            {
                var mine = DataFolderLock.Take(Data);
                if (mine is null) break;
                mine.Dispose();
                Assert.False(other.HasExited, "the holder process ended early");
                Assert.True(DateTime.UtcNow < deadline, "the other process never took the lock");
                Thread.Sleep(20);
            }
            other.Kill(entireProcessTree: true); // SIGKILL: no clean-up of any kind runs
            other.WaitForExit();
            using var after = DataFolderLock.Take(Data);
            Assert.True(after?.Held);
        }
        finally
        {
            if (!other.HasExited) other.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void TheGameStartedOnAFolderInUseSaysSoInOneLineAndExitsNonZero()
    {
        using var running = DataFolderLock.Take(Data); // the first game
        Assert.True(running?.Held);
        var run = GameProcess.Run(
            new[] { "--level", "1", "--frames", "1", "--data-dir", Data },
            underXvfb: false,
            env: new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "", ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") },
            timeoutSeconds: 120);

        Assert.Equal(DataFolderLock.BusyExitCode, run.ExitCode);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("already running") && l.Contains(Data));
        // it stopped before the store was read or written
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
    }
}
