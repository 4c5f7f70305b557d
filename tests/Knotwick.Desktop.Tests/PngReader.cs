using System.IO.Compression;

namespace Knotwick.Desktop.Tests;

/// <summary>Reads 8-bit RGB / RGBA PNG files (any row filter) into pixels, for looking at screenshots.</summary>
internal static class PngReader
{
    public static (int width, int height, int channels, byte[] pixels) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G', $"{path} is not a PNG file");
        int at = 8, width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        while (at + 8 <= data.Length)
        {
            int len = (data[at] << 24) | (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            if (type == "IHDR")
            {
                width = BE(data, at + 8); height = BE(data, at + 12);
                Assert.Equal(8, data[at + 16]);
                channels = data[at + 17] switch { 2 => 3, 6 => 4, var c => throw new InvalidDataException($"colour type {c}") };
            }
            else if (type == "IDAT") idat.Write(data, at + 8, len);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * channels;
        var px = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int f = rows[y * (stride + 1)];
            for (int x = 0; x < stride; x++)
            {
                byte v = rows[y * (stride + 1) + 1 + x];
                int a = x >= channels ? px[y * stride + x - channels] : 0;
                int b = y > 0 ? px[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? px[(y - 1) * stride + x - channels] : 0;
                int p = f switch
                {
                    0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {f}"),
                };
                px[y * stride + x] = (byte)(v + p);
            }
        }
        return (width, height, channels, px);
    }

    private static int BE(byte[] d, int i) => (d[i] << 24) | (d[i + 1] << 16) | (d[i + 2] << 8) | d[i + 3];

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
