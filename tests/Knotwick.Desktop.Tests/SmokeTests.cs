using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The built game in a virtual display: starts, draws, writes what it shows, quits cleanly.</summary>
[Collection(WindowCollection.Name)]
public sealed class SmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-smoke-").FullName;
    private readonly ITestOutputHelper _out;

    public SmokeTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Fact]
    public void Game_runs_120_frames_under_xvfb_and_writes_a_screenshot_that_is_not_blank()
    {
        bool xvfb = GameProcess.UnderXvfb();

        // a home with an ALSA null device, so the sound output opens a device even on a machine without a card
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = Path.Combine(_dir, "shot.png");
        var targetShot = Path.Combine(_dir, "target.png");
        var run = GameProcess.Run(
            new[] { "--level", "1", "--frames", "120", "--screenshot", shot, "--check-target", targetShot, "--data-dir", Path.Combine(_dir, "data") },
            underXvfb: xvfb,
            env: new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") });
        _out.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("first frame drawn", run.Output);
        Assert.DoesNotContain("error:", run.Output);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var (w, h, ch, px) = PngReader.Read(shot);
        Assert.Equal((540, 960), (w, h));
        // not blank: many colours, and a good share of the picture differs from its commonest colour
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < px.Length; i += ch)
        {
            int key = (px[i] << 16) | (px[i + 1] << 8) | px[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int commonest = counts.Values.Max();
        double other = 1.0 - (double)commonest / (w * h);
        _out.WriteLine($"{counts.Count} colours; {other:P1} of the pixels differ from the commonest");
        Assert.True(counts.Count >= 32, $"only {counts.Count} colours in the screenshot");
        Assert.True(other >= 0.01, $"the screenshot is almost one colour ({other:P2} differs)");

        // the camera drawn into a render target reads back the right way up: below the interface's top bar
        // it matches the screen far better than its mirror image does
        Assert.True(File.Exists(targetShot), "no render target picture was written");
        var (tw, th, tch, tpx) = PngReader.Read(targetShot);
        Assert.Equal((w, h), (tw, th));
        double Diff(bool mirrored)
        {
            long sum = 0, n = 0;
            for (int y = h / 6; y < h * 5 / 6; y += 2)
            for (int x = 0; x < w; x += 2)
            {
                int ty = mirrored ? h - 1 - y : y;
                for (int k = 0; k < 3; k++) sum += Math.Abs(px[(y * w + x) * ch + k] - tpx[(ty * w + x) * tch + k]);
                n += 3;
            }
            return (double)sum / n;
        }
        double straight = Diff(false), mirrored = Diff(true);
        _out.WriteLine($"target vs screen: {straight:0.0} per channel; mirrored {mirrored:0.0}");
        Assert.True(straight < 4 && straight * 3 < mirrored, $"the render target does not match the screen (difference {straight:0.0}, mirrored {mirrored:0.0})");
    }

    [Fact]
    public void Help_and_bad_options_answer_without_a_window()
    {
        // Neither call sets up a virtual display, so both must answer before a window is needed.
        var help = GameProcess.Run(new[] { "--help" }, underXvfb: false);
        Assert.Equal(0, help.ExitCode);
        foreach (var opt in new[] { "--level N", "--data-dir DIR", "--frames N", "--screenshot FILE.png", "--help" })
            Assert.Contains(opt, help.Output);

        var bad = GameProcess.Run(new[] { "--level", "zero" }, underXvfb: false);
        // A refused command line ends with exit code 2, which sets it apart from the 0 of a help
        // request.
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("--level needs a positive whole number", bad.Output);
    }
}
