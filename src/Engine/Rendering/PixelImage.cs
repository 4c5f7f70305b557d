using StbImageWriteSharp;

namespace Knotwick.Engine;

/// <summary>
/// Pixels read back from a render target: 8 bits per channel, RGB (3 channels) or RGBA (4), rows from the
/// top. Encodes itself as PNG.
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, int channels, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image must have a positive size, not {width}x{height}");
        if (channels is not (3 or 4)) throw new ArgumentOutOfRangeException(nameof(channels), "an image has 3 or 4 channels");
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels ?? new byte[width * height * channels];
        if (Pixels.Length != width * height * channels) throw new ArgumentException("pixel buffer does not match the size");
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * Channels;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Channels == 4 ? Pixels[i + 3] / 255f : 1f);
    }

    public void Fill(Color c)
    {
        byte r = B(c.R), g = B(c.G), b = B(c.B), a = B(c.A);
        for (int i = 0; i < Pixels.Length; i += Channels)
        {
            Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b;
            if (Channels == 4) Pixels[i + 3] = a;
        }
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }

    /// <summary>The image as a PNG file.</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height,
            Channels == 4 ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    /// <summary>Writes the PNG, replacing any file of that name.</summary>
    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());
}
