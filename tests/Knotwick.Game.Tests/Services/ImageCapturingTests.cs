/*
 * Checks that a rectangle of the screen is rendered by a separate camera, written as a PNG and
 * handed to the share sheet. TakeLevelScreenshot only queues the work, so a test has to step a
 * frame before it looks at the file or the recorded shares. The constructor wires the camera, a
 * temporary cache folder and a recording share sheet, then steps once so that the render target
 * exists at the starting screen size. Later tests rely on that target keeping its size.
 */
using System.Buffers.Binary;
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

public sealed class ImageCapturingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-capture-").FullName;
    private readonly Scene _scene = new(new SceneOptions { Strict = true, ScreenWidth = 540, ScreenHeight = 960 });
    private readonly RecordingShareSheet _sheet = new();
    private readonly ImageCapturing _capture;
    private readonly Camera _camera;

    public ImageCapturingTests()
    {
        var rig = _scene.CreateEntity("CaptureRig");
        _camera = _scene.CreateEntity("CaptureCamera", rig).AddComponent<Camera>();
        // Neither main nor enabled, so this camera does not draw in ordinary frames; the capture
        // renders it on request.
        _camera.isMain = false;
        _camera.Enabled = false;
        _capture = rig.AddComponent<ImageCapturing>();
        _capture.captureCamera = _camera;
        _capture.cacheFolder = _dir;
        _capture.shareSheet = _sheet;
        _scene.Step(1f / 60f);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    /// <summary>
    /// One fixed name, so a later capture replaces the earlier file instead of adding another.
    /// </summary>
    private string File1 => Path.Combine(_dir, "shared img.png");

    /// <summary>Width, height and colour type from the PNG header (2: RGB without alpha).</summary>
    private static (int w, int h, int colourType) Header(string path)
    {
        // A PNG starts with 8 signature bytes, then 4 for the chunk length and 4 for its type.
        // Width is therefore at 16, height at 20, bit depth at 24 and colour type at 25, with
        // numbers in big-endian order.
        var b = File.ReadAllBytes(path);
        return (BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)), b[25]);
    }

    /// <summary>
    /// Both sides must be at least 64, and fractions do not round up: 63.9 is refused and 100.9
    /// becomes 100. A rectangle larger than the 540 by 960 target is cut to it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 63, 1000, 0, 0)]     // too narrow: nothing captured, nothing shared
    [InlineData(0, 0, 1000, 63.9f, 0, 0)]  // too low
    [InlineData(0, 0, 64, 64, 64, 64)]
    [InlineData(10, 20, 100.9f, 200.5f, 100, 200)] // cut down to whole pixels
    [InlineData(0, 0, 540, 960, 540, 960)]
    [InlineData(0, 0, 1080, 1920, 540, 960)] // the window grew: cut to the target made at the start
    public void The_rectangle_decides_the_picture_size(float x, float y, float w, float h, int wantW, int wantH)
    {
        _capture.TakeLevelScreenshot(new CaptureRect(x, y, w, h));
        Assert.False(File.Exists(File1)); // at the end of the frame, not inside the call
        _scene.Step(1f / 60f);
        if (wantW == 0)
        {
            Assert.False(File.Exists(File1));
            Assert.Empty(_sheet.Shared);
            return;
        }
        Assert.Equal((wantW, wantH, 2), Header(File1));
        var share = Assert.Single(_sheet.Shared);
        Assert.Equal((File1, "Get for free now!", "Da vinci would be proud of you!", "Knotwick"), share);
    }

    [Fact]
    public void The_target_is_the_screen_size_with_the_asked_depth_and_the_camera_is_restored()
    {
        Assert.Equal((540, 960, 300), (_capture.renderTexture!.Width, _capture.renderTexture.Height, _capture.renderTexture.DepthBits));
        _scene.ScreenWidth = 720; // not remade when the screen changes
        _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 100, 100));
        _scene.Step(1f / 60f);
        Assert.Equal(540, _capture.renderTexture.Width);
        // One capture costs exactly one render, which also shows that the step in the constructor
        // drew nothing.
        Assert.Equal(1, ((HeadlessRenderer)_scene.Renderer).RenderCount);
        Assert.Null(_camera.targetTexture);
        Assert.Null(_scene.Renderer.ActiveTarget);
        Assert.Null(_capture.cachedTexture);
        Assert.False(_camera.Enabled); // never drawn over the screen
    }

    [Fact]
    public void A_file_that_cannot_be_written_shares_nothing_and_still_restores_the_camera()
    {
        // A plain file used as a parent folder makes creating the cache folder fail, whatever
        // rights the test runs with.
        File.WriteAllText(Path.Combine(_dir, "blocker"), "");
        _capture.cacheFolder = Path.Combine(_dir, "blocker", "sub"); // a file where the folder would be
        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, l) => { lock (lines) lines.Add(l); };
        Log.AddSink(sink, _scene);
        try
        {
            _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 100, 100));
            _scene.Step(1f / 60f);
        }
        finally { Log.RemoveSink(sink); }
        // Sharing comes after a successful write, so a failed write must leave the sheet unused.
        // The camera and the active target still have to be released, or later rendering would go
        // into the capture's texture.
        Assert.Empty(_sheet.Shared);
        Assert.Single(lines, l => l.StartsWith("snapshot:") && l.Contains("could not be written"));
        Assert.Null(_camera.targetTexture);
        Assert.Null(_scene.Renderer.ActiveTarget);
    }

    [Fact]
    public void Two_captures_leave_one_file_with_the_later_picture()
    {
        _camera.background = new Color(1, 0, 0, 1);
        _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 80, 80));
        _scene.Step(1f / 60f);
        _camera.background = new Color(0, 0, 1, 1);
        _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 70, 90));
        _scene.Step(1f / 60f);

        Assert.Single(Directory.GetFiles(_dir));
        // Builds the expected picture with the same encoder, 70 by 90 in plain blue with three
        // channels, so comparing bytes checks size and every pixel. Any red left from the first
        // capture would show up.
        var later = new PixelImage(70, 90, 3);
        later.Fill(new Color(0, 0, 1, 1));
        Assert.Equal(later.EncodePng(), File.ReadAllBytes(File1));
        Assert.Equal(2, _sheet.Shared.Count);
    }

    [Fact]
    public void Two_calls_in_one_frame_both_run_at_its_end()
    {
        _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 64, 64));
        _capture.TakeLevelScreenshot(new CaptureRect(0, 0, 128, 64));
        _scene.Step(1f / 60f);
        // The second call neither replaces nor drops the first. They run in call order, so the
        // file left behind is the 128 by 64 one.
        Assert.Equal(2, _sheet.Shared.Count);
        Assert.Equal((128, 64, 2), Header(File1));
    }
}

/// <summary>
/// Stands in for the platform's share sheet and keeps the arguments in call order, so tests can
/// check both how often and with what it was called.
/// </summary>
internal sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string path, string subject, string text, string title)> Shared = new();
    public void Share(string filePath, string subject, string text, string title) => Shared.Add((filePath, subject, text, title));
}
