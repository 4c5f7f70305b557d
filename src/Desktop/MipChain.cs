namespace Knotwick.Desktop;

/// <summary>
/// Mipmap levels made on the CPU (the software GL of a headless machine pays a long first-use cost for
/// making them on the GPU): each level halves the last with a 2×2 box filter, colour weighted by alpha
/// so transparent pixels do not darken the edges. Levels are laid one after another, as texture uploads expect.
/// </summary>
public static class MipChain
{
    /// <summary>All levels down to 1×1 of an image with <paramref name="channels"/> bytes per pixel, the last channel alpha.</summary>
    public static byte[] Build(byte[] level0, int width, int height, int channels, out int levels)
    {
        var sizes = new List<(int w, int h)> { (width, height) };
        while (sizes[^1].w > 1 || sizes[^1].h > 1)
            sizes.Add((Math.Max(1, sizes[^1].w / 2), Math.Max(1, sizes[^1].h / 2)));
        levels = sizes.Count;
        long total = sizes.Sum(s => (long)s.w * s.h * channels);
        var all = new byte[total];
        Buffer.BlockCopy(level0, 0, all, 0, width * height * channels);
        int srcAt = 0;
        Span<int> sum = stackalloc int[4];
        Span<int> plain = stackalloc int[4];
        for (int l = 1; l < sizes.Count; l++)
        {
            var (sw, sh) = sizes[l - 1];
            var (dw, dh) = sizes[l];
            int dstAt = srcAt + sw * sh * channels;
            int alpha = channels - 1;
            for (int y = 0; y < dh; y++)
            for (int x = 0; x < dw; x++)
            {
                sum.Clear();
                plain.Clear();
                int aSum = 0, n = 0;
                for (int dy = 0; dy < 2; dy++)
                for (int dx = 0; dx < 2; dx++)
                {
                    int sx = Math.Min(sw - 1, x * 2 + dx), sy = Math.Min(sh - 1, y * 2 + dy);
                    int i = srcAt + (sy * sw + sx) * channels;
                    int a = channels > 1 ? all[i + alpha] : 255;
                    for (int c = 0; c < alpha; c++) { sum[c] += all[i + c] * a; plain[c] += all[i + c]; }
                    aSum += a;
                    n++;
                }
                int o = dstAt + (y * dw + x) * channels;
                for (int c = 0; c < alpha; c++)
                    all[o + c] = aSum > 0 ? (byte)((sum[c] + aSum / 2) / aSum) : (byte)((plain[c] + n / 2) / n);
                all[o + alpha] = (byte)((aSum + n / 2) / n);
            }
            srcAt = dstAt;
        }
        return all;
    }
}
