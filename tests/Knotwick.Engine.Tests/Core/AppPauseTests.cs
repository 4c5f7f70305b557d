/*
 * Checks how Scene.SetAppPaused tells components about a pause, and how CanvasScaler picks its
 * scale. Listeners note each value they are given, so the lists show who was told, how often and
 * in which order. Inactive entities and disabled components are left out, repeated values are not
 * passed on, and one failing listener does not stop the rest.
 */
using System.Numerics;
using Knotwick.Engine;

namespace Knotwick.Engine.Tests.Core;

public sealed class PauseListener : Component, IOnAppPause
{
    public readonly List<bool> heard = new();
    public void OnAppPause(bool paused) => heard.Add(paused);
}

public class AppPauseTests
{
    [Fact]
    public void Pause_and_resume_reach_the_active_listeners_once_per_change()
    {
        var s = new Scene();
        var on = s.CreateEntity("on").AddComponent<PauseListener>();
        var hidden = s.CreateEntity("hidden");
        // The listener is enabled itself but sits on an inactive entity, a different case from the
        // disabled component below.
        hidden.SetActive(false);
        var off = hidden.AddComponent<PauseListener>();
        var disabled = s.CreateEntity("disabled").AddComponent<PauseListener>();
        disabled.Enabled = false;

        s.SetAppPaused(true);
        s.SetAppPaused(true); // no change: no one is told again
        Assert.True(s.AppPaused);
        s.SetAppPaused(false);

        Assert.Equal(new[] { true, false }, on.heard);
        Assert.Empty(off.heard);
        Assert.Empty(disabled.heard);
        Assert.False(s.AppPaused);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_the_others_from_hearing()
    {
        var s = new Scene(new SceneOptions { Strict = false });
        // Created ahead of the good listener, so delivery in tree order meets the exception first.
        // If it escaped SetAppPaused, the test would end there.
        s.CreateEntity("bad").AddComponent<ThrowingListener>();
        var good = s.CreateEntity("good").AddComponent<PauseListener>();
        s.SetAppPaused(true);
        Assert.Equal(new[] { true }, good.heard);
    }

    private sealed class ThrowingListener : Component, IOnAppPause
    {
        public void OnAppPause(bool paused) => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1440, 2560, 2f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 1440, 2560, 1f)]
    public void A_scaler_in_constant_pixel_mode_keeps_a_unit_a_pixel(CanvasScaleMode mode, float w, float h, float expected)
    {
        var s = new Scene();
        var scaler = s.CreateEntity("ui").AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        scaler.uiScaleMode = mode;
        // Both sides give the same ratio, 1440 / 720 = 2 and 2560 / 1280 = 2, so the result does
        // not depend on how width and height are weighed.
        Assert.Equal(expected, scaler.ScaleFor(w, h), 4);
    }
}
