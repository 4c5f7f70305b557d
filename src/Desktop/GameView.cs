using System.Numerics;

namespace Knotwick.Desktop;

/// <summary>
/// Where the game sits in the window: the largest 9:16 rectangle that fits, centred, with bars on the
/// other sides. Positions of the game view are pixels from its top-left corner.
/// </summary>
public readonly record struct GameView(int X, int Y, int Width, int Height)
{
    public const int ReferenceWidth = 720, ReferenceHeight = 1280;
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w = windowWidth, h = (int)MathF.Round(w * (float)ReferenceHeight / ReferenceWidth);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * (float)ReferenceWidth / ReferenceHeight));
        }
        return new GameView((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public Vector2 FromWindow(Vector2 window) => window - new Vector2(X, Y);
    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
