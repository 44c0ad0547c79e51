using Raylib_cs;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Keeps F12 for the game's own screenshot. Left to itself the window library takes F12 for a capture of its own
/// (a numbered PNG, or with Ctrl a GIF recording, into the folder the game was started from, overwriting earlier ones
/// since its count starts again every run). So F12 never reaches the library: the game hears the key in front of the
/// library's own key handler and keeps it. Where that handler cannot be reached, F12 is held down for the library
/// every frame instead, so it never sees a fresh press; the game then takes its shot when the key is let go.
/// </summary>
internal static unsafe class ScreenshotKey
{
    private const int F12 = (int)KeyboardKey.F12;
    private const int Release = 0, Press = 1;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _raylibHandler;
    private static bool _hooked;
    private static bool _held;
    private static int _presses;

    /// <summary>Starts keeping F12 for the window raylib opened; false (with the reason) when it can only hold the key.</summary>
    public static bool Install(out string? why)
    {
        _presses = 0;
        _held = false;
        var set = Input.NativeSymbols.Find("libraylib.so", "IsKeyDown", "glfwSetKeyCallback", out why);
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (set == IntPtr.Zero || window == IntPtr.Zero)
        {
            why ??= "no window";
            _hooked = false;
            return false;
        }
        var setCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)set;
        _raylibHandler = setCallback(window, &OnKey);
        _hooked = true;
        return true;
    }

    /// <summary>True once for each press of F12 (with or without Ctrl, Shift or Alt) since the last call.</summary>
    public static bool TakePress()
    {
        if (!_hooked)
        {
            // Held down by the game since the last frame: reading up means the player has let it go since.
            return _held && !Raylib.IsKeyDown(KeyboardKey.F12);
        }
        if (_presses == 0) return false;
        _presses = 0;
        return true;
    }

    /// <summary>Call just before the frame ends, where raylib polls the window and looks for its capture key.</summary>
    public static void BeforeFrameEnds()
    {
        if (_hooked) return;
        _held = true;
        var hold = new AutomationEvent { Type = 2 }; // a key going down, for raylib's own state only
        hold.Params[0] = F12;
        Raylib.PlayAutomationEvent(hold);
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        // Events arrive on the main thread while raylib polls the window, between two frames of the game.
        if (key == F12)
        {
            if (action == Press) _presses++;
            return;
        }
        if (_raylibHandler != null) _raylibHandler(window, key, scancode, action, mods);
    }
}
