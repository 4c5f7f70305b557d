using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// The left button's presses and releases as the X server reports them, each one, in order, read from a
/// connection of our own (raw input events on the root window, which every client may listen to). The window
/// library only keeps the button's state at each frame, so a press and release that both come between two frames
/// would be lost; these are not. Where there is no X server with the input extension (another platform, a
/// missing library) it says so once and reports nothing: the window library's own state is used alone.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr _display;
    private readonly int _opcode;

    private RawButtons(IntPtr display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>A listener on the X server of DISPLAY, or null (said in one line) when none can be had.</summary>
    public static RawButtons? TryOpen(Action<string> say) =>
        TryOpen(say, OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// The listener on <paramref name="display"/>. Windows and macOS have no X server: the window library's own button
    /// state is all there is, as on a Linux desktop without X (Wayland alone), and nothing needs saying about it.
    /// </summary>
    internal static RawButtons? TryOpen(Action<string> say, bool linux, string? display)
    {
        if (!linux || string.IsNullOrEmpty(display)) return null;
        try
        {
            var dpy = XOpenDisplay(display);
            if (dpy == IntPtr.Zero) { say("raw mouse buttons: cannot reach the X server; quick clicks may be missed"); return null; }
            if (XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(dpy);
                say("raw mouse buttons: the X server has no input extension; quick clicks may be missed");
                return null;
            }
            int major = 2, minor = 0;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                say("raw mouse buttons: the X input extension is older than 2.0; quick clicks may be missed");
                return null;
            }
            byte* bits = stackalloc byte[3];
            bits[0] = bits[1] = bits[2] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = bits };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &mask, 1);
            XFlush(dpy);
            return new RawButtons(dpy, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            say($"raw mouse buttons: {ex.Message}; quick clicks may be missed");
            return null;
        }
    }

    /// <summary>The left button's presses (true) and releases (false) since the last call, oldest first.</summary>
    public void Drain(List<bool> into)
    {
        if (_display == IntPtr.Zero) return;
        byte* ev = stackalloc byte[256]; // an XEvent is 192 bytes
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && ((XIRawEventHead*)cookie->data)->detail == LeftButton)
                    into.Add(cookie->evtype == XI_RawButtonPress);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    /// <summary>The leading fields of an XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type; public nuint serial; public int send_event; public IntPtr display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid;
        public int detail; public int flags;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, void* ev);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
