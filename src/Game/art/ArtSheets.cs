/*
 * Composes sprites and rig poses into single preview pictures, which GameArt.DumpAll saves. Each
 * public method makes its own Raster, paints from back to front and returns the result, so nothing
 * is kept between calls. ContactSheet is handed its sprites, while the other sheets look sprite
 * names up in ArtLibrary, so registration has to come first; a name that isn't found is skipped
 * and the rest still drawn. World and skeleton coordinates have y up, and the matrices flip it for
 * the sheet.
 */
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
        // Rounds up, so a part-filled last row still gets its height: 16 sprites give 23 / 8 = 2
        // rows, 17 give 24 / 8 = 3.
        int rows = (sprites.Count + Columns - 1) / Columns;
        var sheet = new Raster(Columns * Cell, rows * Cell);
        Backdrop(sheet);
        for (int i = 0; i < sprites.Count; i++)
        {
            var img = sprites[i].Image;
            // The smaller ratio fits the whole picture without distorting it, and enlarges small
            // ones. A 420 × 880 picture gets 150 / 880 = 0.17 and comes out about 72 × 150.
            float k = MathF.Min((float)Inner / img.Width, (float)Inner / img.Height);
            float ox = (i % Columns) * Cell + (Cell - img.Width * k) / 2, oy = (i / Columns) * Cell + (Cell - img.Height * k) / 2;
            sheet.DrawImage(img, Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(ox, oy));
        }
        return sheet.ToImage();
    }

    /// <summary>One row per animation, <paramref name="frames"/> moments across one run of it.</summary>
    public static PixelImage RigSheet(SkeletonRig rig, int frames = 6, float ppu = 110)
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
                var origin = new Vector2(f * w + w / 2f, a * h + h / 2f + 10);
                sheet.Fill(Shape.Rect(f * w + 10, origin.Y, f * w + w - 10, origin.Y + 1), Palette.Soil, 0, 0.4f);
                var toSheet = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(origin);
                // Dividing by frames - 1 puts the first sample at 0 and the last at the clip's
                // end: six frames over 1 second fall at 0, 0.2, 0.4, 0.6, 0.8 and 1. The Max keeps
                // a single frame from dividing by zero.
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

    /// <summary>
    /// A made-up level in the 720 × 1280 reference view (12.8 units tall), to judge the pictures together:
    /// sky, floor, a rope from a hook to the ember, lanterns, spikes, planks, a villager and a few buttons.
    /// </summary>
    public static PixelImage Showcase()
    {
        var r = new Raster(720, 1280);
        // World (0, 0) sits at the sheet's centre with y flipped: the hook at (0.2, 4.2) lands on
        // pixel (380, 220).
        var toPx = Matrix3x2.CreateScale(GameArt.PixelsPerUnit, -GameArt.PixelsPerUnit) * Matrix3x2.CreateTranslation(360, 640);
        // Puts the sprite's pivot at world (x, y), turned by radians. With w left at 0 the
        // sprite's own WorldSize is used and h is ignored.
        void Put(string name, float x, float y, float w = 0, float h = 0, float turn = 0)
        {
            if (!ArtLibrary.TryGetSprite(name, out var art)) return;
            var size = w > 0 ? new Vector2(w, h) : art.WorldSize;
            var img = art.Image;
            // Scales to world size with y flipped, shifts the pivot to the origin, turns, then
            // moves into place. The shift has to precede the rotation, or the sprite would swing
            // about its image corner. A size of 1.4 × 0.22 with pivot (0.5, 0.5) shifts by (-0.7,
            // 0.11).
            var m = Matrix3x2.CreateScale(size.X / img.Width, -size.Y / img.Height) *
                    Matrix3x2.CreateTranslation(-art.Pivot.X * size.X, (1 - art.Pivot.Y) * size.Y) *
                    Matrix3x2.CreateRotation(turn) * Matrix3x2.CreateTranslation(x, y) * toPx;
            r.DrawImage(img, m);
        }
        Put("background", 0, 0);
        Put("floor", 0, -6.2f, 7.2f, 0.4f);
        Put("spikes", -1.6f, -5.85f, 1.2f, 0.3f);
        // a rope that swings a little to the right
        Vector2 hook = new(0.2f, 4.2f), ember = new(0.9f, 1.4f);
        int links = 10;
        for (int i = 0; i < links; i++)
        {
            // The half step puts each link at the middle of its tenth of the rope. The rope is
            // about 2.89 long, so links sit 0.29 apart and, at 0.32 long, overlap slightly.
            var p = Vector2.Lerp(hook, ember, (i + 0.5f) / links);
            var d = ember - hook;
            // The link is taller than wide, so a rope hanging straight down (angle -π/2) needs no
            // turn; here the turn is about 0.25 radians.
            Put("rope_link", p.X, p.Y, 0.12f, 0.32f, MathF.Atan2(d.Y, d.X) + MathF.PI / 2);
        }
        Put("hook", hook.X, hook.Y, 0.3f, 0.3f);
        Put("ember_glow", ember.X, ember.Y);
        Put("ember", ember.X, ember.Y, 0.5f, 0.5f, 0.4f);
        Put("plank_spot", -1.3f, -0.8f, 1.4f, 0.22f);
        Put("plank", 1.6f, -2.2f, 1.4f, 0.22f, -0.2f);
        Put("drag_marker", 1.6f, -2.2f, 0.5f, 0.5f);
        Put("box", -2.4f, -5.7f, 0.6f, 0.6f);
        Put("lantern_glow", 2.2f, -5.5f, 1.6f, 1.6f);
        Put("lantern_lit", 2.2f, -5.5f, 0.8f, 1.0f);
        Put("lantern", 0.4f, -5.5f, 0.8f, 1.0f);
        if (ArtLibrary.TryGetRig("villager", out var rig))
        {
            var at = Matrix3x2.CreateTranslation(-0.9f, -6.0f + 0.7f) * toPx;
            foreach (var part in rig.Pose("idle", 0.4f, true))
                if (ArtLibrary.TryGetSprite(part.Sprite, out var art))
                    r.DrawImage(art.Image, KeyframedRig.ImageToSkeleton(part, art.Image.Width, art.Image.Height, art.Pivot) * at);
        }
        // Works in sheet pixels with y down, without toPx. Size sets the width, and a square
        // picture ends up centred on (x, y).
        void Ui(string name, float x, float y, float size)
        {
            if (!ArtLibrary.TryGetSprite(name, out var art)) return;
            var img = art.Image;
            r.DrawImage(img, Matrix3x2.CreateScale(size / img.Width) * Matrix3x2.CreateTranslation(x - size / 2, y - size / 2));
        }
        Ui("btn_back", 74, 74, 104);
        Ui("btn_hint", 526, 74, 104);
        Ui("btn_replay", 646, 74, 104);
        Ui("star", 300, 74, 64); Ui("star", 360, 74, 64); Ui("star_empty", 420, 74, 64);
        return r.ToImage();
    }

    /// <summary>The interface pieces together: a sliced panel with a level grid, sliced buttons, round buttons.</summary>
    public static PixelImage UiShowcase()
    {
        var r = new Raster(720, 1280);
        if (ArtLibrary.TryGetSprite("background", out var bg))
            r.DrawImage(bg.Image, Matrix3x2.CreateScale(720f / bg.Image.Width, 1280f / bg.Image.Height));
        Sliced(r, "panel", 60, 180, 600, 760);
        string[] tiles = { "tile_solved", "tile_solved", "tile_solved", "tile_solved", "tile_unlocked", "tile_locked", "tile_locked", "tile_locked", "tile_locked" };
        for (int i = 0; i < tiles.Length; i++)
            Picture(r, tiles[i], 140 + (i % 3) * 160, 280 + (i / 3) * 170, 140, 140);
        Sliced(r, "button", 200, 980, 320, 110);
        Sliced(r, "button", 110, 1120, 500, 96);
        string[] icons = { "btn_back", "btn_next", "btn_skip", "btn_sound_on", "btn_music_off" };
        for (int i = 0; i < icons.Length; i++) Picture(r, icons[i], 40 + i * 132, 40, 112, 112);
        Picture(r, "tick", 620, 850, 64, 64);
        Picture(r, "spark", 100, 880, 48, 48);
        Picture(r, "dust", 170, 880, 48, 48);
        Picture(r, "trail", 240, 888, 200, 32);
        return r.ToImage();
    }

    static void Picture(Raster r, string name, float x, float y, float w, float h)
    {
        if (!ArtLibrary.TryGetSprite(name, out var art)) return;
        var img = art.Image;
        r.DrawImage(img, Matrix3x2.CreateScale(w / img.Width, h / img.Height) * Matrix3x2.CreateTranslation(x, y));
    }

    /// <summary>Nine-slice drawing as the window draws sliced images: corners kept, edges and middle stretched.</summary>
    static void Sliced(Raster r, string name, float x, float y, float w, float h)
    {
        if (!ArtLibrary.TryGetSprite(name, out var art)) return;
        var img = art.Image;
        int b = art.SliceBorder;
        // Cut positions in the image and on the sheet. With a border of 20, an image 100 wide is
        // cut at 0, 20, 80, 100, and a 600-wide target at x 60 is cut at 60, 80, 640, 660. The
        // target has to be at least two borders wide and high, or the middle turns negative.
        float[] sx = { 0, b, img.Width - b, img.Width }, dx = { x, x + b, x + w - b, x + w };
        float[] sy = { 0, b, img.Height - b, img.Height }, dy = { y, y + b, y + h - b, y + h };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                // the piece's pixels, cut out, then placed
                int pw = (int)(sx[i + 1] - sx[i]), ph = (int)(sy[j + 1] - sy[j]);
                // A border of 0 makes the outer pieces empty. Skipping them avoids dividing by
                // zero in the scale below, and the middle piece then covers the whole target.
                if (pw <= 0 || ph <= 0) continue;
                var piece = new PixelImage(pw, ph, 4);
                for (int yy = 0; yy < ph; yy++)
                    Array.Copy(img.Pixels, (((int)sy[j] + yy) * img.Width + (int)sx[i]) * 4, piece.Pixels, yy * pw * 4, pw * 4);
                r.DrawImage(piece, Matrix3x2.CreateScale((dx[i + 1] - dx[i]) / pw, (dy[j + 1] - dy[j]) / ph) * Matrix3x2.CreateTranslation(dx[i], dy[j]), clampEdges: true);
            }
    }

    static void Backdrop(Raster r)
    {
        // Covers the whole raster, so it has to run before anything else is drawn.
        r.FillAll(Paint.Linear(0, 0, 0, r.Height, Palette.SkyMid, Palette.SkyLow));
    }
}
