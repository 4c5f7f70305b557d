using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// At start-up, the caches' temporary files that a run killed while writing left behind are removed, on a worker
/// (off the start-up's way): a sound or a picture is written whole beside its file, then moved over it.
/// </summary>
internal static class CacheLeftovers
{
    public static Task RemoveIn(params string?[] folders) => Task.Run(() =>
    {
        foreach (var folder in folders)
            if (folder is not null) CacheFile.RemoveLeftovers(folder);
    });
}
