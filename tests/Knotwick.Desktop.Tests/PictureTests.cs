using System.Numerics;

namespace Knotwick.Desktop.Tests;

/// <summary>How pictures are prepared and cut before they reach the GPU.</summary>
public sealed class PictureTests
{
    [Fact]
    public void Nine_slice_keeps_corners_and_stretches_the_middle()
    {
        // a 120-pixel picture with 40-pixel borders over a 300 × 100 rectangle
        var cells = NineSlice.Cells(Vector2.Zero, new Vector2(300, 100), 120, 120, 40).ToList();
        Assert.Equal(9, cells.Count);
        var bottomLeft = cells[0];
        Assert.Equal((new Vector2(0, 0), new Vector2(40, 40)), (bottomLeft.Min, bottomLeft.Max));
        Assert.Equal((0f, 1f - 1f / 3, 1f / 3, 1f), (bottomLeft.U0, bottomLeft.V0, bottomLeft.U1, bottomLeft.V1));
        var middle = cells[4];
        Assert.Equal((new Vector2(40, 40), new Vector2(260, 60)), (middle.Min, middle.Max));
        var topRight = cells[8];
        Assert.Equal((0f, 1f / 3), (topRight.V0, topRight.V1)); // top rows of the picture at the top
    }

    [Fact]
    public void Nine_slice_shrinks_borders_in_a_small_rectangle()
    {
        // 60 high with 40-pixel borders: the borders meet in the middle and the middle row vanishes
        var cells = NineSlice.Cells(Vector2.Zero, new Vector2(200, 60), 120, 120, 40).ToList();
        Assert.Equal(6, cells.Count);
        Assert.All(cells, c => Assert.True(c.Max.Y - c.Min.Y == 30));
    }

    [Fact]
    public void Preserved_aspect_fits_inside_and_centres()
    {
        var (a, b) = RaylibRenderer.FitAspect(Vector2.Zero, new Vector2(200, 100), 1f);
        Assert.Equal((new Vector2(50, 0), new Vector2(150, 100)), (a, b));
        (a, b) = RaylibRenderer.FitAspect(new Vector2(-50, -100), new Vector2(50, 100), 2f);
        Assert.Equal((new Vector2(-50, -25), new Vector2(50, 25)), (a, b));
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_their_neighbours()
    {
        // 4 × 1: one opaque orange pixel, then transparent black
        var rgba = new byte[] { 250, 150, 40, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        AlphaBleed.Apply(rgba, 4, 1);
        for (int i = 1; i < 4; i++)
        {
            Assert.Equal(new byte[] { 250, 150, 40, 0 }, rgba[(i * 4)..(i * 4 + 4)]); // colour spread, alpha kept
        }
        var clear = new byte[16];
        AlphaBleed.Apply(clear, 2, 2); // nothing visible: left alone
        Assert.All(clear, b => Assert.Equal(0, b));
    }

    [Fact]
    public void Mip_levels_halve_down_to_one_pixel_and_ignore_transparent_colour()
    {
        // 4 × 2 grey-alpha: left half white opaque, right half black transparent
        var px = new byte[] { 255, 255, 255, 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0, 0 }; // rows: white white clear clear
        var all = MipChain.Build(px, 4, 2, 2, out int levels);
        Assert.Equal(3, levels); // 4×2, 2×1, 1×1
        Assert.Equal(16 + 4 + 2, all.Length);
        Assert.Equal(new byte[] { 255, 255, 0, 0 }, all[16..20]);
        Assert.Equal(255, all[20]);   // the last level is white, not grey
        Assert.Equal(128, all[21]);   // half covered
    }

    [Fact]
    public void Particle_bursts_are_the_same_every_time_and_fade_out()
    {
        var a = new List<ParticleState>();
        var b = new List<ParticleState>();
        Particles.Simulate("sparks", 42, 0.1f, 0.6f, a);
        Particles.Simulate("sparks", 42, 0.1f, 0.6f, b);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Particles.Simulate("sparks", 42, 0.6f, 0.6f, a);
        Assert.Empty(a); // over
        Particles.Simulate("no-such-preset", 1, 0.1f, 0.6f, a);
        Assert.NotEmpty(a); // an unknown preset bursts like sparks
        Particles.Simulate("dust", 1, 0.55f, 0.6f, a);
        Assert.All(a, p => Assert.InRange(p.Alpha, 0f, 0.2f));
    }

    [Fact]
    public void Sound_samples_become_16_bit_with_clipping() =>
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32768 }, AudioOutput.ToPcm(new[] { 0f, 1f, -1f, 3f, -3f }));
}
