/*
 * Checks the per-user data and cache folders for Linux, Windows and macOS by handing UserFolders
 * the system, a variable lookup and a home path as arguments, so the rows do not rest on the real
 * environment. A second test calls the versions without arguments, which answer for the running
 * machine, and ties the data folder to the store's default.
 */
using Knotwick.Engine;
using Xunit;
using K = Knotwick.Engine.UserFolders.Kind;

namespace Knotwick.Engine.Tests.Storage;

/// <summary>The data and cache folders of every system, worked out here with each system's environment stood in.</summary>
public sealed class UserFoldersTests
{
    /// <summary>
    /// A null, empty or relative variable falls back to a folder under home, and the trailing slash
    /// of "/home/ana/" must not end up doubled in the result.
    /// </summary>
    public static TheoryData<K, string?, string, string, string> Cases => new()
    {
        // system, its variable (XDG_DATA_HOME and XDG_CACHE_HOME / APPDATA and LOCALAPPDATA / none), home, data, cache
        { K.Linux, null, "/home/ana", "/home/ana/.local/share/knotwick", "/home/ana/.cache/knotwick" },
        { K.Linux, "/srv/x", "/home/ana", "/srv/x/knotwick", "/srv/x/knotwick" },
        { K.Linux, "relative/x", "/home/ana", "/home/ana/.local/share/knotwick", "/home/ana/.cache/knotwick" }, // not absolute: passed over
        { K.Linux, "", "/home/ana/", "/home/ana/.local/share/knotwick", "/home/ana/.cache/knotwick" },
        { K.Windows, @"C:\Users\Ana\AppData\Roaming", @"C:\Users\Ana", @"C:\Users\Ana\AppData\Roaming\Knotwick", @"C:\Users\Ana\AppData\Roaming\Knotwick" },
        { K.Windows, null, @"C:\Users\Ana", @"C:\Users\Ana\AppData\Roaming\Knotwick", @"C:\Users\Ana\AppData\Local\Knotwick" },
        { K.Windows, @"\\server\profiles\ana", @"C:\Users\Ana", @"\\server\profiles\ana\Knotwick", @"\\server\profiles\ana\Knotwick" },
        { K.Windows, "AppData", @"C:\Users\Ana", @"C:\Users\Ana\AppData\Roaming\Knotwick", @"C:\Users\Ana\AppData\Local\Knotwick" },
        { K.MacOS, "/ignored", "/Users/ana", "/Users/ana/Library/Application Support/Knotwick", "/Users/ana/Library/Caches/Knotwick" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Each_system_keeps_its_own_convention(K system, string? variable, string home, string data, string cache)
    {
        // One value answers for all four names, so a usable variable sends data and cache to the
        // same folder: "/srv/x" gives /srv/x/knotwick twice. Only the fallback rows tell the two
        // apart.
        string? Env(string name) => name is "XDG_DATA_HOME" or "XDG_CACHE_HOME" or "APPDATA" or "LOCALAPPDATA" ? variable : null;
        Assert.Equal(data, UserFolders.Data(system, Env, home));
        Assert.Equal(cache, UserFolders.Cache(system, Env, home));
    }

    [Fact]
    public void The_store_and_this_machine_agree()
    {
        Assert.Equal(UserFolders.Data(), KeyValueStore.DefaultDataDir());
        Assert.True(Path.IsPathFullyQualified(UserFolders.Data()) && Path.IsPathFullyQualified(UserFolders.Cache()));
    }
}
