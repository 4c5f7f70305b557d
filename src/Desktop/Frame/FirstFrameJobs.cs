using System.Diagnostics;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// What waits until the first frame is on the screen: the sounds the cache holds are read, the sound device opens,
/// the pictures the first screen did not show are prepared on few workers, and the start-up's last job runs (the
/// level warm-up when a menu was the first screen).
/// </summary>
internal sealed class FirstFrameJobs(SoundOutput sound, Action? afterFirstFrame, Action<string> trace) : IFrameHook
{
    public void AfterShow(WindowFrame frame)
    {
        if (frame.Number != 1) return;
        Log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
        // the sounds are read or made now, on two workers, what is already playing first (the device starts each as it comes)
        var playing = frame.Scene.Audio.Sources.Where(s => s.isPlaying && s.clip is not null).Select(s => s.clip!.Name).ToList();
        _ = Task.Run(() => { StartupThreads.Lower(); return SoundBank.Shared.Preload(threads: 2, first: playing); });
        sound.Open();
        trace("audio");
        // the pictures the first screen did not show are prepared now, on few workers, while the player looks
        _ = Task.Run(() => TextureCache.WarmUp(null, 2));
        afterFirstFrame?.Invoke();
    }
}
