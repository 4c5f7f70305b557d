using Knotwick.Engine;
using Knotwick.Game;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The window's icon, the game's own (<see cref="AppIcon"/>) at the sizes a title bar, a task bar and a window
/// switcher ask for. It is drawn on a worker once the first frame is on the screen (so the start-up does not wait
/// for it) and handed to the window in the first frame after that which finds it done. On macOS a window has no
/// icon of its own (the bundle's is shown), so nothing is asked there.
/// </summary>
internal sealed unsafe class WindowIcon : IFrameHook
{
    public static readonly int[] Sizes = { 16, 32, 48, 64, 128 };

    private Task<PixelImage[]>? _drawing;
    private bool _set;

    public void AfterShow(WindowFrame frame)
    {
        if (frame.Number != 1 || OperatingSystem.IsMacOS()) return;
        _drawing = Task.Run(() => { StartupThreads.Lower(); return Sizes.Select(AppIcon.Draw).ToArray(); });
    }

    public void BeforeStep(WindowFrame frame)
    {
        if (_set || _drawing is not { IsCompleted: true } drawing) return;
        _set = true;
        Set(drawing);
    }

    /// <summary>Sets the icon on the open window; a picture that could not be drawn leaves the system's icon, with a line.</summary>
    private static void Set(Task<PixelImage[]> drawing)
    {
        PixelImage[] pictures;
        try { pictures = drawing.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            Log.Warn($"the window icon could not be drawn ({e.Message}); the window keeps the system's icon");
            return;
        }
        var kept = pictures.Where(p => p.Channels == 4).ToArray();
        if (kept.Length == 0) return;
        var handles = kept.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p.Pixels, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Raylib_cs.Image[kept.Length];
            for (int i = 0; i < kept.Length; i++)
                images[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = kept[i].Width,
                    Height = kept[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // the window library copies the pixels
            Raylib.SetWindowIcons(images, kept.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
