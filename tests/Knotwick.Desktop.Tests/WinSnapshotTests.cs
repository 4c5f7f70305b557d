using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The win snapshot of a level played to its win in the real window: the solved level, ropes included, framed.</summary>
[Collection(WindowCollection.Name)]
public sealed class WinSnapshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-snapshot-").FullName;
    private readonly ITestOutputHelper _out;

    public WinSnapshotTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Fact]
    public void The_snapshot_of_a_won_level_1_shows_its_rope_and_its_lit_lantern_inside_the_frame()
    {
        bool xvfb = GameProcess.UnderXvfb();
        var cache = Path.Combine(_dir, "cache");
        var run = GameProcess.Run(
            new[] { "--level", "1", "--solve", "--share-on-win", "--frames", "420", "--data-dir", Path.Combine(_dir, "data") },
            underXvfb: xvfb,
            env: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache, ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") });
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"the game exited with {run.ExitCode}:\n{run.Output}");
        Assert.Contains("Win", run.Output);
        var file = Path.Combine(cache, "knotwick", "shared img.png");
        Assert.True(File.Exists(file), "no shared picture was written");

        var (w, h, ch, px) = PngReader.Read(file);
        Assert.Equal((540, 960, 3), (w, h, ch)); // the whole game view, RGB without alpha
        (int r, int g, int b) At(int x, int y) { int i = (y * w + x) * ch; return (px[i], px[i + 1], px[i + 2]); }

        // the frame: dark wood at the left edge, the light band of the title at the top
        Assert.True(Near(At(6, h / 2), (0x6b, 0x3d, 0x22), 12), $"no frame at the left edge: {At(6, h / 2)}");
        Assert.True(Near(At(w / 2, 30), (0xe0, 0xa9, 0x4a), 12), $"no title band at the top: {At(w / 2, 30)}");

        // the rope still hanging from the hook, straight below it in the middle of the picture: rope-coloured pixels
        int rope = 0;
        for (int y = 230; y < 300; y++)
        for (int x = 255; x < 286; x++)
            if (Near(At(x, y), (0xef, 0xdc, 0xae), 45)) rope++;
        _out.WriteLine($"{rope} rope-coloured pixels below the hook");
        Assert.True(rope >= 40, $"the rope is not in the picture ({rope} rope-coloured pixels below the hook)");
        // and the level is drawn at its own size: the branch's leaves sit in the upper left, not blown up over everything
        int dusk = 0;
        for (int y = 400; y < 500; y++)
        for (int x = 300; x < 480; x++)
            if (At(x, y).b > At(x, y).r && At(x, y).b > At(x, y).g) dusk++;
        Assert.True(dusk > 18000 * 0.8, $"the sky right of the tree is not clear dusk ({dusk} of 18000 pixels)");

        // the lantern on the ground as the level ended: lit, its flame bright and warm behind the glass
        int flame = 0;
        for (int y = 660; y < 725; y++)
        for (int x = 250; x < 292; x++)
        {
            var (r, g, b) = At(x, y);
            if (r > 230 && g > 170 && b < 170) flame++;
        }
        _out.WriteLine($"{flame} flame-coloured pixels in the lantern");
        Assert.True(flame >= 200, $"the lantern is not lit in the picture ({flame} flame-coloured pixels)");
    }

    private static bool Near((int r, int g, int b) c, (int r, int g, int b) want, int tolerance) =>
        Math.Abs(c.r - want.r) <= tolerance && Math.Abs(c.g - want.g) <= tolerance && Math.Abs(c.b - want.b) <= tolerance;
}
