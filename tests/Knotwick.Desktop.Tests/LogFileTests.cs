/*
 * Runs LogFile against a temporary folder and reads back what it left on disk. A run starts with
 * LogFile.Begin, which takes console output before the folder is known, goes on with Open, and
 * ends when the using block disposes the log. The tests that read the file do so only after that
 * block. Console belongs to the whole process, so the class sits in a collection that does not run
 * in parallel.
 */
namespace Knotwick.Desktop.Tests;

/// <summary>
/// The tests that put their own writers in the place of the process's standard output and error: alone, after the
/// others, so no other test's lines come between theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}

/// <summary>knotwick.log: what the terminal showed in a run, starting with the version, the runs before kept, each capped.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test meets another's log files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    private string Data => Path.Combine(_dir, "data");
    private string Kept(int run) => Path.Combine(Data, run == 0 ? LogFile.FileName : $"knotwick.{run}.log");

    [Fact]
    public async Task The_file_holds_the_run_from_its_version_line_on_and_the_earlier_runs_move_down_one()
    {
        Directory.CreateDirectory(Data);
        // Fills slots 0 to RunsKept - 1, so the new run has to push the oldest file out.
        for (int run = 0; run < LogFile.RunsKept; run++) File.WriteAllText(Kept(run), $"run {run} before\n");
        using (var log = LogFile.Begin())
        {
            Console.Error.WriteLine("said before the folder was held");
            // Awaited only after the two writes below: output that comes while the file may still
            // be opening must land in order, its halves joined.
            var opening = log.Open(Data);
            Console.Out.Write("half a line, ");
            Console.Out.WriteLine("then the rest");
            await opening;
            Assert.Equal(Kept(0), log.FilePath);
        }
        Console.Error.WriteLine("said after the run"); // to the terminal alone

        var lines = File.ReadAllLines(Kept(0));
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} Knotwick \S+ \(commit \S+\)$", lines[0]);
        Assert.Contains(" on ", lines[1]);
        Assert.EndsWith(" said before the folder was held", lines[2]);
        Assert.EndsWith(" half a line, then the rest", lines[3]);
        // the runs before: the last one is knotwick.1.log, the oldest is gone
        for (int run = 1; run < LogFile.RunsKept; run++) Assert.Equal($"run {run - 1} before\n", File.ReadAllText(Kept(run)));
        Assert.Equal(LogFile.RunsKept, Directory.GetFiles(Data, "knotwick*.log").Length);
        // Two opening lines and two said during the run, so the line written after disposal is
        // absent.
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public async Task A_run_that_says_too_much_stops_its_file_at_the_cap_with_a_line_saying_so()
    {
        using (var log = LogFile.Begin(cap: 4096))
        {
            await log.Open(Data);
            // At least 47 characters a line, over 23,000 in total, runs well past the 4096 cap.
            for (int i = 0; i < 500; i++) Console.Error.WriteLine($"line {i} " + new string('x', 40));
        }
        var text = File.ReadAllText(Kept(0));
        // The spare 200 bytes leave room for the closing line.
        Assert.InRange(new FileInfo(Kept(0)).Length, 3000, 4096 + 200);
        Assert.EndsWith("(the log stops here: it reached 4 KB; the terminal showed the rest)" + Environment.NewLine, text);
    }

    [Fact]
    public async Task A_folder_that_takes_no_file_leaves_the_log_on_the_terminal()
    {
        // An ordinary file stands where the folder should be, so nothing can be created under it.
        var notAFolder = Path.Combine(_dir, "a-file");
        File.WriteAllText(notAFolder, "x");
        var said = new List<string>();
        Action<Knotwick.Engine.LogLevel, string> sink = (_, line) => { lock (said) said.Add(line); };
        Knotwick.Engine.Log.AddSink(sink);
        try
        {
            using var log = LogFile.Begin();
            await log.Open(notAFolder);
            Assert.Null(log.FilePath);
        }
        finally { Knotwick.Engine.Log.RemoveSink(sink); }
        Assert.Contains(said, l => l.Contains("the log goes to the terminal only") && l.Contains(notAFolder));
    }
}
