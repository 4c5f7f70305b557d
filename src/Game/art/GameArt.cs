using System.Diagnostics;
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Art;

namespace Knotwick.Game;

/// <summary>
/// The game's pictures, all drawn by code: registers every sprite and skeleton rig with the art library.
/// Pictures are drawn the first time something shows them (or all at once by <see cref="DrawAll"/>).
/// One look throughout: colours from <see cref="Palette"/> only, soft dark outlines about 0.018 world units
/// (near 2 pixels in the reference view; interface pictures about 3 canvas pixels), light from the top left.
/// </summary>
public static class GameArt
{
    /// <summary>Pixels per world unit for large pictures (the reference view shows 12.8 units in 1280 pixels).</summary>
    public const float PixelsPerUnit = 100f;
    /// <summary>Small world pictures are drawn twice as fine, so they stay crisp on dense screens.</summary>
    public const float FinePixelsPerUnit = 200f;

    private static readonly List<SpriteArt> Registered = new();
    private static readonly List<string> RegisteredRigs = new();

    /// <summary>The sprite names this class registers, in a stable order.</summary>
    public static IReadOnlyList<string> SpriteNames { get { lock (Registered) return Registered.Select(s => s.Name).ToList(); } }
    public static IReadOnlyList<string> RigNames { get { lock (Registered) return RegisteredRigs.ToList(); } }

    /// <summary>Registers every sprite and rig (again replaces them with fresh, undrawn ones).</summary>
    public static void RegisterAll()
    {
        lock (Registered)
        {
            Registered.Clear();
            RegisteredRigs.Clear();
            WorldSprites.Register(Add);
            UiSprites.Register(Add);
            DeviceSprites.Register(Add);
            VillagerArt.Register(Add);
            // traps and the pinch-zoom sprout
            TrapSprites.Register(Add);
            // the tree level 1's rope hangs from
            BranchSprites.Register(Add);
            // the moving devices: thorn wheel, lift, hint path
            MovingDeviceSprites.Register(Add);
            // the service screens: video card, loading popup, rate prompt
            ServiceSprites.Register(Add);
            // the main menu and the level list
            ScreenSprites.Register(Add);
            // the cross-promotion panel's still
            CrossPromotionSprites.Register(Add);
            // marks of one meaning each: a bridge away, a switch's reveal, a closed thistle, the clockwork hook
            MarkSprites.Register(Add);
            // the woods above the village at night: their sky, ground and props
            WoodsSprites.Register(Add);
            // the river and its lantern festival (levels 61 to 80)
            RiverSprites.Register(Add);
            AddRig(VillagerRig.Name, new VillagerRig());
            AddRig(LampRig.Name, new LampRig());
            AddRig(HandRig.Name, new HandRig());
        }
    }

    private static void Add(SpriteArt art)
    {
        Registered.Add(art);
        ArtLibrary.AddSprite(art);
    }

    private static void AddRig(string name, SkeletonRig rig)
    {
        RegisteredRigs.Add(name);
        ArtLibrary.AddRig(name, rig);
    }

    /// <summary>A world sprite of <paramref name="worldW"/> × <paramref name="worldH"/> units drawn in a design box of dw × dh.</summary>
    internal static SpriteArt World(string name, float worldW, float worldH, float ppu, float dw, float dh, Action<Raster> draw, Vector2? pivot = null)
    {
        int pw = Math.Max(1, (int)MathF.Round(worldW * ppu)), ph = Math.Max(1, (int)MathF.Round(worldH * ppu));
        return new SpriteArt(name, () => DrawPicture(name, pw, ph, pw / dw, draw), new Vector2(worldW, worldH), pivot);
    }

    /// <summary>An interface picture of pw × ph pixels (design units are pixels), shown at <paramref name="size"/> canvas pixels by default.</summary>
    internal static SpriteArt Ui(string name, int pw, int ph, Vector2 size, Action<Raster> draw, int slice = 0) =>
        new(name, () => DrawPicture(name, pw, ph, 1f, draw), size, null, slice);

    private static PixelImage DrawPicture(string name, int pw, int ph, float scale, Action<Raster> draw)
    {
        var r = new Raster(pw, ph, scale);
        try
        {
            draw(r);
        }
        catch (Exception e)
        {
            // a broken picture shows as what was drawn so far; the game keeps running
            Log.Error($"art: drawing '{name}' failed: {e.Message}");
        }
        return r.ToImage();
    }

    /// <summary>Draws every registered picture now; returns how long that took.</summary>
    public static TimeSpan DrawAll()
    {
        if (Registered.Count == 0) RegisterAll();
        var sw = Stopwatch.StartNew();
        SpriteArt[] all;
        lock (Registered) all = Registered.ToArray();
        foreach (var s in all) _ = s.Image;
        return sw.Elapsed;
    }


    /// <summary>
    /// Writes every sprite as NAME.png into <paramref name="dir"/>, a contact sheet of them all
    /// ("contact_sheet.png", names in reading order in "contact_sheet.txt") and a sheet of the rigs' poses
    /// ("RIG_poses.png", one row per animation) and a made-up level with all of it ("showcase.png").
    /// </summary>
    public static void DumpAll(string dir)
    {
        if (Registered.Count == 0) RegisterAll();
        Directory.CreateDirectory(dir);
        SpriteArt[] all;
        lock (Registered) all = Registered.ToArray();
        foreach (var s in all) s.Image.SavePng(Path.Combine(dir, s.Name + ".png"));
        ArtSheets.ContactSheet(all, out var names).SavePng(Path.Combine(dir, "contact_sheet.png"));
        File.WriteAllLines(Path.Combine(dir, "contact_sheet.txt"), names);
        ArtSheets.Showcase().SavePng(Path.Combine(dir, "showcase.png"));
        ArtSheets.UiShowcase().SavePng(Path.Combine(dir, "ui_showcase.png"));
        foreach (var rig in RigNames)
            if (ArtLibrary.TryGetRig(rig, out var r))
                ArtSheets.RigSheet(r).SavePng(Path.Combine(dir, rig + "_poses.png"));
    }
}
