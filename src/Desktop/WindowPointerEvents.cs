using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The left button's presses and releases and the cursor's moves over the window, each as the window library hears
/// it, in the order it hears them, each with the pointer's position at that moment. Its own button and cursor
/// callbacks run in event order as it reads the window's events; ours are set in front of them (and pass every
/// call on, so the library's own state is kept as before). A press is where the last move before it put the
/// pointer: a tool that moves and presses between two frames presses where it moved.
/// <para>
/// The window library is built into the game's native library without exporting these functions: they are found
/// by name in that library's symbol table (<see cref="NativeSymbols"/>). Where that cannot be done it says so once
/// and hears nothing, and the mouse falls back on the library's state once a frame.
/// </para>
/// </summary>
internal sealed unsafe class WindowPointerEvents : IHeardPointer, IDisposable
{
    /// <summary>One thing heard: a move (neither press nor release) or a button edge, at a window position.</summary>
    public readonly record struct Heard(HeardKind Kind, Vector2 At);

    public enum HeardKind { Move, Press, Release }

    private const int LeftButton = 0, Press = 1, Release = 0;

    /// <summary>The window library's functions we use, found once for the process (they are where the library is loaded).</summary>
    private sealed class Functions(Dictionary<string, nint> fns)
    {
        public readonly delegate* unmanaged[Cdecl]<nint, nint, nint> SetButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)fns["glfwSetMouseButtonCallback"];
        public readonly delegate* unmanaged[Cdecl]<nint, nint, nint> SetCursor = (delegate* unmanaged[Cdecl]<nint, nint, nint>)fns["glfwSetCursorPosCallback"];
        public readonly delegate* unmanaged[Cdecl]<nint, double*, double*, void> GetCursor = (delegate* unmanaged[Cdecl]<nint, double*, double*, void>)fns["glfwGetCursorPos"];
        public readonly delegate* unmanaged[Cdecl]<nint, nint, void> SetUser = (delegate* unmanaged[Cdecl]<nint, nint, void>)fns["glfwSetWindowUserPointer"];
        public readonly delegate* unmanaged[Cdecl]<nint, nint> GetUser = (delegate* unmanaged[Cdecl]<nint, nint>)fns["glfwGetWindowUserPointer"];

        public static readonly string[] Names =
            ["glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwGetCursorPos", "glfwSetWindowUserPointer", "glfwGetWindowUserPointer"];
    }

    private static readonly Lazy<(Functions? fns, string? why)> Found = new(Find);

    private static (Functions?, string?) Find()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var exported))
            return (null, "the window library cannot be reached");
        var fns = NativeSymbols.Find("GetWindowHandle", exported, Functions.Names, out var why);
        return fns is null ? (null, why) : (new Functions(fns), null);
    }

    private readonly Functions _fns;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _libraryButton;
    private readonly delegate* unmanaged[Cdecl]<nint, double, double, void> _libraryCursor;
    private GCHandle _self;
    private readonly List<Heard> _heard = new();
    private Vector2 _at;

    /// <summary>Where the last move heard put the pointer (window pixels).</summary>
    public Vector2 Position => _at;

    private WindowPointerEvents(Functions fns, nint window)
    {
        _fns = fns;
        _window = window;
        double x, y;
        fns.GetCursor(window, &x, &y);
        _at = new Vector2((float)x, (float)y);
        // the window's own pointer leads the callbacks back to us (the library keeps nothing of its own there)
        _self = GCHandle.Alloc(this);
        fns.SetUser(window, GCHandle.ToIntPtr(_self));
        _libraryButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)fns.SetButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _libraryCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)fns.SetCursor(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
    }

    /// <summary>Hooks the open window's callbacks; null (said once through <paramref name="say"/>) where it cannot.</summary>
    public static WindowPointerEvents? TryHook(Action<string> say)
    {
        const string Fallback = "; a press is taken where the pointer was at the frame before";
        try
        {
            var (fns, why) = Found.Value;
            if (fns is null) { say($"pointer: the window's input callbacks cannot be reached ({why}){Fallback}"); return null; }
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) { say("pointer: there is no window" + Fallback); return null; }
            if (fns.GetUser(window) != 0) { say("pointer: the window's own pointer is taken" + Fallback); return null; }
            return new WindowPointerEvents(fns, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            say($"pointer: {e.Message}{Fallback}");
            return null;
        }
    }

    /// <summary>What was heard since the last call, oldest first.</summary>
    public void Drain(List<Heard> into)
    {
        into.AddRange(_heard);
        _heard.Clear();
    }

    private static WindowPointerEvents? Of(nint window)
    {
        var fns = Found.Value.fns;
        if (fns is null) return null;
        var user = fns.GetUser(window);
        return user == 0 ? null : GCHandle.FromIntPtr(user).Target as WindowPointerEvents;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var self = Of(window);
        if (self is null) return;
        if (self._libraryButton != null) self._libraryButton(window, button, action, mods);
        if (button != LeftButton || action is not (Press or Release)) return;
        self._heard.Add(new Heard(action == Press ? HeardKind.Press : HeardKind.Release, self._at));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        var self = Of(window);
        if (self is null) return;
        if (self._libraryCursor != null) self._libraryCursor(window, x, y);
        self._at = new Vector2((float)x, (float)y);
        self._heard.Add(new Heard(HeardKind.Move, self._at));
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        if (!Raylib.IsWindowReady()) { _self.Free(); return; } // the window went first, and its callbacks with it
        _fns.SetButton(_window, (nint)_libraryButton);
        _fns.SetCursor(_window, (nint)_libraryCursor);
        _fns.SetUser(_window, 0);
        _self.Free();
    }
}
