using System.Runtime.InteropServices;

namespace Knotwick.Desktop;

/// <summary>
/// The X input method a window opens reads the locale's whole table of compose sequences (for typing accented
/// letters through a compose key) before the window appears: about a tenth of the window's opening on Linux.
/// The game takes no typed text, only keys and the pointer, so while its window opens the input method is
/// pointed at an empty table, and the setting is taken back at once (nothing started later inherits it). A
/// table the user chose (XCOMPOSEFILE already set) is left alone.
/// </summary>
internal static class ComposeTable
{
    private const string Variable = "XCOMPOSEFILE";

    [DllImport("libc.so.6", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc.so.6", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [DllImport("libc.so.6", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv(string name);

    /// <summary>Runs <paramref name="openWindow"/> with the empty table in place (Linux; elsewhere it just runs it).</summary>
    public static void WithoutSequences(Action openWindow)
    {
        bool set = false;
        try
        {
            if (OperatingSystem.IsLinux() && GetEnv(Variable) == IntPtr.Zero)
                set = SetEnv(Variable, "/dev/null", 0) == 0;
        }
        catch (Exception) { /* no C library to ask: the window reads the table as usual */ }
        try { openWindow(); }
        finally
        {
            if (set)
                try { UnsetEnv(Variable); } catch (Exception) { /* set above, so this cannot fail to bind */ }
        }
    }
}
