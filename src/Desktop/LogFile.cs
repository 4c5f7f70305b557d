using System.Globalization;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// <c>knotwick.log</c> in the data folder: every line the terminal shows in a run of the game (standard output and
/// standard error, the log and whatever else writes there), each with the time of day (UTC), for a player to attach to a
/// bug report. The runs before are kept as <c>knotwick.1.log</c> (the last one) to <c>knotwick.4.log</c>; each file
/// stops at <see cref="CapBytes"/> with a line saying so (the terminal still shows the rest).
///
/// The terminal is followed from the start of the run (<see cref="Begin"/>), but the file is only opened once the
/// run holds the data folder (<see cref="Open"/>): a second game refused on a busy folder must not turn over the logs
/// of the game that holds it. What was written in between is kept and goes into the file first.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "knotwick.log";
    /// <summary>This run's file and the files of the runs before it.</summary>
    public const int RunsKept = 5;
    public const long CapBytes = 2 * 1024 * 1024;
    /// <summary>Lines kept while the file is not open yet (the start-up writes a handful).</summary>
    private const int EarlyLinesKept = 2000;

    private readonly object _gate = new();
    /// <summary>The process's standard streams, written to as they are; made on first use (see <see cref="Begin"/>).</summary>
    private static readonly Lazy<TextWriter> StandardOutput = new(() => Plain(Console.OpenStandardOutput()));
    private static readonly Lazy<TextWriter> StandardError = new(() => Plain(Console.OpenStandardError()));
    private static TextWriter Plain(Stream s) => new StreamWriter(s, new UTF8Encoding(false)) { AutoFlush = true };
    private readonly long _cap;
    private readonly List<(DateTime at, string text)> _early = new();
    private StreamWriter? _file;
    private DateTime _begun;
    private Task? _opening;
    private long _written;
    private bool _capped, _closed;

    private LogFile(long cap)
    {
        _cap = cap;
    }

    /// <summary>The file of this run, once it is open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Follows what the terminal is shown from now on; the file will start with two lines of its own: the version and
    /// commit, and the system.
    /// Uncaught exceptions of any thread are written too before the process ends.
    /// </summary>
    public static LogFile Begin(long cap = CapBytes)
    {
        var log = new LogFile(cap);
        // Each stream's writer is made when something is first written to it (a game's run writes nothing to
        // standard output), and this costs the main thread nothing: making the process's own console writers here
        // took a few milliseconds of the start-up.
        Console.SetOut(new Tee(StandardOutput, log));
        Console.SetError(new Tee(StandardError, log));
        AppDomain.CurrentDomain.UnhandledException += log.OnUnhandled;
        // the file's own heading: which build on which system (the terminal has the version a command away)
        log._begun = DateTime.UtcNow;
        return log;
    }

    /// <summary>
    /// Turns over the older runs' files in <paramref name="dataDir"/> and opens this run's, with its heading and what
    /// was written since <see cref="Begin"/>; on a worker, so the start-up goes on meanwhile (the lines written in the
    /// meantime follow them). A folder that takes no file is said in one line; the terminal still shows everything.
    /// </summary>
    public Task Open(string dataDir) => _opening = StartupThreads.Start("log file", () => { OpenNow(dataDir); return this; });

    private void OpenNow(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        // the file's own heading: which build on which system (looking them up takes a few milliseconds)
        var heading = new[] { AppVersion.Line, AppVersion.SystemLine };
        StreamWriter file;
        try
        {
            Directory.CreateDirectory(dataDir);
            TurnOver(dataDir);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _early.Clear();
            Log.Warn($"the log file '{path}' could not be opened ({e.Message}): the log goes to the terminal only");
            return;
        }
        lock (_gate)
        {
            if (_closed) { file.Dispose(); return; }
            _file = file;
            FilePath = path;
            foreach (var line in heading) WriteLocked(Stamp(_begun) + line);
            foreach (var (at, line) in _early) WriteLocked(Stamp(at) + line);
            _early.Clear();
        }
    }

    /// <summary>knotwick.log becomes knotwick.1.log, knotwick.1.log becomes knotwick.2.log…; the oldest goes.</summary>
    private static void TurnOver(string dataDir)
    {
        string Name(int run) => Path.Combine(dataDir, run == 0 ? FileName : $"knotwick.{run}.log");
        for (int run = RunsKept - 2; run >= 0; run--)
        {
            var from = Name(run);
            if (!File.Exists(from)) continue;
            try { File.Move(from, Name(run + 1), overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // an older run's log held open elsewhere is left where it is; this run's file replaces the newest
                Log.Warn($"could not keep the older log '{from}' ({e.Message})");
            }
        }
    }

    /// <summary>One whole line as the terminal showed it.</summary>
    private void Line(string text)
    {
        var at = DateTime.UtcNow;
        lock (_gate)
        {
            if (_closed) return;
            if (_file is null)
            {
                // kept as they came; the times are written out with the file, off the start-up's way
                if (_early.Count < EarlyLinesKept) _early.Add((at, text));
                return;
            }
            WriteLocked(Stamp(at) + text);
        }
    }

    // universal time: the local time zone is read only after the first frame (reading it costs the start-up)
    private static string Stamp(DateTime at) => at.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture);

    private void WriteLocked(string line)
    {
        if (_capped || _file is null) return;
        long size = Encoding.UTF8.GetByteCount(line) + 1;
        try
        {
            if (_written + size > _cap)
            {
                _capped = true;
                _file.WriteLine($"(the log stops here: it reached {_cap / 1024} KB; the terminal showed the rest)");
                return;
            }
            _file.WriteLine(line);
            _written += size;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // a full disk or a removed folder ends the file, never the game
            _capped = true;
            StandardError.Value.WriteLine($"warn: the log file stopped: {e.Message}");
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Log.Error($"the game stopped: {e.ExceptionObject}");

    /// <summary>Closes the file; what is written after goes on to the terminal alone.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        // a run shorter than the file's opening still leaves its file
        try { _opening?.Wait(TimeSpan.FromSeconds(3)); } catch (AggregateException) { }
        Console.Out.Flush();
        Console.Error.Flush();
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>A terminal stream that also hands each finished line to the log file.</summary>
    private sealed class Tee : TextWriter
    {
        private readonly Lazy<TextWriter> _terminalMade;
        private readonly LogFile _log;
        private readonly StringBuilder _pending = new();

        public Tee(Lazy<TextWriter> terminal, LogFile log)
        {
            _terminalMade = terminal;
            _log = log;
        }

        private TextWriter Terminal => _terminalMade.Value;

        public override Encoding Encoding => Terminal.Encoding;

        public override void Write(char value)
        {
            lock (_pending)
            {
                Terminal.Write(value);
                Take(value);
            }
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            lock (_pending)
            {
                Terminal.Write(value);
                foreach (char c in value) Take(c);
            }
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));
        public override void Write(ReadOnlySpan<char> buffer) => Write(new string(buffer));
        public override void WriteLine(string? value) => Write((value ?? "") + new string(CoreNewLine));

        public override void Flush()
        {
            lock (_pending) if (_terminalMade.IsValueCreated) Terminal.Flush();
        }

        private void Take(char c)
        {
            if (c == '\n')
            {
                int n = _pending.Length;
                if (n > 0 && _pending[n - 1] == '\r') n--;
                _log.Line(_pending.ToString(0, n));
                _pending.Clear();
            }
            else _pending.Append(c);
        }
    }
}
