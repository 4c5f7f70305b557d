/*
 * Checks the frame-rate meter through the labels that ImmediateGui collects from a scene, with no
 * window. Meter() builds a scene and instantiates the meter from its content path; a test then
 * steps frames of a chosen length and reads the label's size, text or colour. The shown state is
 * kept in Prefs, so Toggle is static and needs no meter.
 */
using Knotwick.Engine;

namespace Knotwick.Game.Tests.Services;

public sealed class FPSDisplayTests
{
    private static (Scene scene, FPSDisplay meter) Meter(int height)
    {
        var scene = new Scene(new SceneOptions { ScreenWidth = height * 9 / 16, ScreenHeight = height });
        var meter = new ContentLoader().Instantiate(GameSetup.FpsDisplayPath, scene.Root).GetComponent<FPSDisplay>()!;
        return (scene, meter);
    }

    /// <summary>
    /// The size is height * 2 / 100 with the fraction dropped: 1280 gives 25.6 and so 25, and 49
    /// gives 0.98 and so 0.
    /// </summary>
    [Theory]
    [InlineData(1280, 25)]
    [InlineData(1920, 38)]
    [InlineData(960, 19)]
    [InlineData(49, 0)]
    public void The_label_is_two_percent_of_the_screen_high_in_whole_pixels(int height, int size)
    {
        var (scene, _) = Meter(height);
        scene.Step(1f / 60f);
        var label = Assert.Single(ImmediateGui.Collect(scene).Labels);
        Assert.Equal((0f, 0f, (float)scene.ScreenWidth, (float)size, (float)size), (label.X, label.Y, label.Width, label.Height, label.Style.FontSize));
        Assert.Equal(TextAnchor.UpperLeft, label.Style.Alignment);
    }

    [Fact]
    public void A_steady_60_fps_settles_at_its_text_and_a_step_is_65_percent_covered_after_10_frames()
    {
        var (scene, meter) = Meter(1280);
        // Enough frames for the smoothed time to settle, whatever value it started from.
        for (int i = 0; i < 400; i++) scene.Step(1f / 60f);
        Assert.Equal("16.7 ms (60 fps)", ImmediateGui.Collect(scene).Labels[0].Text);
        Assert.Equal(60, scene.TargetFrameRate);
        Assert.True(meter.Entity.SurvivesScreenChanges);

        float before = meter.deltaTime;
        for (int i = 0; i < 10; i++) scene.Step(1f / 30f);
        float covered = (meter.deltaTime - before) / (1f / 30f - before);
        // Each frame closes a tenth of the remaining gap, so after 10 frames 0.9^10 = 0.349 is
        // left and 0.651 is covered.
        Assert.Equal(1 - MathF.Pow(0.9f, 10), covered, 3);
        Assert.InRange(covered, 0.64f, 0.66f);
    }

    [Fact]
    public void The_meter_is_unseen_until_the_setting_shows_it_and_the_toggle_is_saved()
    {
        var (scene, _) = Meter(1280);
        scene.Step(1f / 60f);
        // A hidden meter still emits its label, only with alpha 0.
        Assert.Equal(0f, ImmediateGui.Collect(scene).Labels[0].Style.Color.A);
        FPSDisplay.Toggle();
        Assert.Equal(1, Prefs.GetInt(FPSDisplay.ShowKey));
        Assert.Equal(FPSDisplay.ShownColor, ImmediateGui.Collect(scene).Labels[0].Style.Color);
        FPSDisplay.Toggle();
        Assert.Equal(0f, ImmediateGui.Collect(scene).Labels[0].Style.Color.A);
    }
}
