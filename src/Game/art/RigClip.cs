/*
 * Stores an animation's tracks and sprite swaps by bone name. Track and Sprite return the clip for
 * chaining, and KeyframedRig calls Sample for each bone on every pose.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>An animation: keyed tracks per bone, eased between keys, and sprites swapped for its length.</summary>
internal sealed class RigClip
{
    public RigClip(float duration) => Duration = duration;
    public float Duration { get; }
    public Dictionary<string, RigKey[]> Tracks { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Keys must be in rising T order; a repeated bone replaces its earlier track.
    /// </summary>
    public RigClip Track(string bone, params RigKey[] keys) { Tracks[bone] = keys; return this; }
    public RigClip Sprite(string bone, string sprite) { Sprites[bone] = sprite; return this; }

    public RigKey Sample(string bone, float t)
    {
        // A bone without keys gets the defaults, which leave it at rest.
        if (!Tracks.TryGetValue(bone, out var keys) || keys.Length == 0) return new RigKey(t);
        if (t <= keys[0].T) return keys[0];
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].T) continue;
            var a = keys[i - 1]; var b = keys[i];
            float u = (t - a.T) / MathF.Max(b.T - a.T, 1e-6f);
            // Eases in and out: u = 0.25 becomes 0.15625, so 1.06 to 0.97 gives about 1.046.
            u = u * u * (3f - 2f * u);
            return new RigKey(t, a.Rot + (b.Rot - a.Rot) * u, a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u, a.ScaleY + (b.ScaleY - a.ScaleY) * u, a.Scale + (b.Scale - a.Scale) * u);
        }
        return keys[^1];
    }
}
