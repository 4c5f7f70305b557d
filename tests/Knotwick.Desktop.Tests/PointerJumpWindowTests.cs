using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>
/// The built game in a virtual display, clicked by the X server's own test pointer: it rests far off, then jumps onto a
/// button and clicks in one go, as a touch screen, a pen or a fast hand does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerJumpWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("knotwick-jump-").FullName;
    private readonly ITestOutputHelper _out;

    public PointerJumpWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch { }
    }

    [Fact]
    public void A_click_straight_after_a_jump_onto_LEVELS_opens_the_level_list()
    {
        Assert.True(GameProcess.XvfbRun is not null && Run.Which("xdotool") is not null, "xvfb-run and xdotool are needed: run ./run-tests, which installs Debian's xvfb and xdotool");
        var xvfb = GameProcess.XvfbRun!;
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"),
            """{ "version": 1, "ints": { "FirstOpenKey": 0, "LastLevelKey": 2, "CurrentLevelKey": 2 }, "floats": {}, "strings": {} }""");
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var shot = Path.Combine(_dir, "after.png");
        var log = Path.Combine(_dir, "game.log");
        // the menu's LEVELS button is at (270, 643) of the 540 × 960 window
        var script = Path.Combine(_dir, "jump.sh");
        File.WriteAllText(script, $$"""
            set -u
            dotnet '{{GameProcess.GameDll()}}' --data-dir '{{data}}' --frames 300 --screenshot '{{shot}}' > '{{log}}' 2>&1 &
            game=$!
            w=""
            for i in $(seq 100); do w=$(xdotool search --name '^Knotwick$' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
            sleep 2
            xdotool mousemove --window "$w" 30 40
            sleep 0.5
            xdotool mousemove --window "$w" 270 643 click 1
            wait $game
            """);
        var run = Run.Program(xvfb, new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script },
            new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg") }, timeoutSeconds: 180);
        Assert.False(run.TimedOut, "the run did not finish");
        var text = File.Exists(log) ? File.ReadAllText(log) : "";
        _out.WriteLine(text + run.Output);
        Assert.DoesNotContain("pointer:", text); // the window's callbacks were reached
        Assert.True(File.Exists(shot), "no screenshot was written");

        // the level list: its first row's open cell is the warm orange of the house buttons, where the menu has sky
        var (w, h, ch, px) = PngReader.Read(shot);
        Assert.Equal((540, 960), (w, h));
        int i0 = (235 * w + 75) * ch;
        var (r, g, b) = (px[i0], px[i0 + 1], px[i0 + 2]);
        Assert.True(r > 200 && g > 120 && b < 120, $"the level list did not open: ({r}, {g}, {b}) where its first cell is");
    }
}
