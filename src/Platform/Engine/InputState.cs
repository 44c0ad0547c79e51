using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>The keys the game and its controls listen to.</summary>
public enum Key
{
    None, W, A, S, D, Up, Down, Left, Right, Space, LeftShift, RightShift, Escape, Enter, C, R, P, M, N, F11, F12, Backspace, Tab,
    D1, D2, D3,
    // Keys a player may bind the driving controls to.
    B, E, F, G, H, I, J, K, L, O, Q, T, U, V, X, Y, Z, LeftControl, RightControl, D4, D5, D6, D7, D8, D9, D0,
    // Keys the route editor uses.
    Delete, Insert, PageUp, PageDown, Home, End, Minus, Equal, F2, F5, F6,
    Count,
}

public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight, Count }

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// One frame's input, filled at the start of every frame by the input source (the desktop's devices, or a test's
/// script) and read by everyone during the frame. Pointer positions are in window pixels.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _was = new bool[(int)Key.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padWas = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _swallowed = new bool[(int)Key.Count];
    private readonly bool[] _padSwallowed = new bool[(int)GamepadButton.Count];
    private bool _pointerDown, _pointerWas;
    private bool _secondaryDown, _secondaryWas;
    private float _scroll;
    private string _typed = "";

    // While a full-screen overlay owns the input, the game reads nothing pressed; the overlay itself and the UI's
    // modal canvas read the raw state below. A key the UI's focus used is swallowed: it reads as up until released.
    public bool IsKeyDown(Key k) => !Blocked && !_swallowed[(int)k] && _down[(int)k];
    public bool WasKeyPressed(Key k) => !Blocked && !_swallowed[(int)k] && _down[(int)k] && !_was[(int)k];
    public bool WasKeyReleased(Key k) => !Blocked && !_swallowed[(int)k] && !_down[(int)k] && _was[(int)k];

    public bool IsButtonDown(GamepadButton b) => !Blocked && !_padSwallowed[(int)b] && _padDown[(int)b];
    public bool WasButtonPressed(GamepadButton b) => !Blocked && !_padSwallowed[(int)b] && _padDown[(int)b] && !_padWas[(int)b];

    /// <summary>Whether a key went down this frame, whatever blocks or swallows it: for the UI's focus navigation.</summary>
    public bool RawKeyPressed(Key k) => _down[(int)k] && !_was[(int)k];
    public bool RawKeyDown(Key k) => _down[(int)k];
    public bool RawButtonPressed(GamepadButton b) => _padDown[(int)b] && !_padWas[(int)b];
    public bool RawButtonDown(GamepadButton b) => _padDown[(int)b];
    public float RawAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Whether any key or gamepad button went down this frame: the player is using the keys, not the mouse.</summary>
    public bool AnyRawKeyOrButtonPressed()
    {
        for (var i = 0; i < _down.Length; i++) if (_down[i] && !_was[i]) return true;
        for (var i = 0; i < _padDown.Length; i++) if (_padDown[i] && !_padWas[i]) return true;
        return false;
    }

    /// <summary>
    /// Hides a held key from everyone else until it is released: the UI used it (Enter pressed a focused button), so
    /// the same press must not also start the engine or pull the handbrake.
    /// </summary>
    public void Swallow(Key k) { if (_down[(int)k]) _swallowed[(int)k] = true; }
    public void Swallow(GamepadButton b) { if (_padDown[(int)b]) _padSwallowed[(int)b] = true; }
    public float Axis(GamepadAxis a) => Blocked ? 0f : _axes[(int)a];
    public bool GamepadConnected { get; private set; }

    public Vector2 Pointer { get; private set; }
    public bool PointerDown => !Blocked && _pointerDown;
    public bool PointerPressed => !Blocked && RawPointerPressed;
    public bool PointerReleased => !Blocked && RawPointerReleased;
    public float Scroll => Blocked ? 0f : _scroll;
    /// <summary>The right mouse button went down this frame.</summary>
    public bool SecondaryPressed => !Blocked && _secondaryDown && !_secondaryWas;
    public bool SecondaryDown => !Blocked && _secondaryDown;
    /// <summary>Text typed this frame, in order (letters, digits, punctuation and spaces; no control keys).</summary>
    public string Typed => Blocked ? "" : _typed;

    /// <summary>
    /// The device back key: Escape on the keyboard, Back on a gamepad. B and Start are left out: in a level B is the
    /// handbrake and Start confirms (the engine button, OK), and neither must pause the game.
    /// </summary>
    public bool BackPressed => !Blocked
        && ((_down[(int)Key.Escape] && !_was[(int)Key.Escape] && !_swallowed[(int)Key.Escape])
            || (_padDown[(int)GamepadButton.Back] && !_padWas[(int)GamepadButton.Back] && !_padSwallowed[(int)GamepadButton.Back]));

    /// <summary>The back key whether or not an overlay blocks the input: for the overlay itself.</summary>
    public bool RawBackPressed =>
        (_down[(int)Key.Escape] && !_was[(int)Key.Escape])
        || (_padDown[(int)GamepadButton.Back] && !_padWas[(int)GamepadButton.Back]);

    public bool RawPointerDown => _pointerDown;
    public bool RawPointerPressed => _pointerDown && !_pointerWas;
    public bool RawPointerReleased => !_pointerDown && _pointerWas;

    /// <summary>True when a full-screen overlay (a test ad) owns the input: the game sees nothing pressed.</summary>
    public bool Blocked { get; set; }

    /// <summary>Called by the input source once per frame; the previous frame's state becomes the "was" state.</summary>
    public void BeginFrame()
    {
        // A swallowed key stays hidden through the frame it is released in, and is read normally once it is up.
        for (var i = 0; i < _swallowed.Length; i++) if (!_down[i]) _swallowed[i] = false;
        for (var i = 0; i < _padSwallowed.Length; i++) if (!_padDown[i]) _padSwallowed[i] = false;
        Array.Copy(_down, _was, _down.Length);
        Array.Copy(_padDown, _padWas, _padDown.Length);
        _pointerWas = _pointerDown;
        _secondaryWas = _secondaryDown;
        _scroll = 0;
        _typed = "";
    }

    public void SetKey(Key k, bool down) => _down[(int)k] = down;
    public void SetButton(GamepadButton b, bool down) => _padDown[(int)b] = down;
    public void SetAxis(GamepadAxis a, float value) => _axes[(int)a] = Math.Clamp(value, -1f, 1f);
    public void SetGamepadConnected(bool connected) => GamepadConnected = connected;
    public void SetPointer(Vector2 position, bool down) { Pointer = position; _pointerDown = down; }
    public void SetScroll(float scroll) => _scroll = scroll;
    public void SetSecondary(bool down) => _secondaryDown = down;
    public void AddTyped(string text) => _typed += text;

    /// <summary>This frame's raw input, as the devices gave it, with the window size the pointer is measured in.</summary>
    public void Capture(out InputFrame frame, float screenWidth, float screenHeight)
    {
        frame = default;
        for (var i = 0; i < _down.Length && i < 64; i++) if (_down[i]) frame.Keys |= 1UL << i;
        for (var i = 0; i < _padDown.Length && i < 16; i++) if (_padDown[i]) frame.Buttons |= (ushort)(1 << i);
        for (var a = 0; a < _axes.Length; a++) frame.SetAxis((GamepadAxis)a, _axes[a]);
        frame.Pointer = Pointer;
        frame.PointerDown = _pointerDown;
        frame.GamepadConnected = GamepadConnected;
        frame.Scroll = _scroll;
        frame.ScreenWidth = (ushort)Math.Clamp(screenWidth, 0, ushort.MaxValue);
        frame.ScreenHeight = (ushort)Math.Clamp(screenHeight, 0, ushort.MaxValue);
    }

    /// <summary>Sets the raw input to a captured frame (a replay's input source calls it in place of the devices).</summary>
    public void Apply(in InputFrame frame)
    {
        for (var i = 0; i < _down.Length && i < 64; i++) _down[i] = (frame.Keys & (1UL << i)) != 0;
        for (var i = 0; i < _padDown.Length && i < 16; i++) _padDown[i] = (frame.Buttons & (1 << i)) != 0;
        for (var a = 0; a < _axes.Length; a++) _axes[a] = Math.Clamp(frame.Axis((GamepadAxis)a), -1f, 1f);
        Pointer = frame.Pointer;
        _pointerDown = frame.PointerDown;
        GamepadConnected = frame.GamepadConnected;
        _scroll = frame.Scroll;
    }

    /// <summary>Releases everything, for example when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_down);
        Array.Clear(_padDown);
        Array.Clear(_axes);
        _pointerDown = false;
        _secondaryDown = false;
    }
}

/// <summary>Fills the input state at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
