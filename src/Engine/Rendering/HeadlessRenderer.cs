namespace Knotwick.Engine;

/// <summary>
/// The renderer of headless runs: a camera "draws" by filling its target with its background colour, so the
/// capture sequence (target, render, read, encode, write) runs end to end in tests. Counts the renders.
/// </summary>
public sealed class HeadlessRenderer : IRenderBackend
{
    private readonly Scene _scene;

    public HeadlessRenderer(Scene scene) => _scene = scene;

    public RenderTarget? ActiveTarget { get; set; }
    public int RenderCount { get; private set; }

    public void Render(Camera camera)
    {
        var t = camera.targetTexture;
        if (t is null || t.Released) return;
        RenderCount++;
        var img = new PixelImage(t.Width, t.Height, 4);
        if (camera.clearFlags == CameraClear.SolidColor) img.Fill(camera.background);
        t.HeadlessPixels = img.Pixels;
    }

    public PixelImage ReadPixels(PixelRect rect, bool withAlpha = false)
    {
        int ch = withAlpha ? 4 : 3;
        var img = new PixelImage(rect.Width, rect.Height, ch);
        var t = ActiveTarget;
        int sw = t?.Width ?? _scene.ScreenWidth, sh = t?.Height ?? _scene.ScreenHeight;
        var src = t?.HeadlessPixels;
        if (src is null) return img;
        for (int y = 0; y < rect.Height; y++)
        for (int x = 0; x < rect.Width; x++)
        {
            int sx = rect.X + x, sy = rect.Y + y;
            if (sx < 0 || sy < 0 || sx >= sw || sy >= sh) continue;
            int si = (sy * sw + sx) * 4, di = (y * rect.Width + x) * ch;
            for (int k = 0; k < ch; k++) img.Pixels[di + k] = src[si + k];
        }
        return img;
    }
}
