using Knotwick.Engine;

namespace Knotwick.Desktop;

/// <summary>
/// <c>--frames N</c>: the run ends after frame N; with <c>--screenshot</c> the window, and with <c>--check-target</c>
/// what the main camera sees drawn into a render target, are written as that frame is drawn.
/// </summary>
internal sealed class FrameLimit(long frames, string? screenshot, string? targetShot) : IFrameHook
{
    public void AfterStep(WindowFrame frame)
    {
        if (frame.Number < frames) return;
        frame.Last = true;
        if (screenshot is not null && !frame.WriteScreenshot(screenshot)) frame.Failed = true;
        if (targetShot is not null && !WriteTargetShot(frame, targetShot)) frame.Failed = true;
    }

    /// <summary>What the main camera sees, drawn into a render target of the game view's size and read back.</summary>
    private static bool WriteTargetShot(WindowFrame frame, string path)
    {
        var scene = frame.Scene;
        var renderer = frame.Renderer;
        var cam = scene.MainCamera;
        if (cam is null) { Log.Error("no main camera to draw into a target"); return false; }
        var target = new RenderTarget(scene.ScreenWidth, scene.ScreenHeight);
        var before = cam.targetTexture;
        try
        {
            cam.targetTexture = target;
            renderer.Render(cam);
            renderer.ActiveTarget = target;
            renderer.ReadPixels(new PixelRect(0, 0, target.Width, target.Height)).SavePng(path);
            Log.Info($"render target written to {path}");
            return true;
        }
        catch (Exception e) { Log.Error($"the render target could not be written to {path}: {e.Message}"); return false; }
        finally
        {
            cam.targetTexture = before;
            renderer.ActiveTarget = null;
            target.Release();
        }
    }
}
