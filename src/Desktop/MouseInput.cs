using System.Numerics;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The mouse as the primary pointer: the left button's press, hold and release, at the pointer's position in
/// game-view pixels; the wheel counts only over the game view. Wrapped in <see cref="TouchEmulation"/> the wheel
/// becomes a two-finger pinch.
/// </summary>
internal sealed class MouseInput : IInputSource
{
    private readonly Func<GameView> _view;

    public MouseInput(Func<GameView> view) => _view = view;

    public InputState Sample(Scene scene)
    {
        var view = _view();
        var window = Raylib.GetMousePosition();
        var pos = view.FromWindow(window);
        float wheel = view.Contains(window) ? Raylib.GetMouseWheelMove() : 0f;
        return new InputState
        {
            Down = Raylib.IsMouseButtonPressed(MouseButton.Left),
            Held = Raylib.IsMouseButtonDown(MouseButton.Left),
            Up = Raylib.IsMouseButtonReleased(MouseButton.Left),
            Position = pos,
            Wheel = wheel,
            KeysPressed = KeyboardKeys.Pressed(),
        };
    }
}
