using System.Runtime.InteropServices;

namespace RivalRoads.Desktop;

/// <summary>
/// Checks for a display before raylib is asked for a window: raylib crashes in native code when there is none, which
/// no handler can catch, so the game has to find out first and say so.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? Problem()
    {
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(x11) && string.IsNullOrWhiteSpace(wayland))
            return "no display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run the game in a desktop session, or under xvfb-run.";
        if (string.IsNullOrWhiteSpace(x11)) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"cannot connect to the X display '{x11}'. Is the X server running?";
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11) is missing; install it to open a window.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
