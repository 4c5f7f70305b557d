/*
 * Tests the packaged downloads from the outside: it unpacks or opens the archives that the shared
 * PlayerArchives fixture made once, inspects their files and, where it can, runs the program in
 * them. Every test of an archive calls AssertMade first, so a failed packaging is reported with
 * its own output and not as a missing file later on. Unpacking goes to folders made by Fresh
 * inside the fixture's scratch folder, which is removed with the archives. The Linux program runs
 * through CleanRun, which strips the environment, while the other programs go straight through
 * Run.Program. The refusal test at the end needs only the packaging script, not its archives.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Xml.Linq;
using Xunit.Abstractions;

namespace Knotwick.Desktop.Tests;

/// <summary>
/// The player's downloads as a player gets them: each archive unpacked into a fresh folder, the Linux one run with
/// nothing of the developer's machine around it (no .NET, a new home, only the display), the Windows one under Wine
/// where Wine is installed, and the macOS bundles looked into (they cannot run here).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerArchiveTests : IClassFixture<PlayerArchives>
{
    private readonly PlayerArchives _a;
    private readonly ITestOutputHelper _out;

    public PlayerArchiveTests(PlayerArchives archives, ITestOutputHelper output)
    {
        _a = archives;
        _out = output;
        // xunit makes a new instance of the class for each test, so the packaging's output lands
        // in every test's own log although ./package ran once.
        _out.WriteLine($"./package took {_a.Seconds:0} s:\n{_a.Packaging.Output}");
    }

    /// <summary>Names no player's archive may hold: the tests, the benches, the level authoring's chart library, translations of the runtime.</summary>
    private static readonly string[] NotForPlayers = { "Tests", "Bench", "xunit", "ScottPlot", "SkiaSharp", "HarfBuzz", "StbImageSharp", "/docs/", "/de/", "/fr/", "/zh-Hans/" };

    /// <summary>
    /// Looks for each forbidden word as a case-sensitive part of the path. The slash put in front
    /// lets a folder at the top match too: "de/x.dll" becomes "/de/x.dll" and is caught by "/de/".
    /// The names must use forward slashes.
    /// </summary>
    private static void AssertOnlyForPlayers(IEnumerable<string> names, string archive)
    {
        foreach (var n in names)
            foreach (var bad in NotForPlayers)
                Assert.False(("/" + n).Contains(bad, StringComparison.Ordinal), $"{archive} holds '{n}', which is no player's ({bad})");
    }

    /// <summary>
    /// The six random hex digits keep two folders of the same name apart, and being inside the
    /// fixture's folder they need no cleaning up of their own.
    /// </summary>
    private string Fresh(string name)
    {
        var d = Path.Combine(_a.Dir, name + "-" + Guid.NewGuid().ToString("N")[..6]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// The first 12 digits of the checked-out commit, which the program must print as its own.
    /// Output shorter than that makes the slice throw, so a git that fails with little to say stops
    /// the test here.
    /// </summary>
    private string Commit() => Run.Program("git", new[] { "rev-parse", "HEAD" }, workingDirectory: _a.Root).Output.Trim()[..12];

    /// <summary>
    /// Counted in the unpacked content and not in the repository, so the expected summary line
    /// follows what the archive really ships.
    /// </summary>
    private int LevelCount(string content) => Directory.GetFiles(Path.Combine(content, "Level"), "lv*.json").Length;

    // ---- Linux: the archive unpacked and run in a clean environment ----

    /// <summary>
    /// Runs the unpacked program with nothing but a fresh HOME, a PATH of the two tools the game itself calls
    /// (fc-match, ffmpeg) and, for a window, the display: no DOTNET_ROOT, no dotnet on the PATH, and where this
    /// runs as root, the machine's .NET folder hidden from it altogether (a private mount over it).
    /// </summary>
    private sealed class CleanRun
    {
        private readonly string _dir, _script, _windowScript, _path;
        public string Home { get; }
        public bool DotnetHidden { get; }
        /// <summary>
        /// Null when the folder stays visible; Go adds the hiding layer only when this is set.
        /// </summary>
        private readonly string? _dotnetRoot;

        public CleanRun(string dir)
        {
            _dir = dir;
            Home = Path.Combine(dir, "home");
            Directory.CreateDirectory(Home);
            _path = Path.Combine(dir, "bin");
            Directory.CreateDirectory(_path);
            // Links to single tools, because putting their own folders on the PATH would bring in
            // whatever else lies there, dotnet perhaps included. A tool the machine lacks is left
            // out without failing.
            foreach (var tool in new[] { "fc-match", "ffmpeg" })
                if (Run.Which(tool) is { } found) File.CreateSymbolicLink(Path.Combine(_path, tool), found);
            _script = Path.Combine(dir, "clean-run.sh");
            // Each "set --" puts one more assignment in front of the command, so the last line
            // becomes env -i DISPLAY=… XAUTHORITY=… HOME=… PATH=… PROGRAM ARGS. A display variable
            // that is unset or empty adds nothing. With exec the program replaces the shell, so
            // its exit code is the one the test sees.
            File.WriteAllText(_script, """
                # HOME PATH PROGRAM ARGS...: the program with only that home, that PATH and the display
                home=$1; path=$2; shift 2
                set -- HOME="$home" PATH="$path" "$@"
                [ -n "${XAUTHORITY:-}" ] && set -- XAUTHORITY="$XAUTHORITY" "$@"
                [ -n "${DISPLAY:-}" ] && set -- DISPLAY="$DISPLAY" "$@"
                exec env -i "$@"
                """);
            _windowScript = Path.Combine(dir, "window-run.sh");
            // Looks up to 200 times with 0.05 s between, so for 10 s or a little more, and gives
            // up early once the process is gone (kill -0 only asks whether it lives). The closing
            // wait makes the game's exit code the script's own, whether or not an icon was found.
            File.WriteAllText(_windowScript, """
                # ICONFILE COMMAND...: runs the command and, once its window shows an icon, writes the window's properties
                out=$1; shift
                "$@" & pid=$!
                i=0
                while [ $i -lt 200 ] && kill -0 $pid 2>/dev/null; do
                  w=$(xwininfo -root -tree 2>/dev/null | awk '/"Knotwick"/ { print $1; exit }')
                  if [ -n "$w" ] && xprop -id "$w" WM_CLASS _NET_WM_ICON > "$out" 2>&1 && grep -q 'Icon (' "$out"; then break; fi
                  i=$((i+1)); sleep 0.05
                done
                wait $pid
                """);
            // The runtime lies in ROOT/shared/Microsoft.NETCore.App/VERSION, so three steps up
            // give ROOT: from /usr/share/dotnet/shared/Microsoft.NETCore.App/8.0.0 to
            // /usr/share/dotnet.
            var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
            // Mounting needs root and the unshare tool. The dotnet file proves that the folder
            // worked out above is a .NET root, so that no other folder gets covered.
            DotnetHidden = Environment.UserName == "root" && Run.Which("unshare") is not null && File.Exists(Path.Combine(root, "dotnet"));
            _dotnetRoot = DotnetHidden ? root : null;
        }

        /// <summary>
        /// Builds one command line from the outside in: the hidden .NET folder, the virtual
        /// display, the icon watcher, the cleaned environment, the program. The cleaning has to
        /// come last, since the outer layers need the machine's PATH and xvfb-run sets the DISPLAY
        /// that the script hands on.
        /// </summary>
        public Run.Result Go(string program, IEnumerable<string> args, bool window = false, string? iconFile = null)
        {
            var line = new List<string>();
            // After sh -c the next argument becomes $0, here the folder to cover, and the rest
            // become "$@", the command to go on with. The empty tmpfs is mounted in a mount
            // namespace of its own, so the test process still sees its runtime.
            if (_dotnetRoot is not null) line.AddRange(new[] { "unshare", "-m", "sh", "-c", "mount -t tmpfs none \"$0\" && exec \"$@\"", _dotnetRoot });
            if (window)
            {
                // The caller must have checked that XvfbRun is not null. The -a option picks a
                // free display number, so runs at the same time do not collide.
                line.AddRange(new[] { GameProcess.XvfbRun!, "-a", "-s", "-screen 0 1280x1024x24" });
                if (iconFile is not null) line.AddRange(new[] { "sh", _windowScript, iconFile });
            }
            line.AddRange(new[] { "sh", _script, Home, _path, program });
            line.AddRange(args);
            return Run.Program(line[0], line.Skip(1), workingDirectory: _dir, timeoutSeconds: 240);
        }
    }

    [Fact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Linux_archive_unpacked_into_a_fresh_folder_runs_without_dotnet_draws_its_first_frame_and_passes_the_level_checks()
    {
        _a.AssertMade();
        var dir = Fresh("linux");
        var tar = Run.Program("tar", new[] { "-xzf", _a.Archive("linux-x64"), "-C", dir });
        Assert.True(tar.ExitCode == 0, tar.Output);
        var game = Path.Combine(dir, $"knotwick-{PlayerArchives.Version}");
        var files = Directory.GetFiles(game, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(game, f)).ToList();
        AssertOnlyForPlayers(files, "the Linux archive");

        // the program, its content beside it, its own runtime, and the desktop's files
        var program = Path.Combine(game, "Knotwick");
        Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute), "Knotwick is not executable");
        Assert.True(File.GetUnixFileMode(Path.Combine(game, "install.sh")).HasFlag(UnixFileMode.UserExecute), "install.sh is not executable");
        Assert.True(File.Exists(Path.Combine(game, "libcoreclr.so")), "the runtime is not in the archive");
        Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(game, "Knotwick.runtimeconfig.json"))); // self-contained
        const string id = "org.knotwick.Knotwick";
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
        {
            var icon = Path.Combine(game, "share", "icons", "hicolor", $"{size}x{size}", "apps", id + ".png");
            Assert.True(File.Exists(icon), $"no {size}px icon");
            // The folder's name only claims a size; the picture's own width and height have to
            // agree with it.
            var (w, h, _, _) = PngReader.Read(icon);
            Assert.Equal((size, size), (w, h));
        }
        var desktop = File.ReadAllText(Path.Combine(game, "share", "applications", id + ".desktop"));
        Assert.Contains("Icon=" + id, desktop);
        Assert.Contains("Categories=Game;", desktop);
        var metainfo = Path.Combine(game, "share", "metainfo", id + ".metainfo.xml");
        // Single also fails when the metadata lists no release or more than one.
        Assert.Equal(PlayerArchives.Version, XDocument.Load(metainfo).Descendants("release").Single().Attribute("version")?.Value);
        if (Run.Which("appstreamcli") is { } appstream)
        {
            var valid = Run.Program(appstream, new[] { "validate", "--no-net", metainfo });
            Assert.True(valid.ExitCode == 0, $"the AppStream metadata does not validate:\n{valid.Output}");
        }

        // The home starts empty, so the data folder and the log looked at below can only come from
        // these runs.
        var clean = new CleanRun(Fresh("clean"));
        _out.WriteLine(clean.DotnetHidden ? "the machine's .NET folder is hidden from the runs" : "not root: the machine's .NET folder stays visible (PATH and environment are clean)");
        // Elsewhere a visible .NET folder is only noted in the output; in CI it fails the test,
        // because the run would no longer show that the archive does without it.
        Assert.False(GameProcess.InCi && !clean.DotnetHidden, "CI runs as root: the machine's .NET must be hidden from the archive's runs");

        var version = clean.Go(program, new[] { "--version" });
        Assert.True(version.ExitCode == 0, version.Output);
        // The bracket is left open because "-modified" may follow the commit.
        Assert.StartsWith($"Knotwick {PlayerArchives.Version} (commit {Commit()}", version.Output);
        Assert.Contains(Path.Combine(clean.Home, ".local", "share", "knotwick"), version.Output);

        var checks = clean.Go(program, new[] { "--check-levels" });
        _out.WriteLine(checks.Output);
        int levels = LevelCount(Path.Combine(game, "content"));
        Assert.True(checks.ExitCode == 0, $"--check-levels from the archive exited with {checks.ExitCode}:\n{checks.Output}");
        // An exit code of 0 would not show that the program found its levels, so the line must
        // also name as many as the folder holds.
        Assert.Contains($"{levels} level file(s): {levels} passed, 0 failed", checks.Output);

        Assert.True(GameProcess.XvfbRun is not null, "xvfb-run is needed: run ./run-tests, which installs Debian's xvfb");
        var shot = Path.Combine(clean.Home, "first.png");
        var iconProps = Path.Combine(_a.Dir, "window-properties.txt");
        // The watcher stops when the game does, so the icon has to be read while these 180 frames
        // are running.
        var window = clean.Go(program, new[] { "--frames", "180", "--screenshot", shot }, window: true, iconFile: iconProps);
        _out.WriteLine(window.Output);
        Assert.True(window.ExitCode == 0, $"the archive's game exited with {window.ExitCode}:\n{window.Output}");
        Assert.Contains("first frame drawn", window.Output);
        _out.WriteLine(PictureChecks.AssertNotBlank(shot));

        // the window carries the game's icon at its sizes, and the class its menu entry names
        var props = File.Exists(iconProps) ? File.ReadAllText(iconProps) : "(no window found)";
        foreach (var size in new[] { 16, 32, 48, 64, 128 }) Assert.Contains($"Icon ({size} x {size})", props);
        Assert.Contains("\"Knotwick\"", props.Split('\n').First(l => l.StartsWith("WM_CLASS", StringComparison.Ordinal)));

        // the log of the run, in the system's data folder of the fresh home, starts with the version
        var log = Path.Combine(clean.Home, ".local", "share", "knotwick", "knotwick.log");
        Assert.True(File.Exists(log), $"no knotwick.log in the data folder:\n{window.Output}");
        var first = File.ReadLines(log).First();
        // The ending is chosen by the line itself, so a log with or without the "-modified" mark
        // passes, while version and commit must match either way. EndsWith leaves room for
        // whatever the log writes before the message.
        Assert.EndsWith($"Knotwick {PlayerArchives.Version} (commit {Commit()}" + (first.EndsWith("-modified)", StringComparison.Ordinal) ? "-modified)" : ")"), first);
        Assert.Contains("first frame drawn", File.ReadAllText(log));
    }

    [Fact]
    public void Install_script_puts_the_game_its_menu_entry_and_icons_under_local_and_takes_them_out_again_but_the_progress()
    {
        _a.AssertMade();
        var dir = Fresh("install");
        Assert.Equal(0, Run.Program("tar", new[] { "-xzf", _a.Archive("linux-x64"), "-C", dir }).ExitCode);
        var unpacked = Path.Combine(dir, $"knotwick-{PlayerArchives.Version}");
        // a home whose path the menu entry has to quote
        var home = Path.Combine(dir, "a home with \"quotes\" $and 100%");
        Directory.CreateDirectory(home);
        // A null removes the variable: without XDG_DATA_HOME the data folder has to come from
        // HOME, and the developer's own folder stays out of it.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["PATH"] = "/usr/bin:/bin" };

        // Started from the folder above the unpacked one, so the script has to find its files by
        // its own place and not by the working directory.
        var install = Run.Program("sh", new[] { Path.Combine(unpacked, "install.sh") }, env, workingDirectory: dir);
        _out.WriteLine(install.Output);
        Assert.True(install.ExitCode == 0, install.Output);
        var local = Path.Combine(home, ".local");
        var installed = Path.Combine(local, "lib", "knotwick", "Knotwick");
        Assert.True(File.Exists(installed));
        Assert.True(File.Exists(Path.Combine(local, "lib", "knotwick", "content", "Level", "lv1.json")));
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "knotwick", "share")), "the desktop files were copied with the game");
        const string id = "org.knotwick.Knotwick";
        var entry = File.ReadAllLines(Path.Combine(local, "share", "applications", id + ".desktop"));
        // inside the quotes: \\" for a quote, \\$ for a dollar (the quoting's backslash, doubled by the file's own escapes), %% for %
        var quoted = installed.Replace("\"", "\\\\\"").Replace("$", "\\\\$").Replace("%", "%%");
        // The entry is a list of lines, so this asks for a whole line, with nothing after the
        // closing quote. The end of the home's name, "quotes" $and 100%, must stand there as
        // \\"quotes\\" \\$and 100%%.
        Assert.Contains($"Exec=\"{quoted}\"", entry);
        Assert.True(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", id + ".png")));
        Assert.True(File.Exists(Path.Combine(local, "share", "metainfo", id + ".metainfo.xml")));
        var command = Path.Combine(local, "bin", "knotwick");
        // Runs the installed command itself, which has to cope with the quotes, dollar and spaces
        // in the home's path as well.
        var runs = Run.Program(command, new[] { "--version" }, env);
        Assert.True(runs.ExitCode == 0 && runs.Output.StartsWith("Knotwick " + PlayerArchives.Version, StringComparison.Ordinal), runs.Output);

        // the player's progress is never the installer's to remove
        var progress = Path.Combine(local, "share", "knotwick", "settings.json");
        // Put there by hand, so the check does not depend on the program having saved anything.
        Directory.CreateDirectory(Path.GetDirectoryName(progress)!);
        File.WriteAllText(progress, "{}");
        // The same environment as for installing; without it the script would work on the home of
        // whoever runs the tests.
        var uninstall = Run.Program("sh", new[] { Path.Combine(unpacked, "install.sh"), "--uninstall" }, env, workingDirectory: dir);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "knotwick")));
        Assert.False(File.Exists(command) || File.Exists(Path.Combine(local, "share", "applications", id + ".desktop")));
        Assert.False(File.Exists(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", id + ".png")));
        Assert.True(File.Exists(progress), "uninstalling took the progress with it");
    }

    // ---- Windows: the program's icon and kind; its level checks and first frame under Wine ----

    [Fact]
    public void Windows_archive_holds_a_windowed_program_with_the_icon_and_under_wine_it_passes_the_level_checks()
    {
        _a.AssertMade();
        var dir = Fresh("windows");
        ZipFile.ExtractToDirectory(_a.Archive("win-x64"), dir);
        var game = Path.Combine(dir, $"knotwick-{PlayerArchives.Version}");
        AssertOnlyForPlayers(Directory.GetFiles(game, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(game, f)), "the Windows archive");
        var exe = File.ReadAllBytes(Path.Combine(game, "Knotwick.exe"));
        // The four bytes at 0x3c give the position of the PE signature. The signature is 4 bytes
        // long, so the processor type follows at pe + 4.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(exe.AsSpan(0x3c));
        Assert.Equal(0x8664, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 4)));            // x64
        // The 4-byte signature and the 20-byte file header take up 24 bytes; the subsystem stands
        // 68 bytes into the optional header after them.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(exe.AsSpan(pe + 24 + 68)));          // a windowed program: no console opens
        Assert.True(File.Exists(Path.Combine(game, "coreclr.dll")) && File.Exists(Path.Combine(game, "raylib.dll")));
        Assert.True(File.Exists(Path.Combine(game, "content", "Level", "lv1.json")));
        // the icon's pictures are in the program's resources as they are in the icon file: the 256-pixel one is the Linux one
        var linux = Fresh("linux-icon");
        Assert.Equal(0, Run.Program("tar", new[] { "-xzf", _a.Archive("linux-x64"), "-C", linux }).ExitCode);
        var png256 = File.ReadAllBytes(Path.Combine(linux, $"knotwick-{PlayerArchives.Version}", "share", "icons", "hicolor", "256x256", "apps", "org.knotwick.Knotwick.png"));
        // Searches for the whole PNG byte for byte, so encoding the picture anew for either
        // archive would fail here even if it looked the same.
        Assert.True(exe.AsSpan().IndexOf(png256) >= 0, "Knotwick.exe does not carry the game's icon");

        // Debian's wine64 keeps its program out of the PATH
        if ((Run.Which("wine64") ?? (File.Exists("/usr/lib/wine/wine64") ? "/usr/lib/wine/wine64" : null)) is not { } wine)
        {
            // The test still passes here on what it has checked so far; only its output tells that
            // nothing was run.
            _out.WriteLine("Wine is not installed here: the Windows build was not run (./run-tests installs Debian's wine64 where it can)");
            return;
        }
        // a Wine of our own, with no offer to install its browser add-on
        var env = new Dictionary<string, string?>
        {
            ["WINEPREFIX"] = Path.Combine(_a.Dir, "wine"), ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mshtml=",
            ["DOTNET_ROOT"] = null, ["DISPLAY"] = null,
        };
        // DISPLAY was removed above, so the level checks have to do without a window. Drive C: is
        // a folder inside WINEPREFIX, so the data goes away with the scratch folder.
        var checks = Run.Program(wine, new[] { Path.Combine(game, "Knotwick.exe"), "--check-levels", "--data-dir", @"C:\knotwick-data" }, env, timeoutSeconds: 240);
        _out.WriteLine(checks.Output);
        int levels = LevelCount(Path.Combine(game, "content"));
        Assert.True(checks.ExitCode == 0, $"--check-levels under Wine exited with {checks.ExitCode}:\n{checks.Output}");
        Assert.Contains($"{levels} level file(s): {levels} passed, 0 failed", checks.Output);
        // No --data-dir this time, so that the program names its default folder.
        var version = Run.Program(wine, new[] { Path.Combine(game, "Knotwick.exe"), "--version" }, env);
        Assert.Contains(@"AppData\Roaming\Knotwick", version.Output); // the Windows data folder

        Assert.True(GameProcess.XvfbRun is not null, "xvfb-run is needed: run ./run-tests, which installs Debian's xvfb");
        // the window too; the runtime's write-xor-execute memory is one thing Wine cannot give it (Windows can)
        env["DOTNET_EnableWriteXorExecute"] = "0";
        var shot = Path.Combine(_a.Dir, "windows-first.png");
        // Wine's drive Z: is the root of the Linux file system: /tmp/a/windows-first.png is passed
        // as Z:\tmp\a\windows-first.png and read back by its Linux path. xvfb-run supplies the
        // DISPLAY that the environment lacks.
        var window = Run.Program(GameProcess.XvfbRun, new[] { "-a", "-s", "-screen 0 1280x1024x24", wine, Path.Combine(game, "Knotwick.exe"),
            "--frames", "120", "--screenshot", "Z:" + shot.Replace('/', '\\'), "--data-dir", @"C:\knotwick-window" }, env, timeoutSeconds: 240);
        _out.WriteLine(window.Output);
        Assert.True(window.ExitCode == 0, $"the Windows build's window under Wine exited with {window.ExitCode}:\n{window.Output}");
        _out.WriteLine(PictureChecks.AssertNotBlank(shot));
    }

    // ---- macOS: the bundles, looked into ----

    [Theory]
    [InlineData("osx-arm64", 0x0100000C)] // arm64
    [InlineData("osx-x64", 0x01000007)]   // x86-64
    public void MacOS_archive_holds_an_app_bundle_with_its_info_icon_content_and_signed_code_for_its_processor(string target, int cpu)
    {
        _a.AssertMade();
        using var zip = ZipFile.OpenRead(_a.Archive(target));
        AssertOnlyForPlayers(zip.Entries.Select(e => e.FullName), $"the {target} archive");
        Assert.All(zip.Entries, e => Assert.StartsWith("Knotwick.app/", e.FullName));
        // A missing entry fails the test with its path, where GetEntry alone would give null.
        ZipArchiveEntry Entry(string path) => zip.GetEntry("Knotwick.app/Contents/" + path) ?? throw new Xunit.Sdk.XunitException($"the bundle lacks Contents/{path}");

        XDocument plist;
        using (var s = Entry("Info.plist").Open()) plist = XDocument.Load(s);
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist's dict is a flat run of a key, its value, the next key and so on, so the value
        // is the element after the one whose text is the key. A key that is not there gives null.
        string? Value(string key) => keys.SkipWhile(e => e.Value != key).Skip(1).FirstOrDefault()?.Value;
        Assert.Equal("Knotwick", Value("CFBundleExecutable"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        // The number without "-test", written out here, so it has to be changed together with
        // PlayerArchives.Version.
        Assert.Equal("0.9.0", Value("CFBundleShortVersionString"));
        Assert.Equal(PlayerArchives.Version, Value("CFBundleVersion"));
        var program = Entry("MacOS/" + Value("CFBundleExecutable"));
        // The upper 16 bits hold the Unix mode; the mask 0x1FF keeps its nine permission bits and
        // drops the file type.
        Assert.Equal(0b111_101_101, (program.ExternalAttributes >> 16) & 0x1FF); // rwxr-xr-x kept in the zip

        var icns = Read(Entry($"Resources/{Value("CFBundleIconFile")}.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The big-endian length at offset 4 counts the whole file with its header, so a cut-off
        // icon fails.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        Assert.NotNull(zip.GetEntry("Knotwick.app/Contents/MacOS/content/Level/lv1.json"));

        // every program and library is built for its processor; Apple silicon runs none without a signature (ad hoc will do)
        int machO = 0;
        // A 64-bit Mach-O header is 32 bytes long, so anything longer can be read at the offsets
        // used below; folders and tiny files drop out.
        foreach (var e in zip.Entries.Where(e => e.FullName.StartsWith("Knotwick.app/Contents/MacOS/", StringComparison.Ordinal) && e.Length > 32))
        {
            var bytes = Read(e);
            // The number that opens a 64-bit Mach-O file; content and settings are passed over.
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes) != 0xFEEDFACF) continue;
            machO++;
            Assert.True(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) == cpu, $"{e.FullName} is not built for {target}");
            if (target == "osx-arm64") Assert.True(HasCodeSignature(bytes), $"{e.FullName} carries no code signature");
        }
        // Without a lower limit, a bundle in which the loop recognised nothing would pass.
        Assert.True(machO >= 5, $"only {machO} programs and libraries in the bundle");
    }

    /// <summary>
    /// A compressed entry can only be read from front to back, while the checks jump to offsets, so
    /// the entry is unpacked into memory whole.
    /// </summary>
    private static byte[] Read(ZipArchiveEntry e)
    {
        using var s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>Whether a 64-bit Mach-O file has a code-signature load command.</summary>
    private static bool HasCodeSignature(byte[] b)
    {
        const uint LcCodeSignature = 0x1d;
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(16));
        // The load commands start right after the 32-byte header.
        int at = 32;
        // Type and size take 8 bytes, and both must lie inside the file before they are read.
        for (uint i = 0; i < count && at + 8 <= b.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at)) == LcCodeSignature) return true;
            // A command's size includes its own 8 bytes, so adding it leads to the next one: a
            // first command of 72 bytes puts the second at 104.
            at += (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at + 4));
        }
        return false;
    }

    /// <summary>
    /// Each version reaches the script as one argument with no shell in between, so it is the
    /// script that has to refuse it, with exit code 2 and before it makes the output folder.
    /// </summary>
    [Theory]
    [InlineData("1.0; rm -rf ~")]
    [InlineData("../../x")]
    [InlineData("1.0 beta")]
    public void Package_refuses_a_version_that_is_not_plain(string version)
    {
        var run = Run.Program("bash", new[] { Path.Combine(PlayerArchives.RepositoryRoot(), "package"), version },
            new Dictionary<string, string?> { ["KNOTWICK_DIST"] = Path.Combine(Path.GetTempPath(), "knotwick-never") });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("is not a version", run.Output);
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "knotwick-never")));
    }
}
