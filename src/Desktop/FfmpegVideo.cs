using System.Diagnostics;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// Decodes a video file with the system's ffmpeg into RGBA frames of a given size, rows from the top, at the video's
/// own pace, looping when asked. A reader thread keeps the newest frame; <see cref="TakeFrame"/> hands it over once.
/// </summary>
internal sealed class FfmpegVideo : IDisposable
{
    private readonly Process _process;
    private readonly Thread _reader;
    /// <summary>
    /// Guards _latest, _fresh and the buffer swap between the reader thread and TakeFrame.
    /// </summary>
    private readonly object _gate = new();
    private byte[] _latest;
    private bool _fresh;
    /// <summary>
    /// Volatile because Dispose sets it on one thread while the reader loop checks it on another.
    /// </summary>
    private volatile bool _stopped;

    public int Width { get; }
    public int Height { get; }
    public int FramesRead { get; private set; }
    public bool Ended { get; private set; }

    private FfmpegVideo(Process process, int width, int height)
    {
        _process = process;
        Width = width;
        Height = height;
        _latest = new byte[width * height * 4];
        _reader = new Thread(Read) { IsBackground = true, Name = "video decode" };
        // Started last, since Read uses the process, the size and _latest as soon as it runs.
        _reader.Start();
    }

    private static string? _ffmpeg;
    private static bool _looked;

    /// <summary>The ffmpeg on the PATH, or null.</summary>
    public static string? Ffmpeg
    {
        get
        {
            // The first search is remembered even when it found nothing, so a later change of PATH
            // has no effect in this process.
            if (_looked) return _ffmpeg;
            _looked = true;
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var p = Path.Combine(dir, OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg");
                if (File.Exists(p)) return _ffmpeg = p;
            }
            return null;
        }
    }

    /// <summary>
    /// Starts decoding <paramref name="file"/> from <paramref name="fromSeconds"/> into it (a loop goes on from the
    /// file's start); null (with a log line) when ffmpeg is missing or will not start.
    /// </summary>
    public static FfmpegVideo? Start(string file, int width, int height, bool loop, bool realTime = true, double fromSeconds = 0)
    {
        if (Ffmpeg is not { } ffmpeg) return null;
        var psi = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin" };
        if (loop) args.AddRange(new[] { "-stream_loop", "-1" });
        if (realTime) args.Add("-re");
        if (fromSeconds > 0) args.AddRange(new[] { "-ss", fromSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) });
        args.AddRange(new[] { "-i", file, "-an", "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "-" });
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p is null) { Log.Warn($"video: ffmpeg did not start for {file}"); return null; }
            p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) Log.Warn($"video: ffmpeg: {e.Data}"); };
            p.BeginErrorReadLine();
            return new FfmpegVideo(p, width, height);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"video: ffmpeg could not be started ({e.Message}); the panel shows its still");
            return null;
        }
    }

    /// <summary>The length of the video in <paramref name="file"/> in seconds, from the ffprobe beside ffmpeg; 0 when it cannot be told.</summary>
    public static double ProbeLength(string file)
    {
        if (Ffmpeg is not { } ffmpeg) return 0;
        var probe = Path.Combine(Path.GetDirectoryName(ffmpeg) ?? "", OperatingSystem.IsWindows() ? "ffprobe.exe" : "ffprobe");
        if (!File.Exists(probe)) return 0;
        var psi = new ProcessStartInfo(probe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "default=noprint_wrappers=1:nokey=1", file })
            psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null) return 0;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10000)) { try { p.Kill(); } catch (InvalidOperationException) { } return 0; }
            return double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return 0; }
    }

    private void Read()
    {
        var back = new byte[Width * Height * 4];
        var stream = _process.StandardOutput.BaseStream;
        try
        {
            while (!_stopped)
            {
                int got = 0;
                // A pipe may return any part of a frame, so reading goes on until the buffer is
                // full: 320 by 180 needs 230400 bytes. A partial frame at the end of the output is
                // dropped.
                while (got < back.Length)
                {
                    int n = stream.Read(back, got, back.Length - got);
                    if (n <= 0) { Ended = true; return; }
                    got += n;
                }
                // Swapping the arrays keeps the lock short and allocates nothing; the old latest
                // buffer becomes the next one to fill.
                lock (_gate)
                {
                    (back, _latest) = (_latest, back);
                    _fresh = true;
                    FramesRead++;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { Ended = true; }
    }

    /// <summary>Copies the newest frame into <paramref name="into"/> when one came since the last call.</summary>
    public bool TakeFrame(byte[] into)
    {
        lock (_gate)
        {
            if (!_fresh) return false;
            // A smaller target gets only the first bytes of the frame, and a larger one keeps its
            // old contents past the frame's end.
            Buffer.BlockCopy(_latest, 0, into, 0, Math.Min(into.Length, _latest.Length));
            _fresh = false;
            return true;
        }
    }

    public void Dispose()
    {
        // The order matters: the flag ends the loop, killing ffmpeg closes the pipe and so frees a
        // blocked read, and the process object is released only after waiting up to two seconds
        // for the reader.
        _stopped = true;
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        _reader.Join(2000);
        _process.Dispose();
    }
}
