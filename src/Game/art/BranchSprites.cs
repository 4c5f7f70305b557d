using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>
/// A village tree for a level's left side: a trunk from the ground and one long branch reaching over the middle, from
/// which a rope hangs (level 1 puts its hook under the branch, 2.6 units right of the trunk).
/// </summary>
internal static class BranchSprites
{
    public const float Width = 4.2f, Height = 8.8f;

    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.World("tree_branch", Width, Height, GameArt.PixelsPerUnit, 420, 880, Tree));
    }

    /// <summary>Drawn in a box of 420 × 880 (100 to a unit): the trunk stands at x 80, the branch ends at x 405, y 74.</summary>
    static void Tree(Raster r)
    {
        var bark = Paint.Linear(58, 0, 112, 0, (0f, WoodLight), (0.45f, Wood), (1f, WoodDark));

        // leaves behind the wood: a dark crown over the top of the trunk
        var crownBack = Shape.UnionAll(Shape.Circle(70, 120, 60), Shape.Circle(128, 84, 52), Shape.Circle(44, 178, 36));
        r.Fill(crownBack, LeafDark, 2, 0.85f);

        var trunk = Shape.Capsule(84, 872, 86, 150, 44)
            .Union(Shape.Polygon(30, 880, 140, 880, 112, 812, 62, 812, 2))
            .Union(Shape.Capsule(70, 560, 30, 470, 16));    // a stub of a lopped bough
        var branch = Shape.UnionAll(
            Shape.Capsule(92, 205, 176, 128, 30),
            Shape.Capsule(176, 128, 272, 92, 22),
            Shape.Capsule(272, 92, 405, 74, 14),
            Shape.Capsule(214, 112, 240, 52, 9));           // a twig up from the branch
        var wood = trunk.Union(branch);
        r.Outline(wood, 3.5f);
        r.Fill(wood, bark);
        r.Fill(branch, Paint.Linear(0, 60, 0, 220, WoodLight, WoodDark), 0, 0.55f);
        // the grain, and the light along the left edge
        foreach (var (x0, y0, x1, y1) in new[] { (76f, 820f, 80f, 620f), (96f, 760f, 92f, 430f), (80f, 520f, 84f, 260f), (100f, 380f, 96f, 200f) })
            r.Fill(Shape.Capsule(x0, y0, x1, y1, 2.2f), WoodGrain, 0, 0.6f);
        foreach (var (x0, y0, x1, y1) in new[] { (140f, 150f, 230f, 112f), (290f, 86f, 380f, 76f) })
            r.Fill(Shape.Capsule(x0, y0, x1, y1, 1.8f), WoodGrain, 0, 0.55f);
        r.Fill(Shape.Capsule(70, 840, 72, 180, 4), Cream, 1, 0.22f);
        // a knot hole
        var knot = Shape.Ellipse(88, 360, 9, 14);
        r.Fill(knot.Grow(2.5f), WoodDark);
        r.Fill(knot, Outline, 0, 0.85f);

        // leaves in front: clumps on the crown and two small tufts along the branch, clear of the hook
        var crown = Shape.UnionAll(Shape.Circle(48, 92, 46), Shape.Circle(104, 62, 42), Shape.Circle(150, 92, 30), Shape.Circle(84, 128, 30));
        r.Outline(crown, 3f);
        r.Fill(crown, Paint.Radial(86, 60, 110, (0f, Leaf), (0.6f, LeafDark), (1f, LeafDark)));
        r.Crescent(crown, 6, 8, Moss, 4, 0.45f);
        foreach (var (cx, cy, rad) in new[] { (232f, 46f, 20f), (392f, 62f, 15f) })
        {
            var tuft = Shape.UnionAll(Shape.Circle(cx, cy, rad), Shape.Circle(cx + rad * 0.8f, cy + 4, rad * 0.7f), Shape.Circle(cx - rad * 0.7f, cy + 5, rad * 0.6f));
            r.Outline(tuft, 2.5f);
            r.Fill(tuft, Paint.Radial(cx - 3, cy - 6, rad * 1.5f, Leaf, LeafDark));
        }
        // a few lit leaves, caught by the lantern light from below
        foreach (var (x, y) in new[] { (40f, 140f), (120f, 110f), (160f, 100f), (70f, 70f) })
            r.Fill(Shape.Ellipse(x, y, 6, 3.5f).Rotate(0.5f, x, y), AmberLight, 1, 0.35f);
    }
}
