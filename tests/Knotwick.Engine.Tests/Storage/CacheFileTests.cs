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

    [Fact]
    public void Temporary_files_a_kill_left_are_removed_and_writes_that_may_be_under_way_stay()
    {
        var dir = Directory.CreateTempSubdirectory("knotwick-leftovers-").FullName;
        try
        {
            string F(string name) => Path.Combine(dir, name);
            var files = new Dictionary<string, bool> // name → removed
            {
                ["a.kwsnd.999999999.3.tmp"] = true,                          // a process that is no more
                ["b.kwsnd.1.3.tmp"] = true,                                  // a process that runs, but a day old: not a write of ours
                ["c.kwsnd.1.3.tmp"] = false,                                 // a process that runs, and fresh: it may be writing
                [$"d.kwsnd.{Environment.ProcessId}.3.tmp"] = false,         // this run's own
                ["f.kwsnd.x.3.tmp"] = true,                                  // no process at all
                ["notes.tmp"] = false,                                       // not a name of ours
                ["e.kwsnd"] = false,
            };
            foreach (var name in files.Keys) File.WriteAllBytes(F(name), new byte[] { 1 });
            foreach (var name in new[] { "b.kwsnd.1.3.tmp", "notes.tmp", "e.kwsnd" }) File.SetLastWriteTimeUtc(F(name), DateTime.UtcNow.AddDays(-1));

            Assert.Equal(3, CacheFile.RemoveLeftovers(dir));
            foreach (var (name, removed) in files) Assert.True(File.Exists(F(name)) != removed, name);
            Assert.Equal(0, CacheFile.RemoveLeftovers(Path.Combine(dir, "not there")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
