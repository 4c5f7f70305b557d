using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// Marks that each mean one thing in every level: where a coming-and-going bridge is while it is away, where
/// something a switch reveals will appear, a thistle puff still closed, and the clockwork hook whose swing never dies.
/// (A plank's spot is <c>plank_spot</c>; a lamp's light while off is <c>ledge_off</c>.)
/// </summary>
internal static class MarkSprites
{
    const float Fine = GameArt.FinePixelsPerUnit;

    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.World("bridge_gone", 1.4f, 0.22f, Fine, 140, 22, BridgeGone));
        add(GameArt.World("reveal_mark", 3.6f, 0.22f, Fine, 360, 22, RevealMark)); // drawn long: what a switch lays is a long piece
        add(GameArt.World("puff_bud", 0.6f, 0.6f, Fine, 60, 60, PuffBud));
        add(GameArt.World("swing_hook", 0.4f, 0.4f, Fine, 80, 80, SwingHook));
        add(GameArt.World("chain_link", 0.14f, 0.32f, Fine, 28, 64, ChainLink));
    }

    /// <summary>An iron chain's link, long way up (a rope of these is a chain: heavier, and it falls as it is).</summary>
    static void ChainLink(Raster r)
    {
        var oval = Shape.RoundRect(3, 2, 25, 62, 11).Subtract(Shape.RoundRect(9, 11, 19, 53, 5));
        r.Outline(oval, 2.2f);
        r.Fill(oval, Paint.Linear(3, 0, 25, 0, (0f, IronLight), (0.45f, Iron), (1f, IronDark)));
        r.Fill(Shape.Capsule(6.5f, 12, 6.5f, 50, 1.3f), White, 0.5f, 0.35f);
        // the next link, seen edge-on, crosses at each end
        r.Fill(Shape.RoundRect(11, 0, 17, 8, 2.5f).Union(Shape.RoundRect(11, 56, 17, 64, 2.5f)), IronDark);
    }

    /// <summary>The bridge's own slats, faint and apart, hung on a thin cord: the bridge, not here just now.</summary>
    static void BridgeGone(Raster r)
    {
        r.Fill(Shape.Capsule(2, 6, 138, 6, 1.3f), Palette.Rope, 0.5f, 0.45f);
        for (float x = 4; x < 134; x += 13)
        {
            var slat = Shape.RoundRect(x, 4, x + 9, 19, 2.2f);
            r.Fill(slat, Paint.Linear(0, 4, 0, 19, WoodLight, Wood), 0.6f, 0.22f);
            r.Stroke(slat, 1f, WoodDark, 0.25f);
        }
    }

    /// <summary>A brass dotted line between two small cogs: a mechanism will put something here.</summary>
    static void RevealMark(Raster r)
    {
        for (float x = 24; x < 338; x += 10) r.Fill(Shape.Circle(x, 11, 2.1f), Brass, 0.4f, 0.8f);
        foreach (float cx in new[] { 10f, 350f })
        {
            var cog = Shape.Star(cx, 11, 9.5f, 7, 8, 0.8f).Subtract(Shape.Circle(cx, 11, 3));
            r.Outline(cog, 1.2f, opacity: 0.6f);
            r.Fill(cog, Paint.Linear(0, 2, 0, 20, Brass, BrassDark), 0, 0.85f);
        }
    }

    /// <summary>A thistle shut tight: a green bulb with short thorns and a purple tip, where the puff will open.</summary>
    static void PuffBud(Raster r)
    {
        var bulb = Shape.Ellipse(30, 35, 11, 12.5f);
        var tip = Shape.Polygon(22, 27, 38, 27, 30, 13).Grow(1.5f);
        var thorns = Shape.UnionAll(Enumerable.Range(0, 7).Select(i =>
        {
            float a = MathF.PI * i / 6f; // right, round the bottom, to the left
            return Shape.Capsule(30 + 9 * MathF.Cos(a), 35 + 9 * MathF.Sin(a), 30 + 17 * MathF.Cos(a), 35 + 17 * MathF.Sin(a), 1.6f);
        }).ToArray());
        var all = Shape.UnionAll(bulb, tip, thorns);
        r.DropShadow(all, 1, 1.5f, 1.5f, 0.3f);
        r.Outline(all, 1.5f);
        r.Fill(thorns, Thorn);
        r.Fill(tip, Paint.Linear(0, 13, 0, 27, Berry, BrambleDark));
        r.Fill(bulb, Paint.Radial(26, 30, 15, (0f, MossLight), (0.6f, Bramble), (1f, BrambleDark)));
        for (int i = 0; i < 3; i++)
            r.Fill(Shape.Capsule(22 + i * 8, 30, 24 + i * 6, 45, 1.1f), BrambleDark, 0, 0.5f);
        r.Fill(Shape.Ellipse(25, 31, 3, 4.5f), White, 1, 0.35f);
    }

    /// <summary>A brass hook plate with a coiled spring and a cog: what swings from it keeps swinging.</summary>
    static void SwingHook(Raster r)
    {
        var cog = Shape.Star(40, 40, 34, 28, 12, 2).Subtract(Shape.Circle(40, 40, 12));
        r.DropShadow(cog, 1.5f, 2, 2, 0.35f);
        r.Outline(cog, 2.6f);
        r.Fill(cog, Paint.Radial(32, 30, 42, (0f, Cream), (0.35f, Brass), (1f, BrassDark)));
        // the mainspring: a coil inside the cog
        for (int i = 0; i < 3; i++)
            r.Fill(Shape.Arc(40, 40, 17 - i * 4, MathF.PI * (0.2f + i * 0.3f), MathF.PI * (1.9f + i * 0.3f), 2.2f), IronDark, 0.3f, 0.9f);
        r.Fill(Shape.Circle(40, 40, 5), Iron);
        r.Fill(Shape.Circle(38.5f, 38.5f, 2), IronLight);
        r.Fill(Shape.Arc(40, 40, 30, MathF.PI * 1.05f, MathF.PI * 1.45f, 3), White, 0.5f, 0.5f);
    }
}
