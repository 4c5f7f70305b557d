/*
 * Runs the built game once through a scripted tour and judges it by its exit code, its log and the
 * pictures it saves. The test seeds a data folder and a home folder, writes the script, starts the
 * game and reads four screenshots back as Picture records. Neighbouring screens must differ
 * clearly, while the two views of the level list must nearly match. Two pixel probes then look for
 * a warm orange on the menu and on the list. Everything the run is given or writes through these
 * settings lies in one temporary folder, deleted on disposal.
 */
using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>The built game in a virtual display, driven by a window script: main menu → level list → a level → back.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenTourTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-tour-").FullName;
    private readonly ITestOutputHelper _out;

    public ScreenTourTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup never turns a passing
        // test into a failure.
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Fact]
    public void Main_menu_to_the_level_list_to_a_level_and_back_each_draws_its_own_screen()
    {
        bool xvfb = GameProcess.UnderXvfb();

        // a returning player two levels in: the game opens on the main menu
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{ "version": 1, "ints": { "FirstOpenKey": 0, "LastLevelKey": 2, "CurrentLevelKey": 2 }, "floats": {}, "strings": {} }""");
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        // Makes ALSA's default output a null device; it takes effect because HOME points at this
        // folder for the run.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "tour.txt");
        // Each leg waits before it checks the screen, and checks before it takes the shot, so a
        // picture is named after a screen the game has confirmed.
        File.WriteAllLines(script, new[]
        {
            "wait 20", "expect menu", $"shot {Shot("menu")}",
            "tap BtnLevels", "wait 80", "expect list", $"shot {Shot("list")}",
            "tap-level 1", "wait 40", "expect play", $"shot {Shot("level")}",
            "tap BtnBack", "wait 80", "expect list", $"shot {Shot("back")}",
        });
        var run = GameProcess.Run(new[] { "--script", script, "--data-dir", data }, underXvfb: xvfb,
            env: new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") });
        _out.WriteLine(run.Output);
        Assert.True(run.ExitCode == 0, $"the tour exited with {run.ExitCode}:\n{run.Output}");
        Assert.DoesNotContain("error:", run.Output);
        Assert.Contains("Load 01", run.Output);

        var shots = new[] { "menu", "list", "level", "back" }.ToDictionary(n => n, n => Picture.Read(Shot(n)));
        foreach (var (name, p) in shots)
        {
            // The comparisons below index both pictures by the first one's width and height, so
            // equal sizes must be established first.
            Assert.Equal((540, 960), (p.Width, p.Height));
            Assert.True(p.Colours >= 32, $"{name}: only {p.Colours} colours");
        }
        // each step shows another screen; back shows the list again, scrolled to the level left (row 0, as before)
        AssertDiffer(shots["menu"], shots["list"], "menu", "list");
        AssertDiffer(shots["list"], shots["level"], "list", "level");
        AssertDiffer(shots["level"], shots["back"], "level", "back");
        // The limit is 5% here against the 20% that AssertDiffer demands, which leaves room for
        // small changes on the list but not for another screen.
        double again = shots["list"].DifferingShare(shots["back"]);
        _out.WriteLine($"list then back: {again:P1} of the pixels differ");
        Assert.True(again < 0.05, $"the list after back differs from the list before in {again:P1} of its pixels");

        // the menu's play button and the list's current cell are the warm orange of the house buttons
        Assert.True(shots["menu"].IsWarm(150, 520), $"no play button in the middle of the main menu ({shots["menu"].At(150, 520)})");
        Assert.True(shots["list"].IsWarm(75, 235), $"no open level cell in the list's first row ({shots["list"].At(75, 235)})");
    }

    private void AssertDiffer(Picture a, Picture b, string an, string bn)
    {
        double share = a.DifferingShare(b);
        _out.WriteLine($"{an} → {bn}: {share:P1} of the pixels differ");
        Assert.True(share > 0.2, $"{an} and {bn} look alike ({share:P1} of the pixels differ)");
    }

    private sealed record Picture(int Width, int Height, int Channels, byte[] Px)
    {
        public static Picture Read(string path)
        {
            Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was not written");
            var (w, h, ch, px) = PngReader.Read(path);
            return new Picture(w, h, ch, px);
        }

        public int Colours
        {
            get
            {
                // Packs red, green and blue into one int, so (1, 2, 3) becomes 0x010203; a fourth
                // channel is stepped over and does not count as a colour.
                var set = new HashSet<int>();
                for (int i = 0; i < Px.Length; i += Channels) set.Add((Px[i] << 16) | (Px[i + 1] << 8) | Px[i + 2]);
                return set.Count;
            }
        }

        /// <summary>The share of pixels whose colour differs by more than a little in any channel.</summary>
        public double DifferingShare(Picture o)
        {
            long n = 0, diff = 0;
            // Samples every second row and column, which for 540 × 960 gives 270 × 480 = 129,600
            // pixels. The other picture must be at least as large as this one, and this one must
            // not be empty, or the division yields NaN.
            for (int y = 0; y < Height; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                int i = (y * Width + x) * Channels, j = (y * o.Width + x) * o.Channels;
                n++;
                // One channel more than 24 steps apart marks the pixel, and the break keeps it
                // from being counted again for its other channels.
                for (int k = 0; k < 3; k++)
                    if (Math.Abs(Px[i + k] - o.Px[j + k]) > 24) { diff++; break; }
            }
            return (double)diff / n;
        }

        public string At(int x, int y)
        {
            int i = (y * Width + x) * Channels;
            return $"{Px[i]}, {Px[i + 1]}, {Px[i + 2]}";
        }

        /// <summary>Whether the pixel at (x, y) is a warm orange (red well above blue, green between).</summary>
        public bool IsWarm(int x, int y)
        {
            // Rows lie one after another from the top: (75, 235) at width 540 is pixel 235 × 540 +
            // 75 = 126,975, times the channel count. An x past the width would read from the next
            // row rather than fail.
            int i = (y * Width + x) * Channels;
            int r = Px[i], g = Px[i + 1], b = Px[i + 2];
            return r > 200 && g > 120 && b < 120;
        }
    }
}
