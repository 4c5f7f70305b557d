using System.Numerics;
using Knotwick.Engine;
using static Knotwick.Game.Art.Palette;

namespace Knotwick.Game.Art;

/// <summary>Pictures of the service screens: the video card, the video loading popup and the rate prompt.</summary>
internal static class ServiceSprites
{
    public static void Register(Action<SpriteArt> add)
    {
        add(GameArt.Ui("video_frame", 160, 160, new Vector2(600, 900), VideoFrame, slice: 48));
        add(GameArt.Ui("countdown_disc", 96, 96, new Vector2(96, 96), CountdownDisc));
        add(GameArt.Ui("progress_track", 64, 32, new Vector2(480, 24), ProgressTrack, slice: 15));
        add(GameArt.Ui("progress_fill", 64, 32, new Vector2(480, 24), ProgressFill, slice: 15));
        add(GameArt.Ui("loading_ring", 128, 128, new Vector2(120, 120), LoadingRing));
        add(GameArt.Ui("rate_heart", 128, 128, new Vector2(128, 128), RateHeart));
    }

    /// <summary>A wooden frame around the film, open in the middle (the scene shows through), brass pins at the corners.</summary>
    static void VideoFrame(Raster r)
    {
        var outer = Shape.RoundRect(4, 4, 156, 156, 34);
        var hole = Shape.RoundRect(24, 24, 136, 136, 18);
        var wood = outer.Subtract(hole);
        r.DropShadow(wood, 0, 5, 7, 0.45f);
        r.Outline(wood, 3.5f);
        r.Fill(wood, Paint.Linear(0, 4, 0, 156, WoodLight, WoodDark));
        r.Stroke(hole.Grow(2f), 3f, WoodDark, 0.9f);
        r.Fill(Shape.Capsule(38, 12, 122, 12, 3), White, 1, 0.45f);
        foreach (var (x, y) in new[] { (14f, 14f), (146f, 14f), (14f, 146f), (146f, 146f) })
        {
            r.Fill(Shape.Circle(x, y, 4.5f), BrassDark);
            r.Fill(Shape.Circle(x - 0.8f, y - 0.8f, 2.8f), Brass);
        }
    }

    /// <summary>A dark glass disc with an amber rim, for the seconds left.</summary>
    static void CountdownDisc(Raster r)
    {
        var disc = Shape.Circle(48, 47, 40);
        r.DropShadow(disc, 0, 3, 4, 0.4f);
        r.Outline(disc, 3f);
        r.Fill(disc, Paint.Linear(0, 7, 0, 87, GlassDim, GlassDark));
        r.Stroke(disc.Grow(-3), 5f, Amber, 0.95f);
        r.Fill(Shape.Ellipse(48, 24, 22, 8), White, 2, 0.25f);
    }

    static void ProgressTrack(Raster r)
    {
        var bar = Shape.RoundRect(3, 4, 61, 28, 12);
        r.Outline(bar, 2.5f);
        r.Fill(bar, Paint.Linear(0, 4, 0, 28, GlassDark, GlassDim));
    }

    static void ProgressFill(Raster r)
    {
        var bar = Shape.RoundRect(5, 6, 59, 26, 10);
        r.Fill(bar, Paint.Linear(0, 6, 0, 26, (0f, EmberHot), (0.6f, Ember), (1f, EmberDeep)));
        r.Fill(Shape.RoundRect(9, 8, 55, 13, 3), White, 1, 0.45f);
    }

    /// <summary>Twelve embers round a ring, bright to faint: turned, it reads as waiting.</summary>
    static void LoadingRing(Raster r)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i / 12f * MathF.Tau - MathF.PI / 2;
            float x = 64 + MathF.Cos(a) * 44, y = 64 + MathF.Sin(a) * 44;
            float k = 1f - i / 12f;
            var dot = Shape.Circle(x, y, 5f + 4f * k);
            r.Outline(dot, 2f, null, 0.6f * k + 0.2f);
            r.Fill(dot, Paint.Radial(x - 2, y - 2, 10, EmberCore, Ember), 0.5f, 0.25f + 0.75f * k);
        }
    }

    /// <summary>A berry heart with a cream shine and a small ember spark: the rate prompt's picture.</summary>
    static void RateHeart(Raster r)
    {
        var heart = Shape.Circle(46, 50, 26).Union(Shape.Circle(82, 50, 26)).Union(Shape.Polygon(22, 60, 106, 60, 64, 108).Grow(2f));
        r.DropShadow(heart, 0, 4, 5, 0.4f);
        r.Outline(heart, 3f);
        r.Fill(heart, Paint.Linear(0, 24, 0, 108, Berry, Lip));
        r.Fill(Shape.Ellipse(44, 40, 12, 7), White, 2, 0.45f);
        r.Glow(94, 28, 18, EmberHot, 0.7f);
        r.Fill(Shape.Star(94, 28, 11, 4, 4, 0.5f), EmberCore, 0.8f);
    }
}
