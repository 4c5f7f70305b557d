using System.Globalization;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// <c>knotwick.log</c> in the data folder: every line the terminal shows in a run of the game (standard output and
/// standard error, the log and whatever else writes there), each with the time of day, for a player to attach to a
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
    private readonly TextWriter _out, _error;
    private readonly long _cap;
    private readonly List<string> _early = new();
    private StreamWriter? _file;
    private long _written;
    private bool _capped, _closed;

    private LogFile(TextWriter terminalOut, TextWriter terminalError, long cap)
    {
        _out = terminalOut;
        _error = terminalError;
        _cap = cap;
    }

    /// <summary>The file of this run, once it is open.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Follows what the terminal is shown from now on, and writes the version line (the file's first line).
    /// Uncaught exceptions of any thread are written too before the process ends.
    /// </summary>
    public static LogFile Begin(long cap = CapBytes)
    {
        var log = new LogFile(Console.Out, Console.Error, cap);
        Console.SetOut(new Tee(log._out, log));
        Console.SetError(new Tee(log._error, log));
        AppDomain.CurrentDomain.UnhandledException += log.OnUnhandled;
        Log.Info(AppVersion.Line);
        Log.Info(AppVersion.SystemLine);
        return log;
    }

    /// <summary>
    /// Turns over the older runs' files in <paramref name="dataDir"/> and opens this run's, with what was written
    /// since <see cref="Begin"/>. A folder that takes no file is said in one line; the terminal still shows everything.
    /// </summary>
    public void Open(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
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
            foreach (var line in _early) WriteLocked(line);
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
        var stamped = DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text;
        lock (_gate)
        {
            if (_closed) return;
            if (_file is null)
            {
                if (_early.Count < EarlyLinesKept) _early.Add(stamped);
                return;
            }
            WriteLocked(stamped);
        }
    }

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
            _error.WriteLine($"warn: the log file stopped: {e.Message}");
        }
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Log.Error($"the game stopped: {e.ExceptionObject}");

    /// <summary>Puts the terminal back and closes the file.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        Console.Out.Flush();
        Console.Error.Flush();
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _file?.Dispose();
            _file = null;
        }
        Console.SetOut(_out);
        Console.SetError(_error);
    }

    /// <summary>A terminal stream that also hands each finished line to the log file.</summary>
    private sealed class Tee : TextWriter
    {
        private readonly TextWriter _terminal;
        private readonly LogFile _log;
        private readonly StringBuilder _pending = new();

        public Tee(TextWriter terminal, LogFile log)
        {
            _terminal = terminal;
            _log = log;
        }

        public override Encoding Encoding => _terminal.Encoding;

        public override void Write(char value)
        {
            lock (_pending)
            {
                _terminal.Write(value);
                Take(value);
            }
        }

        public override void Write(string? value)
        {
            if (value is null) return;
            lock (_pending)
            {
                _terminal.Write(value);
                foreach (char c in value) Take(c);
            }
        }

        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));
        public override void Write(ReadOnlySpan<char> buffer) => Write(new string(buffer));
        public override void WriteLine(string? value) => Write((value ?? "") + new string(CoreNewLine));

        public override void Flush()
        {
            lock (_pending) _terminal.Flush();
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
