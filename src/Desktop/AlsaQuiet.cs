using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// Keeps the ALSA library from printing its own diagnostics to the terminal (dozens of lines on a machine
/// without a sound card): the game says once, in its own log, that it runs silent.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            // the library stays loaded: the sound device opens it again and shares this handler
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set;
            setHandler(&Ignore);
        }
        catch (Exception)
        {
            // no ALSA here at all: nothing to quieten
        }
    }
}
