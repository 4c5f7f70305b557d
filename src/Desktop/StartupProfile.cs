using System.Runtime;
using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// The runtime's start-up profile: each run records which methods it compiled while starting, and the next
/// run of the same build compiles them on a spare core ahead of need, so the first frame and the work before
/// it run ready code instead of waiting for the compiler. The profile lives in the data folder beside the
/// sound cache, one file per build (a build never replays another's list); a missing, stale or unreadable
/// file only means this run starts without the head start.
/// </summary>
internal static class StartupProfile
{
    private const string Prefix = "start-";
    private const string Suffix = ".jitprofile";

    /// <summary>The profile's file name for this build.</summary>
    internal static string FileName { get; } = Prefix + typeof(StartupProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N") + Suffix;

    /// <summary>Replays the last run's profile (when there is one) and records this run's; never throws.</summary>
    public static void Start(string dataDir)
    {
        try
        {
            var dir = Path.Combine(dataDir, "jit-profile");
            Directory.CreateDirectory(dir);
            // profiles of earlier builds are of no use any more
            foreach (var old in Directory.EnumerateFiles(dir, Prefix + "*" + Suffix))
                if (Path.GetFileName(old) != FileName) File.Delete(old);
            ProfileOptimization.SetProfileRoot(dir);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e)
        {
            Log.Warn($"the start-up profile is not used this run: {e.Message}");
        }
    }
}
