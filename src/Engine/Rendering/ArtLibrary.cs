/*
 * Keeps two name tables behind one lock, so art can be registered and looked up from different
 * threads. Names match by exact case, and adding a name again replaces its entry. Lookups return
 * false for a null or unknown name.
 */
namespace Knotwick.Engine;

/// <summary>Everything drawable by name: sprites and skeleton rigs. The game registers its art at start.</summary>
public static class ArtLibrary
{
    private static readonly Dictionary<string, SpriteArt> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SkeletonRig> Rigs = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static void AddSprite(SpriteArt art) { lock (Gate) Sprites[art.Name] = art; }
    public static void AddRig(string name, SkeletonRig rig) { lock (Gate) Rigs[name] = rig; }

    public static bool TryGetSprite(string? name, out SpriteArt art)
    {
        lock (Gate)
        {
            if (name is not null && Sprites.TryGetValue(name, out var a)) { art = a; return true; }
        }
        // Null despite the type, so callers must check the result first.
        art = null!;
        return false;
    }

    public static bool TryGetRig(string? name, out SkeletonRig rig)
    {
        lock (Gate)
        {
            if (name is not null && Rigs.TryGetValue(name, out var r)) { rig = r; return true; }
        }
        rig = null!;
        return false;
    }

    /// <summary>
    /// Copies the keys under the lock, so later additions do not disturb a caller's loop.
    /// </summary>
    public static IReadOnlyList<string> SpriteNames { get { lock (Gate) return Sprites.Keys.ToList(); } }
    public static IReadOnlyList<string> RigNames { get { lock (Gate) return Rigs.Keys.ToList(); } }
}
