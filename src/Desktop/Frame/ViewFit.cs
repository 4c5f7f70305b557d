using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>The game's 9:16 view fitted into the window as it is now (it may have been resized), for drawing and for the game.</summary>
internal sealed class ViewFit : IFrameHook
{
    public void BeforeStep(WindowFrame frame)
    {
        var view = GameView.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        frame.View = view;
        frame.Renderer.View = view;
        frame.Scene.ScreenWidth = view.Width;
        frame.Scene.ScreenHeight = view.Height;
    }
}
