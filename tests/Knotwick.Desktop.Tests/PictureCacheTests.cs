namespace Knotwick.Desktop.Tests;

/// <summary>Prepared pictures kept between runs: read back exactly, and never trusted across builds or damage.</summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// Only a name is chosen here; the folder appears when a cache creates it, which is why Dispose
    /// checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kw-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static TextureCache.Prepared Picture()
    {
        // The sizes add up to 64 + 16 + 4 = 84 bytes, matching the three levels passed below.
        var pixels = new byte[4 * 4 * 4 + 2 * 2 * 4 + 4]; // 4 × 4 with its 2 × 2 and 1 × 1 levels
        // The cast wraps past 255, so byte 37 is 259 - 256 = 3. The varied pattern makes shifted
        // or swapped bytes show up.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        return new TextureCache.Prepared(pixels, 4, 4, 3);
    }

    [Fact]
    public void A_kept_picture_reads_back_byte_for_byte()
    {
        var cache = new PictureCache(_dir, "build-a");
        Assert.Null(cache.TryRead("lantern"));
        var p = Picture();
        cache.Write("lantern", p);
        cache.Write("odd name/with:marks", p);
        var back = cache.TryRead("lantern");
        Assert.NotNull(back);
        Assert.Equal((p.Width, p.Height, p.Levels), (back.Width, back.Height, back.Levels));
        Assert.Equal(p.Pixels, back.Pixels);
        Assert.Equal(p.Pixels, cache.TryRead("odd name/with:marks")?.Pixels);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // flat art (a 256 × 256 picture of a few colours) is kept in a small part of its bytes
        var flat = new byte[256 * 256 * 4];
        for (int i = 0; i < flat.Length; i++) flat[i] = (byte)((i / 4) % 256 < 128 ? 200 : 40);
        cache.Write("sky", new TextureCache.Prepared(flat, 256, 256, 1));
        Assert.Equal(flat, cache.TryRead("sky")?.Pixels);
        Assert.True(new FileInfo(Directory.GetFiles(_dir, "sky.kwpic").Single()).Length < flat.Length / 10);
    }

    [Fact]
    public void Another_build_or_a_damaged_file_is_drawn_again()
    {
        new PictureCache(_dir, "build-a").Write("lantern", Picture());
        Assert.Null(new PictureCache(_dir, "build-b").TryRead("lantern"));

        // Single also requires that exactly one cache file exists at this point.
        var file = Directory.GetFiles(_dir, "*.kwpic").Single();
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..^5]); // cut short
        Assert.Null(new PictureCache(_dir, "build-a").TryRead("lantern"));
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 }); // not a cache file at all
        Assert.Null(new PictureCache(_dir, "build-a").TryRead("lantern"));

        // written anew, it is good again
        new PictureCache(_dir, "build-a").Write("lantern", Picture());
        Assert.NotNull(new PictureCache(_dir, "build-a").TryRead("lantern"));
    }
}
