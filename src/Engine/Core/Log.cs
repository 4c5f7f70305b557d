namespace Knotwick.Engine;

/// <summary>
/// The engine log: plain text lines. Sinks are added by the host (console, file, a test's list).
/// Lines are also kept in a small ring so a bug report or a test can read the latest ones.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static readonly Queue<string> Recent = new();
    private const int RecentMax = 500;

    /// <summary>Echo lines to standard error (on by default; tests may keep it).</summary>
    public static bool Console { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warn(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static IReadOnlyList<string> RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    public static void Write(LogLevel level, string line)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            Recent.Enqueue(line);
            while (Recent.Count > RecentMax) Recent.Dequeue();
            sinks = Sinks.ToArray();
        }
        if (Console)
        {
            var prefix = level switch { LogLevel.Warning => "warn: ", LogLevel.Error => "error: ", _ => "" };
            System.Console.Error.WriteLine(prefix + line);
        }
        foreach (var s in sinks) s(level, line);
    }
}
