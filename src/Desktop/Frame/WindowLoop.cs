using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The window's frame loop: each frame, the hooks before it, the game's frame drawn, the hooks after it, and the
/// frame shown; until the window is closed, the game asks to quit or a hook says the frame was the last.
/// </summary>
internal static class WindowLoop
{
    private static readonly Color Letterbox = new(13, 10, 24, 255);

    /// <param name="pacer">Keeps the frames to their rate (none: as fast as they come).</param>
    public static void Run(WindowFrame frame, IReadOnlyList<IFrameHook> hooks, FramePacer? pacer)
    {
        var scene = frame.Scene;
        while (!Raylib.WindowShouldClose() && !scene.QuitRequested)
        {
            frame.Number++;
            for (int i = 0; i < hooks.Count; i++) hooks[i].BeforeStep(frame);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Letterbox);
            scene.Step();
            for (int i = 0; i < hooks.Count; i++) hooks[i].AfterStep(frame);
            Raylib.EndDrawing();
            pacer?.Wait();
            for (int i = 0; i < hooks.Count; i++) hooks[i].AfterShow(frame);
            if (frame.Last) break;
        }
        for (int i = 0; i < hooks.Count; i++) hooks[i].Finish(frame);
    }
}
