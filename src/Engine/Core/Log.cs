namespace Knotwick.Engine;

/// <summary>
/// The engine log: plain text lines. Sinks are added by the host (console, file, a test's list).
/// Lines are also kept in a small ring so a bug report or a test can read the latest ones.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<(Action<LogLevel, string> sink, Scene? scope)> Sinks = new();
    private static int _scoped;
    private static readonly Queue<string> Recent = new();
    private const int RecentMax = 500;

    /// <summary>Echo lines to standard error (on by default; tests may keep it).</summary>
    public static bool Console { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add((sink, null)); }

    /// <summary>
    /// A sink that hears only the lines written while <paramref name="scope"/> is the <see cref="Scene.Current"/>
    /// scene of the writing thread: one game's lines among several games running side by side.
    /// </summary>
    public static void AddSink(Action<LogLevel, string> sink, Scene scope)
    {
        lock (Gate) { Sinks.Add((sink, scope)); _scoped++; }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            int i = Sinks.FindIndex(s => s.sink == sink);
            if (i < 0) return;
            if (Sinks[i].scope is not null) _scoped--;
            Sinks.RemoveAt(i);
        }
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static IReadOnlyList<string> RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void Write(LogLevel level, string line)
    {
        (Action<LogLevel, string> sink, Scene? scope)[] sinks;
        bool scoped;
        if (Scene.Current is { Options.Quiet: true } quiet)
        {
            lock (Gate) sinks = Sinks.ToArray();
            foreach (var (sink, scope) in sinks)
                if (scope == quiet) sink(level, line);
            return;
        }
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > RecentMax) Recent.Dequeue();
            sinks = Sinks.ToArray();
            scoped = _scoped > 0;
        }
        if (Console)
        {
            var prefix = level switch { LogLevel.Warning => "warn: ", LogLevel.Error => "error: ", _ => "" };
            System.Console.Error.WriteLine(prefix + line);
        }
        var current = scoped ? Scene.Current : null;
        foreach (var (sink, scope) in sinks)
            if (scope is null || scope == current) sink(level, line);
    }
}
