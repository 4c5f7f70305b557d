using System.Diagnostics;

namespace Knotwick.Desktop.Tests;

/// <summary>Promotion videos decoded by the system's ffmpeg into frames of the panel's size.</summary>
public sealed class VideoDecodeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-video-").FullName;
    private const string FfmpegNeeded = "ffmpeg is needed: run ./run-tests, which installs Debian's ffmpeg";

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Fact]
    public void An_mp4_made_by_ffmpeg_decodes_to_frames_of_the_asked_size_and_colour()
    {
        Assert.True(FfmpegVideo.Ffmpeg is not null, FfmpegNeeded);
        var file = Path.Combine(_dir, "clip.mp4");
        var make = Process.Start(new ProcessStartInfo(FfmpegVideo.Ffmpeg,
            new[] { "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "color=c=0x2060e0:s=96x128:r=10:d=0.5", "-pix_fmt", "yuv420p", "-y", file })
            { UseShellExecute = false, RedirectStandardError = true })!;
        make.WaitForExit(30000);
        Assert.Equal(0, make.ExitCode);

        using var video = FfmpegVideo.Start(file, 24, 36, loop: true, realTime: false)!;
        var frame = new byte[24 * 36 * 4];
        var clock = Stopwatch.StartNew();
        while (!video.TakeFrame(frame)) { Assert.True(clock.Elapsed.TotalSeconds < 20, "no frame came"); Thread.Sleep(5); }
        int mid = (18 * 24 + 12) * 4;
        Assert.InRange(frame[mid], 0x20 - 12, 0x20 + 12);
        Assert.InRange(frame[mid + 1], 0x60 - 12, 0x60 + 12);
        Assert.InRange(frame[mid + 2], 0xe0 - 12, 0xe0 + 12);
        Assert.Equal(255, frame[mid + 3]);
        // looping: more frames than the clip holds (5) keep coming
        while (video.FramesRead <= 12) { Assert.True(clock.Elapsed.TotalSeconds < 20 && !video.Ended, "the video did not loop"); Thread.Sleep(5); }
    }

    [Fact]
    public void A_file_that_is_not_a_video_ends_without_frames()
    {
        Assert.True(FfmpegVideo.Ffmpeg is not null, FfmpegNeeded);
        var file = Path.Combine(_dir, "broken.mp4");
        File.WriteAllBytes(file, new byte[] { 0, 1, 2, 3, 4, 5 });
        using var video = FfmpegVideo.Start(file, 24, 36, loop: false, realTime: false)!;
        var clock = Stopwatch.StartNew();
        while (!video.Ended) { Assert.True(clock.Elapsed.TotalSeconds < 20, "ffmpeg did not give up"); Thread.Sleep(5); }
        Assert.Equal(0, video.FramesRead);
    }
}
