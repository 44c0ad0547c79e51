using Raylib_cs;
using RivalRoads.Platform.Engine;
using GamepadAxis = RivalRoads.Platform.Engine.GamepadAxis;
using GamepadButton = RivalRoads.Platform.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace RivalRoads.Desktop.Input;

/// <summary>
/// Fills each frame's input from the keyboard, the mouse and the first gamepad. While the window does not have the
/// focus everything reads as released, so a key held while switching away does not stay down for the game. Every
/// press and release between two frames counts: keys pressed and let go within a frame read as down for that frame,
/// and the left button's events are queued as they arrive (see <see cref="MouseButtonEvents"/>).
/// </summary>
internal sealed class DesktopInput(Log log) : IInputSource
{
    private const int Pad = 0;
    /// <summary>Stick travel ignored around the centre: worn sticks rest a little off zero.</summary>
    private const float StickDeadZone = 0.15f;
    private const float TriggerDeadZone = 0.05f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Space, KeyboardKey.Space), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.C, KeyboardKey.C), (Key.R, KeyboardKey.R),
        (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.D1, KeyboardKey.One), (Key.D2, KeyboardKey.Two), (Key.D3, KeyboardKey.Three),
        (Key.B, KeyboardKey.B), (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.O, KeyboardKey.O),
        (Key.Q, KeyboardKey.Q), (Key.T, KeyboardKey.T), (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.D4, KeyboardKey.Four), (Key.D5, KeyboardKey.Five), (Key.D6, KeyboardKey.Six), (Key.D7, KeyboardKey.Seven),
        (Key.D8, KeyboardKey.Eight), (Key.D9, KeyboardKey.Nine), (Key.D0, KeyboardKey.Zero),
        (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
        (Key.F2, KeyboardKey.F2), (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6),
    ];

    private static readonly (GamepadButton Button, RlButton Raylib)[] Buttons =
    [
        (GamepadButton.A, RlButton.RightFaceDown), (GamepadButton.B, RlButton.RightFaceRight),
        (GamepadButton.X, RlButton.RightFaceLeft), (GamepadButton.Y, RlButton.RightFaceUp),
        (GamepadButton.LeftBumper, RlButton.LeftTrigger1), (GamepadButton.RightBumper, RlButton.RightTrigger1),
        (GamepadButton.Start, RlButton.MiddleRight), (GamepadButton.Back, RlButton.MiddleLeft),
        (GamepadButton.DpadUp, RlButton.LeftFaceUp), (GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RlButton.LeftFaceLeft), (GamepadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    private readonly PressQueue _leftClicks = new();
    private readonly bool[] _tapped = new bool[(int)Key.Count];
    private bool _hooked;
    // Held so the window library's pointer to its handler stays good while the game runs.
    private MouseButtonEvents? _mouseEvents;

    public void Poll(InputState state)
    {
        if (!_hooked)
        {
            _hooked = true;
            _mouseEvents = MouseButtonEvents.TryInstall(_leftClicks, out var why);
            if (_mouseEvents is null)
                log.Warning($"input: mouse events not reachable ({why}); a click shorter than a frame may be missed");
        }
        if (!Raylib.IsWindowFocused())
        {
            _leftClicks.Clear();
            while (Raylib.GetKeyPressed() != 0) { }
            state.ReleaseAll();
            state.SetGamepadConnected(false);
            return;
        }
        // Alt+Enter toggles fullscreen; it must not also confirm a menu.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Keys pressed since the last frame, released or not: a tap shorter than a frame is held for this one.
        Array.Clear(_tapped);
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, raylibKey) in Keys)
                if ((int)raylibKey == code) _tapped[(int)key] = true;
        foreach (var (key, raylibKey) in Keys)
            state.SetKey(key, (Raylib.IsKeyDown(raylibKey) || _tapped[(int)key]) && !(alt && key == Key.Enter));

        state.SetPointer(Raylib.GetMousePosition(), _leftClicks.Next(Raylib.IsMouseButtonDown(MouseButton.Left)));
        state.SetScroll(Raylib.GetMouseWheelMove());
        state.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF)) state.AddTyped(char.ConvertFromUtf32(c));

        var connected = Raylib.IsGamepadAvailable(Pad);
        state.SetGamepadConnected(connected);
        if (!connected)
        {
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++) state.SetButton(b, false);
            for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++) state.SetAxis(a, 0f);
            return;
        }
        foreach (var (button, raylibButton) in Buttons) state.SetButton(button, Raylib.IsGamepadButtonDown(Pad, raylibButton));
        state.SetAxis(GamepadAxis.LeftX, Stick(RlAxis.LeftX));
        state.SetAxis(GamepadAxis.LeftY, Stick(RlAxis.LeftY));
        state.SetAxis(GamepadAxis.RightX, Stick(RlAxis.RightX));
        state.SetAxis(GamepadAxis.RightY, Stick(RlAxis.RightY));
        state.SetAxis(GamepadAxis.LeftTrigger, Trigger(RlAxis.LeftTrigger));
        state.SetAxis(GamepadAxis.RightTrigger, Trigger(RlAxis.RightTrigger));
    }

    /// <summary>A stick axis with the dead zone cut out and the rest stretched back to the full −1..1.</summary>
    private static float Stick(RlAxis axis)
    {
        var v = Raylib.GetGamepadAxisMovement(Pad, axis);
        var magnitude = MathF.Abs(v);
        if (!float.IsFinite(v) || magnitude < StickDeadZone) return 0f;
        return MathF.CopySign(Math.Min(1f, (magnitude - StickDeadZone) / (1f - StickDeadZone)), v);
    }

    /// <summary>Triggers report −1 at rest and 1 fully pulled; the game reads 0..1.</summary>
    private static float Trigger(RlAxis axis)
    {
        var v = (Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) / 2f;
        if (!float.IsFinite(v) || v < TriggerDeadZone) return 0f;
        return Math.Min(1f, (v - TriggerDeadZone) / (1f - TriggerDeadZone));
    }
}
