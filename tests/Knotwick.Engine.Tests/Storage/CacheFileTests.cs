using Knotwick.Engine;
using Xunit;

namespace Knotwick.Engine.Tests.Storage;

public sealed class CacheFileTests
{
    [Fact]
    public void A_write_replaces_the_file_whole_and_a_failed_one_leaves_the_old_file_and_no_temporary()
    {
        var dir = Path.Combine(Path.GetTempPath(), "knotwick-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "sub", "a.bin"); // the folder is made on the way
            CacheFile.WriteWhole(file, w => w.Write(7));
            Assert.Equal(BitConverter.GetBytes(7), File.ReadAllBytes(file));

            // a writer that fails halfway: the error reaches the caller, the old file stands, nothing is left beside it
            var e = Assert.Throws<IOException>(() => CacheFile.WriteWhole(file, w => { w.Write(8); throw new IOException("disk full"); }));
            Assert.Equal("disk full", e.Message);
            Assert.Equal(BitConverter.GetBytes(7), File.ReadAllBytes(file));
            Assert.Equal(new[] { file }, Directory.GetFiles(Path.GetDirectoryName(file)!));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
