/*
 * Decodes a PNG with StbImageSharp and hands back its size, channel count and tightly packed
 * pixels, so callers step through the bytes by the returned channel count.
 */
using StbImageSharp;

namespace Knotwick.Desktop.Tests;

/// <summary>Reads 8-bit RGB / RGBA PNG files into pixels, for looking at screenshots.</summary>
internal static class PngReader
{
    public static (int width, int height, int channels, byte[] pixels) Read(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.Length > 8 && data[1] == 'P' && data[2] == 'N' && data[3] == 'G', $"{path} is not a PNG file");
        // Default keeps the file's own channel layout, so the switch can refuse greyscale pictures
        // instead of getting them converted.
        var image = ImageResult.FromMemory(data, ColorComponents.Default);
        int channels = image.Comp switch
        {
            ColorComponents.RedGreenBlue => 3,
            ColorComponents.RedGreenBlueAlpha => 4,
            var c => throw new InvalidDataException($"{path}: unexpected colour layout {c}"),
        };
        return (image.Width, image.Height, channels, image.Data);
    }
}
