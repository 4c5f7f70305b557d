using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>One line of text on a dark band across the top of the window (--watch: why the last edit was not loaded).</summary>
internal static class ErrorBand
{
    private const int FontSize = 16, Pad = 6;

    private static (string line, int width, string text) _fitted = ("", 0, "");

    public static void Draw(string line)
    {
        int width = Raylib.GetScreenWidth();
        if (_fitted.line != line || _fitted.width != width) _fitted = (line, width, Fit(line, width));
        Raylib.DrawRectangle(0, 0, width, FontSize + 2 * Pad, new Color(40, 8, 16, 230));
        Raylib.DrawText(_fitted.text, Pad, Pad, FontSize, new Color(255, 200, 190, 255));
    }

    private static string Fit(string line, int width)
    {
        string text = line.Replace('\n', ' ');
        // the window library's own font, cut to the window's width
        if (Raylib.MeasureText(text, FontSize) > width - 2 * Pad)
        {
            while (text.Length > 1 && Raylib.MeasureText(text + "...", FontSize) > width - 2 * Pad) text = text[..^1];
            text += "...";
        }
        return text;
    }
}
