using System.Diagnostics;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The text faces: a regular and a bold system font found through fontconfig, loaded with the code points
/// the game's texts use; the window library's built-in font when there is none. Finding the files and
/// rasterising the glyphs happen on worker threads while the window opens; only the upload waits for it.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawn smaller or larger through mipmapped filtering.</summary>
    public const int AtlasSize = 64;
    private const int Padding = 4;

    /// <summary>Glyphs rasterised into an atlas picture, not yet on the GPU.</summary>
    internal sealed class Prepared
    {
        public string Path = "";
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public int Width, Height, Levels;
        /// <summary>Grey-and-alpha atlas with its mip levels.</summary>
        public byte[] Pixels = Array.Empty<byte>();
    }

    private readonly List<Font> _loaded = new();

    /// <summary>Both faces as prepared (either may be missing).</summary>
    internal sealed record Faces(Prepared? Regular, Prepared? Bold);

    private readonly Task<Faces> _prepared;
    private bool _waited;
    private Prepared? _regularData, _boldData;
    private Font? _regular, _bold;

    /// <summary>The regular face (uploaded on first use).</summary>
    public Font Regular
    {
        get
        {
            Wait();
            if (_regular is null)
            {
                _regular = Upload(_regularData) ?? Raylib.GetFontDefault();
                _regularData = null;
            }
            return _regular.Value;
        }
    }

    /// <summary>The bold face (uploaded on first use); the regular one where there is no bold.</summary>
    public Font Bold
    {
        get
        {
            Wait();
            if (_bold is null)
            {
                var b = Upload(_boldData);
                if (b is null) _hasBold = false;
                _bold = b ?? Regular;
                _boldData = null;
            }
            return _bold.Value;
        }
    }

    private bool _hasBold, _builtIn;

    /// <summary>False when bold text is drawn by thickening the regular face.</summary>
    public bool BoldIsReal { get { Wait(); return _hasBold; } }
    public bool IsBuiltIn { get { Wait(); return _builtIn; } }

    /// <summary>
    /// Asks fontconfig for the faces (else looks where Windows and macOS keep theirs) and rasterises them, off the main
    /// thread (which it leaves at once).
    /// </summary>
    public static Task<Faces> PrepareAsync() => StartupThreads.Start("fonts", () =>
    {
        var regularPath = Task.Run(() => Match("sans") ?? SystemFontFiles.Find(bold: false));
        var boldPath = Task.Run(() => Match("sans:bold") ?? SystemFontFiles.Find(bold: true));
        var codepoints = CodePoints();
        var r = Task.Run(() => { StartupThreads.Lower(); return Rasterise(regularPath.Result, codepoints); });
        var b = Task.Run(() => { StartupThreads.Lower(); return boldPath.Result is { } bp && bp != regularPath.Result ? Rasterise(bp, codepoints) : null; });
        return new Faces(r.Result, b.Result);
    });

    public Fonts(Task<Faces> prepared) => _prepared = prepared;

    private void Wait()
    {
        if (_waited) return;
        _waited = true;
        try
        {
            if (_prepared.Wait(TimeSpan.FromSeconds(10))) (_regularData, _boldData) = (_prepared.Result.Regular, _prepared.Result.Bold);
        }
        catch (AggregateException e) { Log.Warn($"fonts could not be prepared: {e.InnerException?.Message}"); }
        _hasBold = _boldData is not null;
        if (_regularData is null)
        {
            Log.Warn("no system font found through fontconfig: text uses the built-in font");
            _builtIn = true;
            _hasBold = false;
            _regular = _bold = Raylib.GetFontDefault();
            _boldData = null;
        }
    }

    private static Prepared? Rasterise(string? path, int[] codepoints)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) { Log.Warn($"font '{path}' could not be read: {e.Message}"); return null; }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warn($"font '{path}' could not be loaded");
            return null;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, Padding, 0);
        try
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha)
            {
                Log.Warn($"font '{path}' came in an unexpected pixel format");
                return null;
            }
            // mip levels made here, off the main thread, rather than by the GPU
            int bytes = atlas.Width * atlas.Height * 2;
            var grey = new ReadOnlySpan<byte>(atlas.Data, bytes);
            // white letters with coverage in alpha; kept as grey and alpha (half the bytes of colour and alpha
            // to upload before the first frame), which the GPU reads as the same white with the same alpha
            var level0 = new byte[bytes];
            for (int i = 0; i < bytes; i += 2)
            {
                level0[i] = 255;
                level0[i + 1] = grey[i + 1];
            }
            var pixels = MipChain.Build(level0, atlas.Width, atlas.Height, 2, out int levels);
            return new Prepared
            {
                Path = path, Glyphs = glyphs, Recs = recs, Count = codepoints.Length,
                Width = atlas.Width, Height = atlas.Height, Levels = levels, Pixels = pixels,
            };
        }
        finally { Raylib.UnloadImage(atlas); }
    }

    private Font? Upload(Prepared? p)
    {
        if (p is null) return null;
        var tex = TextureCache.UploadRaw(p.Pixels, p.Width, p.Height, p.Levels, PixelFormat.UncompressedGrayAlpha);
        if (tex.Id == 0)
        {
            Log.Warn($"font '{p.Path}' could not be uploaded");
            return null;
        }
        var f = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = p.Count,
            GlyphPadding = Padding,
            Glyphs = p.Glyphs,
            Recs = p.Recs,
            Texture = tex,
        };
        _loaded.Add(f);
        return f;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the texts use.</summary>
    internal static int[] CodePoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2605, 0x2606 });
        return cps.Distinct().ToArray();
    }

    private static string? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            // both pipes drained as they fill, so the timeout below is what bounds the wait
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            var file = output.GetAwaiter().GetResult().Trim();
            return p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    public void Dispose()
    {
        foreach (var f in _loaded) Raylib.UnloadFont(f);
        _loaded.Clear();
    }
}
