using System.Runtime.InteropServices;
using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Hears the window's mouse-button events as they arrive, not only the button's state once a frame, so a click whose
/// press and release fall between two frames (a touchpad tap) still counts. It puts itself in front of raylib's own
/// handler inside its windowing layer and hands every event on to it. Where that layer cannot be reached, clicks are
/// read from the state alone, as before. One belongs to the input that installed it.
/// </summary>
internal sealed unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonHandler(IntPtr window, int button, int action, int mods);

    // The window library calls this through a pointer made from it, so it lives as long as this object does.
    private readonly ButtonHandler _onButton;
    private readonly PressQueue _left;
    private delegate* unmanaged<IntPtr, int, int, int, void> _raylibHandler;

    private MouseButtonEvents(PressQueue left)
    {
        _left = left;
        _onButton = OnButton;
    }

    /// <summary>Starts hearing events for the window raylib opened into <paramref name="left"/>; null (with the reason) when it cannot.</summary>
    public static MouseButtonEvents? TryInstall(PressQueue left, out string? why)
    {
        var set = NativeSymbols.Find("libraylib.so", "IsMouseButtonDown", "glfwSetMouseButtonCallback", out why);
        if (set == IntPtr.Zero) return null;
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            why = "no window";
            return null;
        }
        var events = new MouseButtonEvents(left);
        var setCallback = (delegate* unmanaged<IntPtr, IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>>)set;
        events._raylibHandler = setCallback(window, Marshal.GetFunctionPointerForDelegate(events._onButton));
        return events;
    }

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Events arrive on the main thread while raylib polls the window, between two frames of the game.
        if (button == LeftButton) _left.Record(action != 0);
        if (_raylibHandler != null) _raylibHandler(window, button, action, mods);
    }
}
