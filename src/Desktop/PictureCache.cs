using System.Text;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// Prepared pictures (drawn, edges bled, mip levels laid after them) kept in a folder between runs, so a later
/// run of the same build reads the bytes it would otherwise draw again; drawing the first screen's pictures is
/// the longest piece of work before the first frame. A file belongs to one build of the game (the code that
/// draws and prepares the pictures); one of another build, a damaged one or an unreadable one is drawn again
/// and written anew. The cache is only a copy: nothing is lost when the folder is emptied. The pixels are kept
/// compressed (the pictures are flat art: about a tenth of their size), so a first run writes little, and reading
/// them back costs little more than reading them raw would.
/// </summary>
internal sealed class PictureCache
{
    private const string Magic = "KWPIC2";

    /// <summary>The build whose pictures this cache holds: the code that draws (game, engine) and prepares them (this one).</summary>
    internal static readonly string CurrentBuild = string.Join("-",
        new[] { typeof(PictureCache), typeof(SpriteArt), typeof(Knotwick.Game.GameArt) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12]));

    private readonly string _dir;
    private readonly string _build;
    private int _warned;

    public PictureCache(string dir, string? build = null)
    {
        _dir = dir;
        _build = build ?? CurrentBuild;
    }

    private string FileFor(string name) => Path.Combine(_dir, Safe(name) + ".kwpic");

    /// <summary>A file name for any sprite name (the library's names are plain; anything else is escaped).</summary>
    private static string Safe(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
            if (char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.') sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("X4"));
        return sb.ToString();
    }

    /// <summary>The picture as it was kept, or null when there is none for this build (or it cannot be read).</summary>
    public TextureCache.Prepared? TryRead(string name)
    {
        var file = FileFor(name);
        if (!File.Exists(file)) return null;
        try
        {
            using var stream = File.OpenRead(file);
            using var r = new BinaryReader(stream, Encoding.ASCII);
            if (r.ReadString() != Magic || r.ReadString() != _build || r.ReadString() != name) return null;
            int w = r.ReadInt32(), h = r.ReadInt32(), levels = r.ReadInt32(), length = r.ReadInt32(), packed = r.ReadInt32();
            // the mip levels of a picture take at most a third more than the picture itself
            if (w <= 0 || h <= 0 || levels <= 0 || length < (long)w * h * 4 || length > (long)w * h * 6) return null;
            if (packed <= 0 || packed != stream.Length - stream.Position) return null; // cut short, or more than was written
            var pixels = GC.AllocateUninitializedArray<byte>(length);
            using (var inflate = new System.IO.Compression.ZLibStream(stream, System.IO.Compression.CompressionMode.Decompress, leaveOpen: true))
                inflate.ReadExactly(pixels);
            return new TextureCache.Prepared(pixels, w, h, levels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or EndOfStreamException or InvalidDataException)
        {
            WarnOnce($"picture cache: could not read '{file}' ({e.Message}); drawing the picture instead");
            return null;
        }
    }

    /// <summary>Keeps a prepared picture (written whole under a temporary name, then moved into place).</summary>
    public void Write(string name, TextureCache.Prepared p)
    {
        try
        {
            CacheFile.WriteWhole(FileFor(name), w =>
            {
                w.Write(Magic);
                w.Write(_build);
                w.Write(name);
                var packed = new MemoryStream(p.Pixels.Length / 8);
                using (var deflate = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                    deflate.Write(p.Pixels);
                w.Write(p.Width); w.Write(p.Height); w.Write(p.Levels); w.Write(p.Pixels.Length); w.Write((int)packed.Length);
                w.Write(packed.GetBuffer(), 0, (int)packed.Length);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnOnce($"picture cache: could not write to '{_dir}' ({e.Message}); pictures will be drawn again next time");
        }
    }

    private void WarnOnce(string line)
    {
        if (Interlocked.Exchange(ref _warned, 1) == 0) Log.Warn(line);
    }
}
