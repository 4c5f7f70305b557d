using Knotwick.Game;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>The window's own keys: F11 fullscreen and back, F3 the frame-rate meter.</summary>
internal sealed class WindowKeys : IFrameHook
{
    public void BeforeStep(WindowFrame frame)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) FPSDisplay.Toggle();
    }
}
