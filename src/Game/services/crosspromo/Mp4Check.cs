using System.Buffers.Binary;
using System.Text;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// Whether a downloaded file is an MP4 video, by its container's own mark: the first box of an MP4 is its file type
/// box ("ftyp", at least 8 bytes long). An error page, an empty answer or anything else served in a video's place
/// has none.
/// </summary>
public static class Mp4Check
{
    public static bool IsMp4(string path, out string why)
    {
        why = "";
        Span<byte> head = stackalloc byte[12];
        int got = 0;
        try
        {
            using var f = File.OpenRead(path);
            int n;
            while (got < head.Length && (n = f.Read(head[got..])) > 0) got += n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the download could not be read back ({e.Message})";
            return false;
        }
        if (got >= 12 && head.Slice(4, 4).SequenceEqual("ftyp"u8))
        {
            uint size = BinaryPrimitives.ReadUInt32BigEndian(head);
            if (size is 1 or >= 8) return true;
        }
        why = got == 0 ? "the answer was empty, not a video"
            : $"the answer is not an MP4 video (it starts with {LogText.Quote(Encoding.Latin1.GetString(head[..got]), 12)})";
        return false;
    }
}
