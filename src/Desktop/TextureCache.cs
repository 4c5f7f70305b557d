using System.Collections.Concurrent;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// GPU copies of the art library's pictures, uploaded once each on first use (mipmapped, filtered), and a
/// plain white texture for fills. A missing name is logged once and then drawn as a placeholder.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private Texture2D _white;

    public uint WhiteId => _white.Id;

    public TextureCache()
    {
        _white = Upload(new PixelImage(4, 4, 4, Enumerable.Repeat((byte)255, 64).ToArray()), mipmaps: false);
    }

    /// <summary>The picture and its texture, or false (logged once per name) when the library has no such sprite.</summary>
    public bool TryGet(string? name, out SpriteArt art, out Texture2D texture)
    {
        texture = default;
        if (!ArtLibrary.TryGetSprite(name, out art))
        {
            if (name is not null && _missing.Add(name)) Log.Warn($"no sprite named '{name}': drawing a placeholder");
            return false;
        }
        if (_textures.TryGetValue(art.Name, out texture)) return true;
        var ready = Prepare(art);
        if (ready is null)
        {
            _missing.Add(art.Name); // logged where the drawing failed
            return false;
        }
        texture = Upload(ready);
        _textures[art.Name] = texture;
        // the GPU has it now: the prepared copy goes, and warm-ups still running leave it alone
        Uploaded.TryAdd(art, 0);
        Ready.TryRemove(art, out _);
        return true;
    }

    /// <summary>A picture made ready for upload: drawn, edges bled, mip levels laid after it.</summary>
    internal sealed record Prepared(byte[] Pixels, int Width, int Height, int Levels);

    /// <summary>Where prepared pictures are kept between runs (none when null); set before the first is prepared.</summary>
    public static PictureCache? Kept { get; set; }

    private static readonly ConcurrentDictionary<SpriteArt, Lazy<Prepared?>> Ready = new(ReferenceEqualityComparer.Instance);
    private static readonly ConcurrentDictionary<SpriteArt, byte> Uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Draws and prepares a picture once, on whichever thread asks first (workers warm them up while the
    /// window opens; the main thread waits for one that is under way rather than drawing it again).
    /// </summary>
    internal static Prepared? Prepare(SpriteArt art) =>
        Ready.GetOrAdd(art, a => new Lazy<Prepared?>(() =>
        {
            try
            {
                var kept = Kept;
                if (kept?.TryRead(a.Name) is { } cached) return cached;
                var made = PrepareImage(a.Image, mipmaps: true);
                kept?.Write(a.Name, made);
                return made;
            }
            catch (Exception e)
            {
                Log.Error($"sprite '{a.Name}' could not be drawn: {e.Message}");
                return null;
            }
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Prepares the named sprites (all of the library's when null) on up to <paramref name="threads"/> workers.</summary>
    public static void WarmUp(IEnumerable<string>? names, int threads)
    {
        var arts = (names ?? ArtLibrary.SpriteNames).Distinct()
            .Select(n => ArtLibrary.TryGetSprite(n, out var a) ? a : null).OfType<SpriteArt>().ToList();
        var opts = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, threads) };
        Parallel.ForEach(arts, opts, a =>
        {
            StartupThreads.Lower();
            if (!Uploaded.ContainsKey(a)) Prepare(a);
        });
    }

    /// <summary>The sprites a scene shows now: its active renderers, interface images and skeleton parts.</summary>
    public static HashSet<string> NamesShownIn(Scene scene)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in scene.FindAll<SpriteRenderer>()) if (s.sprite is { Length: > 0 } n) names.Add(n);
        foreach (var i in scene.FindAll<Knotwick.Engine.Image>()) if (i.sprite is { Length: > 0 } n) names.Add(n);
        foreach (var k in scene.FindAll<Skeleton>())
        {
            if (!ArtLibrary.TryGetRig(k.skeleton, out var rig)) continue;
            try
            {
                foreach (var part in rig.Pose(k.CurrentAnimation() ?? k.startAnimation, 0, true)) names.Add(part.Sprite);
            }
            catch (Exception) { /* a rig that cannot pose shows as a placeholder when drawn */ }
        }
        return names;
    }

    /// <summary>Whether a missing name was reported (for tests and the log).</summary>
    public bool WasReportedMissing(string name) => _missing.Contains(name);

    public static Texture2D Upload(PixelImage img, bool mipmaps) => Upload(PrepareImage(img, mipmaps));

    /// <summary>RGBA pixels with their edges bled (and mip levels laid after them when asked), ready for the GPU.</summary>
    private static Prepared PrepareImage(PixelImage img, bool mipmaps)
    {
        var rgba = img.Channels == 4 ? (byte[])img.Pixels.Clone() : ToRgba(img);
        AlphaBleed.Apply(rgba, img.Width, img.Height);
        int levels = 1;
        if (mipmaps && img.Width > 1 && img.Height > 1) rgba = MipChain.Build(rgba, img.Width, img.Height, 4, out levels);
        return new Prepared(rgba, img.Width, img.Height, levels);
    }

    private static Texture2D Upload(Prepared p)
    {
        var tex = UploadRaw(p.Pixels, p.Width, p.Height, p.Levels, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Uploads pixel data (with its mip levels laid after it) and sets the matching filter.</summary>
    public static unsafe Texture2D UploadRaw(byte[] data, int width, int height, int levels, PixelFormat format)
    {
        Texture2D tex;
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = format };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
    }

    private static byte[] ToRgba(PixelImage img)
    {
        var o = new byte[img.Width * img.Height * 4];
        for (int i = 0, j = 0; i < img.Pixels.Length; i += 3, j += 4)
        {
            o[j] = img.Pixels[i]; o[j + 1] = img.Pixels[i + 1]; o[j + 2] = img.Pixels[i + 2]; o[j + 3] = 255;
        }
        return o;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(_white);
    }
}

/// <summary>
/// Gives fully transparent pixels the colour of their visible neighbours, so filtering and mipmaps blend a
/// picture's edge with its own colour instead of with black (no dark fringes on soft outlines).
/// </summary>
internal static class AlphaBleed
{
    public static void Apply(byte[] rgba, int w, int h, int passes = 8)
    {
        int n = w * h;
        var known = new bool[n];
        long sr = 0, sg = 0, sb = 0, count = 0;
        for (int i = 0; i < n; i++)
        {
            if (rgba[i * 4 + 3] == 0) continue;
            known[i] = true;
            sr += rgba[i * 4]; sg += rgba[i * 4 + 1]; sb += rgba[i * 4 + 2]; count++;
        }
        if (count == 0 || count == n) return;

        // the transparent pixels touching a visible one, then ring by ring outwards
        var frontier = new List<int>();
        var queued = new bool[n];
        for (int i = 0; i < n; i++)
            if (!known[i] && TouchesKnown(i)) { frontier.Add(i); queued[i] = true; }

        var colours = new List<(byte r, byte g, byte b)>();
        var nextRing = new List<int>();
        for (int pass = 0; pass < passes && frontier.Count > 0; pass++)
        {
            colours.Clear();
            foreach (int i in frontier)
            {
                int x = i % w, y = i / w, r = 0, g = 0, b = 0, k = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if ((dx | dy) == 0 || xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (!known[j]) continue;
                    r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; k++;
                }
                colours.Add(k > 0 ? ((byte)(r / k), (byte)(g / k), (byte)(b / k)) : ((byte)0, (byte)0, (byte)0));
            }
            nextRing.Clear();
            for (int f = 0; f < frontier.Count; f++)
            {
                int i = frontier[f];
                var (r, g, b) = colours[f];
                rgba[i * 4] = r; rgba[i * 4 + 1] = g; rgba[i * 4 + 2] = b;
                known[i] = true;
            }
            foreach (int i in frontier)
            {
                int x = i % w, y = i / w;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (known[j] || queued[j]) continue;
                    queued[j] = true;
                    nextRing.Add(j);
                }
            }
            (frontier, nextRing) = (nextRing, frontier);
        }
        // whatever is still far from any visible pixel takes the picture's average colour
        byte ar = (byte)(sr / count), ag = (byte)(sg / count), ab = (byte)(sb / count);
        for (int i = 0; i < n; i++)
        {
            if (known[i]) continue;
            rgba[i * 4] = ar; rgba[i * 4 + 1] = ag; rgba[i * 4 + 2] = ab;
        }

        bool TouchesKnown(int i)
        {
            int x = i % w, y = i / w;
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, yy = y + dy;
                if ((dx | dy) == 0 || xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                if (known[yy * w + xx]) return true;
            }
            return false;
        }
    }
}
