using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Hears the window's mouse-button events as they arrive, not only the button's state once a frame, so a click whose
/// press and release fall between two frames (a touchpad tap) still counts. It puts itself in front of raylib's own
/// handler inside its windowing layer and hands every event on to it. Where that layer cannot be reached, clicks are
/// read from the state alone, as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private static delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>> _set;
    private static delegate* unmanaged<IntPtr, int, int, int, void> _raylibHandler;
    private static PressQueue? _left;

    /// <summary>Starts hearing events for the window raylib opened; false (with the reason) when it cannot.</summary>
    public static bool TryInstall(PressQueue left, out string? why)
    {
        var set = NativeSymbols.Find("libraylib.so", "IsMouseButtonDown", "glfwSetMouseButtonCallback", out why);
        if (set == IntPtr.Zero) return false;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            why = "no window";
            return false;
        }
        _left = left;
        _set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)set;
        _raylibHandler = _set(window, &OnButton);
        return true;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Events arrive on the main thread while raylib polls the window, between two frames of the game.
        if (button == LeftButton) _left?.Record(action != 0);
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }
}
