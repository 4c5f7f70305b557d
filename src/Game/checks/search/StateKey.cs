using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A fingerprint of what matters in a level's state for the solution search, coarse on purpose so that two ways
/// into the same situation meet: where each goal visitor and each loose piece is and how fast it goes (to a tenth
/// of a unit, half a unit a second), where the moving devices are, which entities are shown, gone or retagged,
/// which colliders are on, how far the pinchable pieces have grown. Left out: the rope links (which ropes are cut
/// is said by the gestures used, not by where their tails lie), the hints (they guide, they change nothing), and
/// how faded the pictures are (a fade follows something that is in the key already).
/// </summary>
public static class StateKey
{
    public const float Place = 0.1f, Speed = 0.5f;

    public static ulong Of(Entity root, HashSet<Entity> links)
    {
        var h = new Hasher();
        var hints = root.GetComponentsInChildren<ControllerHint>(includeInactive: true).Select(c => c.Entity).ToList();
        foreach (var e in root.SelfAndDescendants())
        {
            if (hints.Count > 0 && hints.Any(x => e == x || e.IsDescendantOf(x))) continue;
            if (links.Contains(e))
            {
                h.Add(e.IsRemoved ? 1 : 0);
                continue;
            }
            h.Add(e.IsRemoved ? 3 : e.ActiveSelf ? 1 : 2);
            if (e.IsRemoved) continue;
            if (e.Tag.Length > 0) h.Add(e.Tag);
            foreach (var c in e.Components)
            {
                switch (c)
                {
                    case Body2D body when body.BodyType != BodyType.Static:
                        h.Add(e.Position2D, Place);
                        if (body.BodyType == BodyType.Dynamic) h.Add(body.Velocity, Speed);
                        break;
                    case Collider2D col:
                        h.Add(col.Enabled ? 1 : 0);
                        break;
                    case ZoomOutT zoom when zoom.parentObject is { } grown:
                        h.Add((int)MathF.Round(grown.LocalScale.X / ZoomOutT.scale_factor));
                        break;
                }
            }
        }
        return h.Value;
    }

    /// <summary>The key of a state together with the gestures already used and, where the level changes by itself, its moment.</summary>
    public static ulong Node(ulong state, IEnumerable<string> used, int frame)
    {
        var h = new Hasher();
        h.Add((long)state);
        foreach (var t in used.Order(StringComparer.Ordinal)) h.Add(t);
        h.Add(frame);
        return h.Value;
    }

    /// <summary>FNV-1a over 64 bits: the same fingerprint on every run and machine.</summary>
    private struct Hasher
    {
        private ulong _h;
        public Hasher() => _h = 14695981039346656037UL;
        public ulong Value => _h;

        public void Add(long v)
        {
            unchecked
            {
                for (int i = 0; i < 8; i++) { _h ^= (byte)(v >> (8 * i)); _h *= 1099511628211UL; }
            }
        }

        public void Add(int v) => Add((long)v);

        public void Add(string s)
        {
            unchecked
            {
                foreach (char c in s) { _h ^= c; _h *= 1099511628211UL; }
                _h ^= 0xFF; _h *= 1099511628211UL;
            }
        }

        public void Add(Vector2 v, float step)
        {
            Add((int)MathF.Round(v.X / step));
            Add((int)MathF.Round(v.Y / step));
        }
    }
}
