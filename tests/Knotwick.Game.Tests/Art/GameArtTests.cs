/*
 * Checks the game's drawn art: sprite shapes and density, the rasteriser's edges and gradients,
 * the rigs' animations, and the picture files written to disk. Tests that look art up call
 * GameArt.RegisterAll first and then go through ArtLibrary by name, as they must, so each can run
 * alone or in any order. The raster test and the rest-pose test build their objects directly and
 * need no registration. Corners and AssertSamePose turn rig poses into points and comparisons for
 * the animation tests.
 */
using System.Numerics;
using Knotwick.Engine;
using Knotwick.Game.Art;

namespace Knotwick.Game.Tests.Art;

public class GameArtTests
{
    private static readonly string[] NamesUsedByContent =
        { "rope_link", "hook", "ember", "lantern", "lantern_lit", "lantern_glow", "floor", "spikes", "plank", "plank_spot" };

    [Fact]
    public void EverySpriteDrawsAVisiblePictureOfItsDeclaredShapeWithoutErrors()
    {
        var errors = new List<string>();
        // Only error lines count; they are gathered here and checked once after the loop, so a
        // sprite that logs an error fails the test even if its picture passes.
        void Sink(LogLevel level, string line) { if (level == LogLevel.Error) errors.Add(line); }
        Log.AddSink(Sink, new Scene()); // what this test's own work says
        try
        {
            GameArt.RegisterAll();
            Assert.NotEmpty(GameArt.SpriteNames);
            // A name listed twice would make the two counts differ.
            Assert.Equal(GameArt.SpriteNames.Count, GameArt.SpriteNames.Distinct().Count());
            foreach (var name in GameArt.SpriteNames)
            {
                Assert.True(ArtLibrary.TryGetSprite(name, out var art), name);
                var img = art.Image;
                Assert.Equal(4, img.Channels);
                if (art.SliceBorder > 0)
                {
                    // The two borders must leave a middle to stretch: with a border of 10, a
                    // picture needs at least 21 pixels each way.
                    Assert.True(img.Width > 2 * art.SliceBorder && img.Height > 2 * art.SliceBorder, $"{name}: slices overlap");
                }
                else
                {
                    // the picture has the proportions of its default size (within a pixel of rounding)
                    float expectedH = img.Width * art.WorldSize.Y / art.WorldSize.X;
                    // A 200 pixel wide picture for a 2 by 1 world size should be 100 high, and 99
                    // to 101 passes.
                    Assert.True(MathF.Abs(expectedH - img.Height) <= 1f, $"{name}: {img.Width}x{img.Height} for {art.WorldSize}");
                }
                int seen = 0;
                // Pixels are four bytes each with alpha last, so starting at 3 and stepping by 4
                // visits alpha alone. Values up to 8 are too faint to count as seen.
                for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 8) seen++;
                // More than a fiftieth of the picture must show: a 100 by 50 sprite needs at least
                // 101 visible pixels.
                Assert.True(seen > img.Width * img.Height / 50, $"{name}: only {seen} visible pixels");
            }
            Assert.Empty(errors);
        }
        finally { Log.RemoveSink(Sink); }
    }

    [Fact]
    public void NamesTheContentUsesAreRegisteredAndWorldPicturesAreCrisp()
    {
        GameArt.RegisterAll();
        foreach (var name in NamesUsedByContent)
        {
            // Density is pixel width over world width; the allowance of 1 leaves room for a width
            // rounded to whole pixels.
            Assert.True(ArtLibrary.TryGetSprite(name, out var art), name);
            // at least the reference view's density, so nothing is blown up on screen
            Assert.True(art.Image.Width / art.WorldSize.X >= GameArt.PixelsPerUnit - 1, name);
        }
    }

    [Fact]
    public void RasterEdgesAreAntiAliasedAndGradientsRunBetweenTheirStops()
    {
        var r = new Raster(20, 20);
        // The gradient's stops at y 4 and 16 are the circle's top and bottom, since it is centred
        // on 10 with radius 6, so the shape shows the whole range from white to black.
        r.Fill(Shape.Circle(10, 10, 6), Paint.Linear(0, 4, 0, 16, Color.White, Color.Black));
        var img = r.ToImage();
        Assert.Equal(255, img.Pixels[(10 * 20 + 10) * 4 + 3]);        // inside: opaque
        Assert.Equal(0, img.Pixels[(0 * 20 + 0) * 4 + 3]);            // far outside: clear
        int partial = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] is > 0 and < 255) partial++;
        // The rim is about 2π × 6, or 38 pixels long, so a soft edge one pixel wide lands well
        // inside 20 to 80, while hard edges would give 0.
        Assert.InRange(partial, 20, 80);                               // a one-pixel soft rim, not a blur
        Assert.True(img.GetPixel(10, 5).R > img.GetPixel(10, 15).R);   // light at the top, dark at the bottom
        // straight alpha out: a half-covered white edge pixel is still white
        int ex = Enumerable.Range(0, 20).First(x => img.Pixels[(10 * 20 + x) * 4 + 3] > 0);
        // Row 10 lies about midway between the gradient's stops, where the colour is a middle
        // grey; that is why the limit is 0.4 and not close to 1.
        Assert.True(img.GetPixel(ex, 10).R > 0.4f);
    }

    [Fact]
    public void EveryRigAnimationPosesInsideItsBoundsLoopedAndHeld()
    {
        GameArt.RegisterAll();
        Assert.True(ArtLibrary.TryGetRig(VillagerRig.Name, out var rig));
        foreach (var anim in new[] { "idle", "scared", "happy", "win", "fall", "lose" }) Assert.Contains(anim, rig.Animations);
        Assert.True(ArtLibrary.TryGetRig(LampRig.Name, out var lamp));
        Assert.Equal(new[] { "on", "off" }, lamp.Animations);
        Assert.True(ArtLibrary.TryGetRig(HandRig.Name, out var hand));
        Assert.Contains("in", hand.Animations);
        foreach (var name in GameArt.RigNames)
        {
            Assert.True(ArtLibrary.TryGetRig(name, out var any), name);
            // The villager declares its own bounds; the other rigs must stay within 2 units of
            // their origin on both axes.
            var (min, max) = name == VillagerRig.Name ? VillagerRig.Bounds : (new Vector2(-2), new Vector2(2));
            // The rest pose sets the number of parts, and every animation must keep to it at every
            // moment.
            int count = any.Pose(null, 0, true).Count;
            foreach (var anim in any.Animations)
            {
                float d = any.Duration(anim);
                // This also guards the loop below, whose step is d / 37: a zero duration would
                // never move the time forward.
                Assert.True(d > 0, anim);
                // Times run from half a second before the start to half a second past the second
                // cycle, so negative times, the wrap and the held end are all posed.
                foreach (bool loop in new[] { true, false })
                    for (float t = -0.5f; t <= 2 * d + 0.5f; t += d / 37f)
                    {
                        var parts = any.Pose(anim, t, loop);
                        Assert.Equal(count, parts.Count);
                        foreach (var p in parts)
                        {
                            Assert.True(ArtLibrary.TryGetSprite(p.Sprite, out var art), p.Sprite);
                            foreach (var c in Corners(p, art.Pivot))
                                Assert.True(c.X >= min.X && c.Y >= min.Y && c.X <= max.X && c.Y <= max.Y, $"{name} {anim} at {t}: {p.Sprite} reaches {c}");
                        }
                    }
                // a held animation stays on its last pose; a looped one comes back to its first
                AssertSamePose(any.Pose(anim, d, false), any.Pose(anim, d + 3, false));
                // Two whole durations land exactly on the wrap, which must give the pose at time 0
                // and not the last one.
                AssertSamePose(any.Pose(anim, 0, true), any.Pose(anim, d * 2, true));
            }
        }
        // the idle pose moves (breathing) and the fall ends lying down
        Assert.NotEqual(rig.Pose("idle", 0, true)[^1].Local, rig.Pose("idle", 0.6f, true)[^1].Local);
        // At 5 seconds without looping, the head is looked up by prefix because its sprite name
        // varies with the face; the exact face is checked afterwards. Lying down means the head is
        // low and well off to one side.
        var lying = rig.Pose("lose", 5, false).First(p => p.Sprite.StartsWith("villager_head"));
        Assert.True(lying.Local.Translation.Y < 0.5f && MathF.Abs(lying.Local.Translation.X) > 0.6f);
        Assert.Equal("villager_head_sad", lying.Sprite);
    }

    [Fact]
    public void AnUnknownOrMissingAnimationShowsTheRestPose()
    {
        var rig = new VillagerRig();
        var rest = rig.Pose(null, 0, true);
        AssertSamePose(rest, rig.Pose("nope", 1.3f, true));
        AssertSamePose(rig.Pose("idle", 0, true), rig.Pose("idle", float.NaN, true)); // a broken clock shows the start
        Assert.Equal(0f, rig.Duration("nope"));
    }

    [Fact]
    public void DumpWritesEveryPictureAndTheSheets()
    {
        // With KNOTWICK_ART_DIR set, the pictures go to that folder and stay there for viewing;
        // otherwise a uniquely named temporary folder is used and deleted at the end.
        var dir = Environment.GetEnvironmentVariable("KNOTWICK_ART_DIR") ?? Path.Combine(Path.GetTempPath(), "knotwick-art-" + Guid.NewGuid().ToString("N"));
        GameArt.RegisterAll();
        GameArt.DumpAll(dir);
        foreach (var name in GameArt.SpriteNames) Assert.True(File.Exists(Path.Combine(dir, name + ".png")), name);
        Assert.True(new FileInfo(Path.Combine(dir, "contact_sheet.png")).Length > 1000);
        Assert.True(File.Exists(Path.Combine(dir, VillagerRig.Name + "_poses.png")));
        var png = File.ReadAllBytes(Path.Combine(dir, "ember.png"));
        // These are the first four bytes of the PNG signature: 137, then the letters P, N and G.
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
        if (Environment.GetEnvironmentVariable("KNOTWICK_ART_DIR") is null) Directory.Delete(dir, recursive: true);
    }

    private static IEnumerable<Vector2> Corners(RigPart p, Vector2 pivot)
    {
        // The pivot is a fraction of the size and sits at the part's local origin: a pivot of
        // (0.5, 0) on a 2 by 1 part gives x from -1 to 1 and y from 0 to 1. The part's matrix then
        // carries the corners into rig space.
        float x0 = -pivot.X * p.Size.X, x1 = (1 - pivot.X) * p.Size.X, y0 = -pivot.Y * p.Size.Y, y1 = (1 - pivot.Y) * p.Size.Y;
        foreach (var c in new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x0, y1), new Vector2(x1, y1) })
            yield return Vector2.Transform(c, p.Local);
    }

    /// <summary>
    /// Parts are compared index by index, so their order counts as well. Positions and the matrix's
    /// first row, which changes with a turn, may differ by less than 0.001 to absorb float error
    /// from wrapping the time.
    /// </summary>
    private static void AssertSamePose(IReadOnlyList<RigPart> a, IReadOnlyList<RigPart> b)
    {
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Sprite, b[i].Sprite);
            Assert.True(Vector2.Distance(a[i].Local.Translation, b[i].Local.Translation) < 1e-3f, $"{a[i].Sprite} moved");
            Assert.True(MathF.Abs(a[i].Local.M11 - b[i].Local.M11) < 1e-3f && MathF.Abs(a[i].Local.M12 - b[i].Local.M12) < 1e-3f, $"{a[i].Sprite} turned");
        }
    }
}
