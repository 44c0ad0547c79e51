using System.Runtime.InteropServices;

namespace RivalRoads.Desktop;

/// <summary>
/// On Windows the game is a windowed program, so it has no console of its own. Started from a command prompt it
/// borrows the prompt's, so that --help, --version, a bad option and the log still show there; double-clicked, there
/// is no console to borrow and nothing changes.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { _ = AttachConsole(ParentProcess); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
