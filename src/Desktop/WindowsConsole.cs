using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// On Windows the player's build is a windowed program, which the system starts without a console, so what it
/// prints (--version, --help, --check-levels) would go nowhere when it is started from a command prompt. There it
/// borrows the prompt's console; output sent to a file or a pipe is left as it is.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutput = -11, AttachParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutput) == IntPtr.Zero) AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no console to borrow */ }
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
