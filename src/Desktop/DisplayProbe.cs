using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// Whether a window can be opened here, asked before the window library is (which, finding no display, goes on to
/// crash). On Linux and the other Unix systems the window is an X11 one: DISPLAY must name an X server that answers
/// (a Wayland desktop gives one through XWayland). Elsewhere the system's own windows need nothing.
/// </summary>
internal static class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Null when a window can be opened; else the one line that says why not.</summary>
    public static string? WhyNoWindow()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? Program.NoDisplayLine
                : "no display: WAYLAND_DISPLAY is set but DISPLAY is not, and the game's window is an X11 one (a Wayland desktop gives a DISPLAY through XWayland); set DISPLAY, or run under xvfb-run";
        display = Knotwick.Engine.LogText.Clean(display, 80);
        if (!NativeLibrary.TryLoad(X11, out var lib))
            return $"cannot open a window on DISPLAY {display}: the X11 library {X11} is not installed";
        // left loaded: the window library loads it next
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return $"cannot open a window on DISPLAY {display}: {X11} lacks XOpenDisplay";
        return Opens(open, close) ? null
            : $"cannot open a window on DISPLAY {display}: no X server answers there (or it refused this user); set DISPLAY to a running one, or run under xvfb-run";
    }

    private static unsafe bool Opens(IntPtr open, IntPtr close)
    {
        var x = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero); // the display DISPLAY names
        if (x == IntPtr.Zero) return false;
        ((delegate* unmanaged<IntPtr, int>)close)(x);
        return true;
    }
}
