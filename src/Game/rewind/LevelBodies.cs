using Knotwick.Engine;

namespace Knotwick.Game;

/// <summary>
/// A level's bodies as the simulation has them, to the bit: each body of the level (in tree order, switched off ones
/// included) with where it is, how it is turned and how it moves. Two plays of a level that agree here agree body by body.
/// </summary>
public static class LevelBodies
{
    /// <summary>One body: its path under the level's root, whether it is in the world, and the bits of its pose and motion.</summary>
    public readonly record struct Body(string Path, BodyType Type, bool Simulated, uint X, uint Y, uint Rotation, uint VelocityX, uint VelocityY, uint Turn)
    {
        public override string ToString() =>
            $"{Path} ({Type}{(Simulated ? "" : ", out of the world")}): at ({F(X)}, {F(Y)}) turned {F(Rotation)}, moving ({F(VelocityX)}, {F(VelocityY)}) turning {F(Turn)}";

        private static string F(uint bits) => BitConverter.UInt32BitsToSingle(bits).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every body under <paramref name="root"/>, in tree order.</summary>
    public static List<Body> Of(Entity root)
    {
        var list = new List<Body>();
        foreach (var b in root.GetComponentsInChildren<Body2D>(includeInactive: true))
        {
            var p = b.Position;
            var v = b.Velocity;
            list.Add(new Body(PathUnder(root, b.Entity), b.BodyType, b.IsSimulated, Bits(p.X), Bits(p.Y), Bits(b.Rotation),
                Bits(v.X), Bits(v.Y), Bits(b.AngularVelocity)));
        }
        return list;
    }

    /// <summary>A number that changes with any bit of any body under <paramref name="root"/> (0 with none).</summary>
    public static ulong Print(Entity? root)
    {
        if (!root.Exists()) return 0;
        ulong h = 14695981039346656037;
        foreach (var b in root!.GetComponentsInChildren<Body2D>(includeInactive: true))
        {
            var p = b.Position;
            var v = b.Velocity;
            h = Mix(h, (uint)b.BodyType | (b.IsSimulated ? 8u : 0u));
            h = Mix(h, Bits(p.X)); h = Mix(h, Bits(p.Y)); h = Mix(h, Bits(b.Rotation));
            h = Mix(h, Bits(v.X)); h = Mix(h, Bits(v.Y)); h = Mix(h, Bits(b.AngularVelocity));
        }
        return h;
    }

    /// <summary>Where two lists of bodies first differ ("" when they agree), told as a player's bug report would need it.</summary>
    public static string FirstDifference(IReadOnlyList<Body> expected, IReadOnlyList<Body> actual)
    {
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            if (expected[i] != actual[i]) return $"body {i}: expected {expected[i]}, got {actual[i]}";
        return expected.Count == actual.Count ? "" : $"{expected.Count} bodies expected, {actual.Count} found";
    }

    private static ulong Mix(ulong h, uint v) => (h ^ v) * 1099511628211;

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static string PathUnder(Entity root, Entity e)
    {
        var parts = new List<string>();
        for (var x = e; x is not null && x != root; x = x.Parent) parts.Add(x.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
