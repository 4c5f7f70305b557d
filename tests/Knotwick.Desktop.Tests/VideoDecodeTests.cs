/*
 * Makes short clips with ffmpeg and checks how they come back, first through FfmpegVideo alone and
 * then through a scene with VideoPlayback. The direct tests poll for a frame or for the end,
 * because decoding takes its own time. The scene test steps the scene and updates the playback in
 * turn, hides the only image that shows the video, and shows it again later. Solid colours make
 * the clip's position readable from a single middle pixel. Waits on the decoder give up after
 * twenty seconds.
 */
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
        // Half a second at 10 frames a second gives the five frames that the looping check below
        // relies on.
        var make = Process.Start(new ProcessStartInfo(FfmpegVideo.Ffmpeg,
            new[] { "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "color=c=0x2060e0:s=96x128:r=10:d=0.5", "-pix_fmt", "yuv420p", "-y", file })
            { UseShellExecute = false, RedirectStandardError = true })!;
        // If ffmpeg is still running after 30 seconds, reading ExitCode throws, so a hung encoder
        // fails the test too.
        make.WaitForExit(30000);
        Assert.Equal(0, make.ExitCode);

        using var video = FfmpegVideo.Start(file, 24, 36, loop: true, realTime: false)!;
        var frame = new byte[24 * 36 * 4];
        var clock = Stopwatch.StartNew();
        while (!video.TakeFrame(frame)) { Assert.True(clock.Elapsed.TotalSeconds < 20, "no frame came"); Thread.Sleep(5); }
        // The middle pixel of 24 × 36 at four bytes each: (18 × 24 + 12) × 4 = 1776. The 12 steps
        // of tolerance allow for the lossy trip through yuv420p.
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

    [Fact]
    public void A_video_nothing_shows_is_not_decoded_and_shown_again_it_goes_on_where_its_clock_is()
    {
        Assert.True(FfmpegVideo.Ffmpeg is not null, FfmpegNeeded);
        // one second of red, then one second of blue
        var file = Path.Combine(_dir, "two.mp4");
        // Joins the two colours into a clip of two seconds and 20 frames, with a keyframe at least
        // every five frames, so half a second apart at most.
        var make = Process.Start(new ProcessStartInfo(FfmpegVideo.Ffmpeg, new[]
            {
                "-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", "color=c=red:s=32x32:r=10:d=1", "-f", "lavfi", "-i", "color=c=blue:s=32x32:r=10:d=1",
                "-filter_complex", "[0:v][1:v]concat=n=2:v=1[v]", "-map", "[v]", "-pix_fmt", "yuv420p", "-g", "5", "-y", file,
            })
            { UseShellExecute = false, RedirectStandardError = true })!;
        make.WaitForExit(30000);
        Assert.Equal(0, make.ExitCode);

        var scene = new Knotwick.Engine.Scene();
        var target = new Knotwick.Engine.RenderTarget(16, 16);
        var player = scene.CreateEntity("player").AddComponent<Knotwick.Engine.VideoPlayer>();
        player.url = file;
        player.isLooping = true;
        player.targetTexture = target;
        var tv = scene.CreateEntity("tv");
        // The player only draws into the target; this image is what shows it, so switching off
        // "tv" hides the video while the player itself stays active.
        tv.AddComponent<Knotwick.Engine.Image>().texture = target;
        scene.Step(1f / 60f);
        var frames = new List<byte[]>();
        // Stores a copy of each picture under the lock, so later writes to the same buffer cannot
        // change what Latest reads.
        using var playback = new VideoPlayback((_, px) => { lock (frames) frames.Add((byte[])px.Clone()); });
        player.Play();

        (int r, int b) Latest() { lock (frames) { var f = frames[^1]; int mid = (8 * 16 + 8) * 4; return (f[mid], f[mid + 2]); } }
        // Tests the condition before each step, and sleeps 16 ms per 1/60 s step to keep scene
        // time close to real time while the decoder works.
        void Frames(Func<bool> until, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!until()) { Assert.True(clock.Elapsed.TotalSeconds < 20, what); scene.Step(1f / 60f); playback.Update(scene); Thread.Sleep(16); }
        }
        Frames(() => { lock (frames) return frames.Count > 0; }, "no frame came");
        Assert.True(Latest().r > 200 && Latest().b < 60, $"the start is not red: {Latest()}");
        Assert.True(playback.Decoding(player));

        tv.SetActive(false);
        playback.Update(scene);
        Assert.False(playback.Decoding(player)); // nothing shows it: no decoder
        // its clock goes on by the frames' time: on into the blue second
        double before = player.time;
        int steps = 0;
        // The modulo folds the looping clock into the two-second clip. The window of 0.3 s spans
        // about 18 steps, so it cannot be stepped over, and stopping by 1.5 leaves half a second
        // of blue before red returns.
        while (player.time % 2.0 is < 1.2 or > 1.5) { scene.Step(1f / 60f); playback.Update(scene); steps++; Assert.True(steps < 300); }
        Assert.False(playback.Decoding(player));
        // From 0.1, for example, 72 steps of 1/60 s must lead to 1.3, though nothing is being
        // decoded.
        Assert.Equal((before + steps / 60.0) % 2.0, player.time % 2.0, 3);
        int seen;
        // Counted while hidden, so the wait below can only end on a frame delivered after the
        // image is back.
        lock (frames) seen = frames.Count;

        tv.SetActive(true);
        Frames(() => { lock (frames) return frames.Count > seen; }, "no frame came after showing it again");
        Assert.True(Latest().b > 200 && Latest().r < 60, $"shown again, it did not go on where its clock is: {Latest()}");
        Assert.Equal(2.0, player.length, 1); // learnt on the way
    }
}

