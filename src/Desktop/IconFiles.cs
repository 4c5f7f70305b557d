using System.Buffers.Binary;
using Knotwick.Engine;
using Knotwick.Game;

namespace Knotwick.Desktop;

/// <summary>
/// The game's icon (<see cref="AppIcon"/>) as the systems want it: a PNG at every size (the Linux icon theme's
/// folders), an .ico for the Windows program and an .icns for the macOS bundle. Both containers hold the PNG
/// pictures as they are, which every system since Windows Vista and Mac OS X 10.7 reads.
/// </summary>
internal static class IconFiles
{
    public const string Stem = "knotwick";
    private static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns types that hold a PNG, and the picture size each holds (the @2x ones share a size).</summary>
    private static readonly (string type, int size)[] MacTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    /// <summary>--write-icons DIR: knotwick-N.png for every size, knotwick.ico and knotwick.icns. Exit status 0 or 1.</summary>
    public static int Run(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var png = AppIcon.Sizes.ToDictionary(s => s, s => AppIcon.Draw(s).EncodePng());
            foreach (var (size, bytes) in png) File.WriteAllBytes(Path.Combine(dir, $"{Stem}-{size}.png"), bytes);
            File.WriteAllBytes(Path.Combine(dir, Stem + ".ico"), Ico(WindowsSizes.Select(s => (s, png[s])).ToList()));
            File.WriteAllBytes(Path.Combine(dir, Stem + ".icns"), Icns(MacTypes.Select(t => (t.type, png[t.size])).ToList()));
            Console.WriteLine($"icons written to {dir}: {AppIcon.Sizes.Length} sizes, {Stem}.ico, {Stem}.icns");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the icons could not be written to '{dir}': {e.Message}");
            return 1;
        }
    }

    /// <summary>An icon directory (header, one 16-byte entry a picture) followed by the PNG pictures.</summary>
    internal static byte[] Ico(IReadOnlyList<(int size, byte[] png)> pictures)
    {
        int offset = 6 + 16 * pictures.Count;
        var file = new byte[offset + pictures.Sum(p => p.png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>"icns", the whole length, then each picture as its four-letter type, its length and its PNG (big-endian).</summary>
    internal static byte[] Icns(IReadOnlyList<(string type, byte[] png)> pictures)
    {
        var file = new byte[8 + pictures.Sum(p => 8 + p.png.Length)];
        var span = file.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)file.Length);
        int at = 8;
        foreach (var (type, png) in pictures)
        {
            for (int i = 0; i < 4; i++) span[at + i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(span[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(at + 8)..]);
            at += 8 + png.Length;
        }
        return file;
    }
}
