using System.Diagnostics;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The text faces: a regular and a bold system font found through fontconfig, loaded with the code points
/// the game's texts use; the window library's built-in font when there is none.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; drawn smaller or larger through mipmapped filtering.</summary>
    public const int AtlasSize = 64;

    private readonly List<Font> _loaded = new();

    public Font Regular { get; }
    public Font Bold { get; }
    public bool BoldIsReal { get; }
    public bool IsBuiltIn { get; }

    /// <summary>Starts asking fontconfig at once, so the answer is ready when the window is.</summary>
    public static Task<(string? regular, string? bold)> FindAsync() =>
        Task.Run(() => (Match("sans"), Match("sans:bold")));

    public Fonts(Task<(string? regular, string? bold)> found)
    {
        (string? regular, string? bold) = found.Wait(TimeSpan.FromSeconds(5)) ? found.Result : (null, null);
        var codepoints = CodePoints();
        var r = Load(regular, codepoints);
        if (r is null)
        {
            Log.Warn("no system font found through fontconfig: text uses the built-in font");
            Regular = Bold = Raylib.GetFontDefault();
            IsBuiltIn = true;
            return;
        }
        Regular = r.Value;
        var b = bold is not null && bold != regular ? Load(bold, codepoints) : null;
        Bold = b ?? Regular;
        BoldIsReal = b is not null;
    }

    private Font? Load(string? path, int[] codepoints)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        var f = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Warn($"font '{path}' could not be loaded");
            return null;
        }
        var tex = f.Texture;
        Raylib.GenTextureMipmaps(ref tex);
        f.Texture = tex;
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        _loaded.Add(f);
        return f;
    }

    /// <summary>Printable ASCII, Latin-1 and the typographic marks the texts use.</summary>
    internal static int[] CodePoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x2022, 0x20AC, 0x2605, 0x2606, 0x00D7 });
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
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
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
