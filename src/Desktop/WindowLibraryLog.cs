using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Knotwick.Engine;
using Raylib_cs;

namespace Knotwick.Desktop;

/// <summary>
/// The window library's own messages (its warnings and errors: a missing sound device, a failed picture upload)
/// go through the game's log, so they reach knotwick.log as well as the terminal, which the library otherwise
/// writes to behind the log's back.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    public static void Route() => Raylib.SetTraceLogCallback(&Write);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level >= (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info,
                "window library: " + message);
        }
        catch (Exception)
        {
            // nothing may escape into the library's native frames; a message that cannot be read is lost
        }
    }
}
