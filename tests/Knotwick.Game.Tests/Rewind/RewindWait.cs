using Knotwick.Engine;

namespace Knotwick.Game.Tests.Rewind;

/// <summary>
/// A headless run steps as fast as it can, while a rewind's replay takes some milliseconds on a worker: a test that
/// counts frames of play waits for the replay before its next frame, as the window's frames of 1/60 s would.
/// </summary>
internal static class RewindWait
{
    public static void ForReplay(Scene scene)
    {
        var rewind = LevelRewind.Of(scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (rewind.Busy && !rewind.ReplayDone && clock.Elapsed.TotalSeconds < 30) Thread.Sleep(1);
    }
}
