using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>Pictures for looking at the art: every sprite on one sheet, and a rig's animations frame by frame.</summary>
internal static class ArtSheets
{
    const int Cell = 170, Inner = 150, Columns = 8;

    public static PixelImage ContactSheet(IReadOnlyList<SpriteArt> sprites, out List<string> names)
    {
        names = sprites.Select(s => s.Name).ToList();
        int rows = (sprites.Count + Columns - 1) / Columns;
        var sheet = new Raster(Columns * Cell, rows * Cell);
        Backdrop(sheet);
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            float k = MathF.Min((float)Inner / img.Width, (float)Inner / img.Height);
            float ox = (i % Columns) * Cell + (Cell - img.Width * k) / 2, oy = (i / Columns) * Cell + (Cell - img.Height * k) / 2;
            sheet.DrawImage(img, Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(ox, oy));
        }
        return sheet.ToImage();
    }

    /// <summary>One row per animation, <paramref name="frames"/> moments across one run of it.</summary>
    public static PixelImage RigSheet(SkeletonRig rig, int frames = 6, float ppu = 130)
    {
        const int w = 240, h = 250;
        var sheet = new Raster(frames * w, rig.Animations.Count * h);
        Backdrop(sheet);
        for (int a = 0; a < rig.Animations.Count; a++)
        {
            string anim = rig.Animations[a];
            float d = rig.Duration(anim);
            for (int f = 0; f < frames; f++)
            {
                var origin = new Vector2(f * w + w / 2f, a * h + h - 30);
                sheet.Fill(Shape.Rect(f * w + 10, origin.Y, f * w + w - 10, origin.Y + 3), Palette.Soil);
                var toSheet = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin);
                foreach (var part in rig.Pose(anim, d * f / Math.Max(1, frames - 1), loop: false))
                {
                    if (!ArtLibrary.TryGetSprite(part.Sprite, out var art)) continue;
                    var img = art.Image;
                    sheet.DrawImage(img, KeyframedRig.ImageToSkeleton(part, img.Width, img.Height, art.Pivot) * toSheet);
                }
            }
        }
        return sheet.ToImage();
    }

    static void Backdrop(Raster r)
    {
        r.FillAll(Paint.Linear(0, 0, 0, r.Height, Palette.SkyMid, Palette.SkyLow));
    }
}
