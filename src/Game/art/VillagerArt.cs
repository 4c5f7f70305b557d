/*
 * Paints a villager as separate head, torso, arm and leg sprites, with one head per facial
 * expression. Register passes them to the caller's add with the shared size and pivot constants,
 * which are public so that other code can place the parts by the same numbers. Head draws the
 * common skull, ears and hat and then switches on Face for the features, while the other painters
 * take no options. In each painter the outline goes round the merged silhouette before the fills,
 * which run from back to front.
 */
using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>The villager's body parts, one sprite each, with the pivot at the joint each part turns about.</summary>
internal static class VillagerArt
{
    /// <summary>
    /// World sizes. The design sizes in Register are 200 times these (0.44 by 0.5 gives 88 by 100),
    /// which keeps outlines equally thick across the parts. Change a constant and its design size
    /// together.
    /// </summary>
    public const float HeadW = 0.5f, HeadH = 0.5f, TorsoW = 0.44f, TorsoH = 0.5f, ArmW = 0.12f, ArmH = 0.36f, LegW = 0.14f, LegH = 0.42f;
    /// <summary>
    /// Fractions of each sprite's size that match the drawings when y is counted up from the
    /// bottom: 0.12 of the head is design y 88, by the chin at 89, and 0.9 of the arm is y 7.2,
    /// near the shoulder end at 9. Moving a joint in a drawing means moving its pivot too.
    /// </summary>
    public static readonly Vector2 HeadPivot = new(0.5f, 0.12f), TorsoPivot = new(0.5f, 0.06f), ArmPivot = new(0.5f, 0.9f), LegPivot = new(0.5f, 0.94f);

    /// <summary>
    /// Each value needs a head in Register and a case in Head; without the case the head is painted
    /// with no eyes or mouth.
    /// </summary>
    public enum Face { Calm, Scared, Happy, Sad }

    public static void Register(Action<SpriteArt> add)
    {
        const float ppu = GameArt.FinePixelsPerUnit;
        // All four heads share one size and pivot, so swapping one for another does not shift the
        // head on the neck.
        add(GameArt.World("villager_head", HeadW, HeadH, ppu, 100, 100, r => Head(r, Face.Calm), HeadPivot));
        add(GameArt.World("villager_head_scared", HeadW, HeadH, ppu, 100, 100, r => Head(r, Face.Scared), HeadPivot));
        add(GameArt.World("villager_head_happy", HeadW, HeadH, ppu, 100, 100, r => Head(r, Face.Happy), HeadPivot));
        add(GameArt.World("villager_head_sad", HeadW, HeadH, ppu, 100, 100, r => Head(r, Face.Sad), HeadPivot));
        add(GameArt.World("villager_torso", TorsoW, TorsoH, ppu, 88, 100, Torso, TorsoPivot));
        add(GameArt.World("villager_arm", ArmW, ArmH, ppu, 24, 72, Arm, ArmPivot));
        add(GameArt.World("villager_leg", LegW, LegH, ppu, 28, 84, Leg, LegPivot));
    }

    static void Head(Raster r, Face face)
    {
        var skull = Shape.Circle(50, 58, 31);
        var ears = Shape.Circle(19, 62, 7).Union(Shape.Circle(81, 62, 7));
        // The ellipse is cut at y 44 to leave a dome, then joined to the brim. Without the cut it
        // would reach down to y 66, over the eyes.
        var hat = Shape.Ellipse(50, 42, 34, 24).Intersect(Shape.Rect(0, 0, 100, 44)).Union(Shape.RoundRect(14, 36, 86, 47, 5));
        var pompom = Shape.Circle(50, 15, 8);
        r.Outline(Shape.UnionAll(skull, ears, hat, pompom), 3.2f);
        r.Fill(ears, SkinShade);
        // Filled after the ears, so the skull hides their inner halves.
        r.Fill(skull, Paint.Radial(44, 52, 40, Skin, SkinShade));
        // hair peeking below the hat
        r.Fill(Shape.Circle(24, 52, 8).Union(Shape.Circle(76, 52, 8)).Intersect(skull.Grow(1)), Hair);
        r.Fill(hat, Paint.Linear(0, 18, 0, 47, Scarf, Palette.Lip));
        // The hat fill above also coloured the brim, so the same rounded bar is painted again in
        // cream.
        r.Fill(Shape.RoundRect(14, 36, 86, 47, 5), Cream);
        r.Fill(Shape.Capsule(18, 41.5f, 82, 41.5f, 1.6f), CreamShade);
        r.Fill(pompom, Paint.Radial(47, 12, 10, White, CreamShade));
        r.Fill(Shape.Ellipse(36, 28, 7, 4).Rotate(-0.5f, 36, 28), White, 1, 0.35f);

        r.Fill(Shape.Ellipse(32, 72, 6, 4), Cheek, 2, face == Face.Sad ? 0.25f : 0.55f);
        r.Fill(Shape.Ellipse(68, 72, 6, 4), Cheek, 2, face == Face.Sad ? 0.25f : 0.55f);
        switch (face)
        {
            case Face.Calm:
                Eyes(r, 4.2f, 5.2f);
                // Angles run clockwise on screen from the right, so this arc passes π/2, the
                // lowest point, and curves as a smile.
                r.Fill(Shape.Arc(50, 70, 8, 0.5f, MathF.PI - 0.5f, 2.6f), Eye);
                break;
            case Face.Scared:
                foreach (float x in new[] { 39f, 61f })
                {
                    r.Fill(Shape.Circle(x, 62, 6.5f), White);
                    r.Stroke(Shape.Circle(x, 62, 6.5f), 1.5f, Eye);
                    r.Fill(Shape.Circle(x, 63, 3), Eye);
                }
                // The brows mirror each other about x 50, with the inner ends 3 units higher than
                // the outer ones, which gives the worried look.
                r.Fill(Shape.Capsule(33, 52, 42, 49, 2.4f), Hair);
                r.Fill(Shape.Capsule(58, 49, 67, 52, 2.4f), Hair);
                r.Fill(Shape.Ellipse(50, 79, 5, 6), Eye);
                r.Fill(Shape.Ellipse(50, 81, 3, 2.5f), Berry, 0.5f);
                break;
            case Face.Happy:
                // From just past π to just short of a full turn, the arc passes the top of its
                // circle, so the eyes are arched as if squeezed by a grin.
                r.Fill(Shape.Arc(39, 63, 5, MathF.PI + 0.3f, MathF.Tau - 0.3f, 2.8f), Eye);
                r.Fill(Shape.Arc(61, 63, 5, MathF.PI + 0.3f, MathF.Tau - 0.3f, 2.8f), Eye);
                // Cutting the circle at its centre line leaves the lower half, an open mouth from
                // y 71 to 81.
                var mouth = Shape.Circle(50, 71, 10).Intersect(Shape.Rect(30, 71, 70, 90));
                r.Fill(mouth.Grow(1.2f), Eye);
                // The tongue's circle spans y 78 to 90; cutting it to the mouth keeps only the
                // part from 78 to 81.
                r.Fill(Shape.Circle(50, 84, 6).Intersect(mouth), Berry);
                break;
            case Face.Sad:
                // The eyes take the lower arc and the mouth below takes the upper one, the reverse
                // of the happy eyes and the calm smile.
                r.Fill(Shape.Arc(39, 60, 5, 0.3f, MathF.PI - 0.3f, 2.8f), Eye);
                r.Fill(Shape.Arc(61, 60, 5, 0.3f, MathF.PI - 0.3f, 2.8f), Eye);
                r.Fill(Shape.Arc(50, 84, 8, MathF.PI + 0.6f, MathF.Tau - 0.6f, 2.6f), Eye);
                // a tear
                var tear = Shape.Circle(33, 72, 3.2f).Union(Shape.Polygon(30, 71, 36, 71, 33, 64));
                r.Fill(tear, Paint.Linear(0, 64, 0, 76, White, Tear));
                break;
        }
    }

    static void Eyes(Raster r, float rx, float ry)
    {
        foreach (float x in new[] { 39f, 61f })
        {
            r.Fill(Shape.Ellipse(x, 62, rx, ry), Eye);
            // The glint is shifted right in both eyes, not mirrored, so both seem lit from the
            // same side.
            r.Fill(Shape.Circle(x + 1.3f, 60, 1.5f), White);
        }
    }

    static void Torso(Raster r)
    {
        // Grow rounds the corners and adds 6 units on each side, so the body spans y 10 to 98, the
        // range the gradient below uses.
        var body = Shape.Polygon(22, 16, 66, 16, 76, 92, 12, 92).Grow(6);
        r.Outline(body, 3.2f);
        r.Fill(body, Paint.Linear(0, 10, 0, 98, Tunic, TunicShade));
        r.Crescent(body, 5, 0, TunicShade, 1, 0.7f);
        // belt and buckle
        var belt = Shape.Rect(0, 68, 88, 77).Intersect(body);
        r.Fill(belt, WoodDark);
        // Ring leaves the buckle hollow, so the belt shows through its middle.
        r.Fill(Shape.RoundRect(38, 66, 50, 79, 2).Ring(3), Brass);
        r.Fill(Shape.Circle(44, 40, 2.6f).Union(Shape.Circle(44, 54, 2.6f)), Cream);
        // the scarf
        var scarf = Shape.Capsule(22, 14, 66, 14, 14).Union(Shape.Capsule(56, 16, 62, 46, 10));
        // The scarf gets its own outline after the body is filled; as part of the first outline,
        // its edge across the chest would be lost.
        r.Outline(scarf, 2.2f);
        r.Fill(scarf, Paint.Linear(0, 6, 0, 50, Scarf, Palette.Lip));
        r.Fill(Shape.Capsule(56, 36, 62, 38, 2).Union(Shape.Capsule(57, 28, 63, 30, 2)).Intersect(scarf), Cream, 0, 0.7f);
        r.Fill(Shape.Capsule(28, 10, 52, 10, 3), White, 1, 0.3f);
    }

    static void Arm(Raster r)
    {
        var sleeve = Shape.Capsule(12, 9, 12, 52, 17);
        var hand = Shape.Circle(12, 60, 8);
        r.Outline(sleeve.Union(hand), 2.8f);
        r.Fill(hand, Paint.Radial(10, 58, 10, Skin, SkinShade));
        // Filled after the hand, so the sleeve's round end covers the wrist and only the lower
        // part of the hand shows.
        r.Fill(sleeve, Paint.Linear(3, 0, 21, 0, Tunic, TunicShade));
        r.Fill(Shape.Rect(0, 48, 24, 53).Intersect(sleeve), Cream);
    }

    static void Leg(Raster r)
    {
        var trouser = Shape.Capsule(14, 8, 14, 66, 17);
        var boot = Shape.RoundRect(4, 62, 26, 82, 7);
        r.Outline(trouser.Union(boot), 2.8f);
        r.Fill(trouser, Paint.Linear(5, 0, 23, 0, Trousers, Palette.LockedDark));
        // The trouser's round end reaches y 74.5, and the boot, painted over it from y 62, hides
        // it.
        r.Fill(boot, Paint.Linear(0, 62, 0, 82, WoodDark, Boot));
        r.Fill(Shape.Capsule(8, 66, 20, 66, 2), Cream, 0, 0.35f);
    }
}
