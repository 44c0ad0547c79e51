using System.Globalization;
using System.Runtime.InteropServices;
using RivalRoads.Platform.Engine;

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
            // A server that many clients reach at once (a row of copies started together) turns some away for a moment:
            // it is asked again for a few seconds before the start gives up.
            var outcome = new Patience().Try(() =>
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) return false;
                _ = XCloseDisplay(display);
                return true;
            });
            if (outcome.Succeeded) return null;
            return string.Create(CultureInfo.InvariantCulture,
                $"cannot connect to the X display '{x11}': tried {outcome.Tries} times over {outcome.Spent.TotalSeconds:0.0} s. Is the X server running, and does it take more clients (it may be full)?");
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
