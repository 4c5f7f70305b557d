/*
 * Supplies the colours that the drawing code blends, so that separately drawn pictures agree in
 * tone and a change here reaches each use. The fields are filled once, when the type is first
 * initialised, by passing hex strings through one private helper; only the last comes straight
 * from the engine. Raster reaches for two of them itself, for outlines and drop shadows, while
 * RiverSprites imports the names with using static and hands them to fills, gradients and glows.
 * Nothing changes after initialisation, so raster rows running on several threads read the fields
 * without locks.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Art;

/// <summary>
/// Every colour the game's pictures use. Dusk blues and violets behind, warm amber and orange for embers and
/// lanterns, wood browns, cream rope, and one soft dark outline colour shared by everything.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Runs inside the field initialisers, so if FromHex throws on a string, the error surfaces as
    /// a TypeInitializationException at the first use of the class. Digits go in pairs, red first:
    /// #ffd45a is 255, 212, 90.
    /// </summary>
    static Color H(string hex) => Color.FromHex(hex);

    // sky, from the top of the screen to the horizon
    public static readonly Color SkyTop = H("#1d1a3f");
    /// <summary>
    /// Red climbs at each step down the sky, 29, 50, 91, 163, 240, so a gradient that keeps this
    /// order brightens steadily towards the horizon.
    /// </summary>
    public static readonly Color SkyHigh = H("#322a63");
    public static readonly Color SkyMid = H("#5b3f7c");
    public static readonly Color SkyLow = H("#a35c7e");
    public static readonly Color Horizon = H("#f0a477");
    public static readonly Color Star = H("#fff3d6");
    public static readonly Color Moon = H("#ffe9be");
    public static readonly Color HillFar = H("#4a3568");
    public static readonly Color HillNear = H("#2f2448");
    /// <summary>
    /// The river backdrop uses this for a window's halo, its pane and its streaks on the water,
    /// which keeps the three matched.
    /// </summary>
    public static readonly Color Window = H("#ffc766");

    // the soft outline and shadows
    public static readonly Color Outline = H("#2a1b2e");
    /// <summary>
    /// Raster.DropShadow takes no colour argument and paints with this one, so a change here alters
    /// each drop shadow.
    /// </summary>
    public static readonly Color Shadow = H("#1a0f1f");

    // light: ember and lanterns
    public static readonly Color EmberCore = H("#fff7d1");
    /// <summary>
    /// From EmberCore to EmberRim green falls 247, 212, 154, 72, 42, which cools near-white to dark
    /// red. A radial paint should list them in that order to look hot in the middle.
    /// </summary>
    public static readonly Color EmberHot = H("#ffd45a");
    public static readonly Color Ember = H("#ff9a2e");
    public static readonly Color EmberDeep = H("#d9481f");
    public static readonly Color EmberRim = H("#8f2a1a");
    /// <summary>
    /// Under using static a bare Glow is this colour, while r.Glow is the Raster method that fades
    /// a colour outward.
    /// </summary>
    public static readonly Color Glow = H("#ffb14a");
    /// <summary>
    /// Also the edge and rib colour of an unlit paper lantern.
    /// </summary>
    public static readonly Color GlassDark = H("#3c3552");
    public static readonly Color GlassDim = H("#5d5478");

    // materials
    public static readonly Color WoodLight = H("#c98b52");
    public static readonly Color Wood = H("#9c6236");
    /// <summary>
    /// Gradients run from the light tone through the plain one to the dark one. Swapping two of
    /// them would make the lit side of posts and planks look shaded.
    /// </summary>
    public static readonly Color WoodDark = H("#6b3d22");
    public static readonly Color WoodGrain = H("#7d4a2a");
    public static readonly Color Rope = H("#efdcae");
    public static readonly Color RopeShade = H("#c9a974");
    public static readonly Color RopeDark = H("#a78452");
    public static readonly Color Iron = H("#5a5670");
    public static readonly Color IronLight = H("#8d89a6");
    public static readonly Color IronDark = H("#38354a");
    public static readonly Color Brass = H("#e0a94a");
    public static readonly Color BrassDark = H("#a8712c");
    public static readonly Color Soil = H("#6e4632");
    public static readonly Color SoilDark = H("#4f3024");
    public static readonly Color Moss = H("#7d9a4b");
    public static readonly Color MossLight = H("#a6bf62");
    public static readonly Color Pebble = H("#8c6a55");

    // water and brambles
    public static readonly Color Water = H("#4f6fb0");
    public static readonly Color WaterDeep = H("#2c3470");
    public static readonly Color Foam = H("#cfe3f7");
    public static readonly Color Bramble = H("#4c6a3a");
    public static readonly Color BrambleDark = H("#2c3f26");
    public static readonly Color Thorn = H("#d8c9a0");

    // the villager
    public static readonly Color Skin = H("#f2c29b");
    public static readonly Color SkinShade = H("#d99d78");
    public static readonly Color Cheek = H("#ec8f80");
    public static readonly Color Hair = H("#6b3d2a");
    public static readonly Color Tunic = H("#3f7f8c");
    public static readonly Color TunicShade = H("#2f6370");
    public static readonly Color Scarf = H("#e0663f");
    public static readonly Color Trousers = H("#5c4a6e");
    public static readonly Color Boot = H("#4a2f26");
    /// <summary>
    /// Equal to Outline but a field of its own, so changing one leaves the other as it was.
    /// </summary>
    public static readonly Color Eye = H("#2a1b2e");
    public static readonly Color Tear = H("#9fd0f0");

    // the woods above the village at night: deep blue sky, layers of trees, stone, bark and moss
    public static readonly Color NightTop = H("#0b1128");
    public static readonly Color NightHigh = H("#16234b");
    public static readonly Color NightMid = H("#1f3a5c");
    public static readonly Color NightMist = H("#35566c");
    public static readonly Color Mist = H("#7d9bb0");
    public static readonly Color TreeFar = H("#213650");
    /// <summary>
    /// Trees darken as they come nearer. TreeFar lies close to NightMid, which lets the far layer
    /// sink into the sky.
    /// </summary>
    public static readonly Color TreeMid = H("#172a3f");
    public static readonly Color TreeNear = H("#0e1a28");
    public static readonly Color MoonHalo = H("#a9c6dc");
    public static readonly Color Firefly = H("#e9f5a0");
    public static readonly Color Bark = H("#6a4a36");
    public static readonly Color BarkLight = H("#8e6a4c");
    public static readonly Color BarkDark = H("#3d2a20");
    public static readonly Color Loam = H("#3e2c24");
    public static readonly Color LoamDark = H("#241a17");
    public static readonly Color Stone = H("#767b8f");
    public static readonly Color StoneLight = H("#a3a9bb");
    public static readonly Color StoneDark = H("#4b4f63");
    public static readonly Color MossDeep = H("#4f6e3a");
    public static readonly Color Lichen = H("#b9c98e");
    public static readonly Color Fern = H("#3f7150");
    public static readonly Color FernDark = H("#28503a");
    public static readonly Color Needle = H("#2f5a4a");
    public static readonly Color CapGlow = H("#ffd9a0");
    public static readonly Color Cap = H("#e08a5a");
    public static readonly Color CapDark = H("#a9553a");
    public static readonly Color Stem = H("#efe2c4");
    public static readonly Color Feather = H("#8a6a55");
    public static readonly Color FeatherDark = H("#5e4536");
    public static readonly Color FallenLeaf = H("#b8753e");

    // the river and its lantern festival: a clear blue night, stone banks, painted boats, paper lanterns
    public static readonly Color RiverSkyTop = H("#0c1530");
    /// <summary>
    /// The river backdrop sets the four sky colours at 0, 0.32, 0.6 and 0.74 of its height, with
    /// FestivalHaze following at 0.8.
    /// </summary>
    public static readonly Color RiverSkyHigh = H("#162650");
    public static readonly Color RiverSkyMid = H("#23406e");
    public static readonly Color RiverSkyLow = H("#3e5a85");
    public static readonly Color FestivalHaze = H("#d98a5e");
    public static readonly Color FarBank = H("#1f2d4f");
    /// <summary>
    /// Darker than FarBank, so the bridge painted in it stands out from the roofs beside it.
    /// </summary>
    public static readonly Color NearBank = H("#142038");
    public static readonly Color River = H("#2f6f8f");
    public static readonly Color RiverDeep = H("#173a5a");
    public static readonly Color RiverShine = H("#9fd6e0");
    public static readonly Color QuayStone = H("#8a8797");
    public static readonly Color QuayStoneLight = H("#b3afbd");
    public static readonly Color QuayStoneDark = H("#5a5768");
    public static readonly Color PaperRed = H("#e2553f");
    /// <summary>
    /// The river sprites cycle through red, rose and gold by index modulo three, so neighbours in a
    /// row differ.
    /// </summary>
    public static readonly Color PaperRose = H("#f08a7a");
    public static readonly Color PaperGold = H("#f7c05a");
    public static readonly Color PaperPale = H("#d9cdb8");
    public static readonly Color PaperDim = H("#8e8296");
    public static readonly Color BoatPaint = H("#3f8f86");
    public static readonly Color BoatPaintDark = H("#2b655f");
    public static readonly Color Reed = H("#5f8a55");
    public static readonly Color ReedDark = H("#3a5c3a");

    // interface
    public static readonly Color Cream = H("#fbedd0");
    public static readonly Color CreamShade = H("#ecd3a6");
    public static readonly Color Parchment = H("#f6e2bb");
    public static readonly Color Amber = H("#ffb347");
    public static readonly Color AmberLight = H("#ffd27a");
    public static readonly Color AmberDark = H("#d9792b");
    public static readonly Color Lip = H("#a8501f");
    public static readonly Color Ink = H("#4a2c2a");
    public static readonly Color Locked = H("#6f6587");
    public static readonly Color LockedLight = H("#8e85a6");
    public static readonly Color LockedDark = H("#4b4363");
    public static readonly Color Leaf = H("#6fbf5a");
    public static readonly Color LeafDark = H("#3f8a3a");
    public static readonly Color Berry = H("#d9534f");
    public static readonly Color StarGold = H("#ffd045");
    public static readonly Color StarDeep = H("#f29a1f");
    public static readonly Color Dust = H("#e8d6bb");
    public static readonly Color Spark = H("#fff1c2");
    /// <summary>
    /// The same neutral white that Raster.DrawImage falls back on as its tint. The river sprites
    /// lay it on at low opacity as a sheen.
    /// </summary>
    public static readonly Color White = Color.White;
}
