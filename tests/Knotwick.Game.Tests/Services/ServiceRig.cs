using Knotwick.Engine;

namespace Knotwick.Game.Tests;

/// <summary>A bare scene with the two service singletons (ads first, as the game's setup has them), a manual video service and a log catcher.</summary>
internal sealed class ServiceRig : IDisposable
{
    public readonly Scene Scene = new(new SceneOptions { Strict = true, ScreenWidth = 720, ScreenHeight = 1280 });
    public readonly ManualAds Ads = new();
    public readonly ShowAds ShowAds;
    public readonly Bridge Bridge;
    public readonly List<(LogLevel level, string line)> Lines = new();
    private readonly Action<LogLevel, string> _sink;

    public ServiceRig()
    {
        _sink = (level, line) => { lock (Lines) Lines.Add((level, line)); };
        Log.AddSink(_sink, Scene);
        ShowAds = Scene.CreateEntity("ShowAds").AddComponent<ShowAds>();
        ShowAds.Connect(Ads, null);
        Bridge = Scene.CreateEntity("Bridge").AddComponent<Bridge>();
        Scene.Step(1f / 60f);
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Scene.Step(1f / 60f); }

    public bool Logged(string line) { lock (Lines) return Lines.Any(l => l.line == line); }

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>Writes down what the bridge sends to analytics.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Sent = new();
    public void LogEvent(string name) => Sent.Add("event " + name);
    public void SetUserProperty(string name, string value) => Sent.Add($"property {name}={value}");
}

/// <summary>Writes down the pages it was asked to open.</summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Open(string url) { Opened.Add(url); return true; }
}

/// <summary>Plain threads standing in for a service library's own.</summary>
internal static class Threads
{
    public static Thread[] Start(int count, Action work)
    {
        var threads = Enumerable.Range(0, count).Select(_ => new Thread(() => work()) { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        return threads;
    }

    public static void RunAndJoin(int count, Action work)
    {
        foreach (var t in Start(count, work)) t.Join();
    }
}
