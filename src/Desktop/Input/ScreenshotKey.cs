using System.Runtime.InteropServices;
using Raylib_cs;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Keeps F12 for the game's own screenshot. Left to itself the window library takes F12 for a capture of its own
/// (a numbered PNG, or with Ctrl a GIF recording, into the folder the game was started from, overwriting earlier ones
/// since its count starts again every run). So F12 never reaches the library: the game hears the key in front of the
/// library's own key handler and keeps it. Where that handler cannot be reached, F12 is held down for the library
/// every frame instead, so it never sees a fresh press; the game then takes its shot when the key is let go.
/// One belongs to the window it was installed for.
/// </summary>
internal sealed unsafe class ScreenshotKey
{
    private const int F12 = (int)KeyboardKey.F12;
    private const int Press = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void KeyHandler(IntPtr window, int key, int scancode, int action, int mods);

    // The window library calls this through a pointer made from it, so it lives as long as this object does.
    private readonly KeyHandler _onKey;
    private delegate* unmanaged<IntPtr, int, int, int, int, void> _raylibHandler;
    private bool _hooked;
    private bool _held;
    private int _presses;

    private ScreenshotKey() => _onKey = OnKey;

    /// <summary>Starts keeping F12 for the window raylib opened; <paramref name="why"/> says why it can only hold the key.</summary>
    public static ScreenshotKey Install(out string? why)
    {
        var keeper = new ScreenshotKey();
        var set = NativeSymbols.Find("libraylib.so", "IsKeyDown", "glfwSetKeyCallback", out why);
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (set == IntPtr.Zero || window == IntPtr.Zero)
        {
            why ??= "no window";
            return keeper;
        }
        var setCallback = (delegate* unmanaged<IntPtr, IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>>)set;
        keeper._raylibHandler = setCallback(window, Marshal.GetFunctionPointerForDelegate(keeper._onKey));
        keeper._hooked = true;
        why = null;
        return keeper;
    }

    /// <summary>True when F12 is heard before the window library's own handler; false when it is held down for it instead.</summary>
    public bool Hooked => _hooked;

    /// <summary>True once for each press of F12 (with or without Ctrl, Shift or Alt) since the last call.</summary>
    public bool TakePress()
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
    public void BeforeFrameEnds()
    {
        if (_hooked) return;
        _held = true;
        var hold = new AutomationEvent { Type = 2 }; // a key going down, for raylib's own state only
        hold.Params[0] = F12;
        Raylib.PlayAutomationEvent(hold);
    }

    private void OnKey(IntPtr window, int key, int scancode, int action, int mods)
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
