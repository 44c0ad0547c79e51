using System.Text;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>Every driving action the player can bind.</summary>
public enum PilotAction { Throttle, Brake, SteerLeft, SteerRight, Nitro, Handbrake, Camera, Reset, Pause, Count }

/// <summary>A gamepad control an action can be bound to: a button, a trigger, or the left stick pushed one way.</summary>
public enum PadControl
{
    None, A, B, X, Y, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger, StickLeft, StickRight, Count,
}

/// <summary>
/// Which keys (two per action) and which gamepad control (one per action) drive the car. The on-screen controls and
/// the level read their actions here every frame, so a change is used at once; keyboard and gamepad work together.
/// A key or pad control belongs to one action at most: binding it to another action swaps the two actions' bindings
/// in that place, and <see cref="Bind(PilotAction,int,Key)"/> says which action lost it.
/// </summary>
public sealed class PilotBindings
{
    public const int KeySlots = 2;
    /// <summary>How far a trigger or the stick must travel to count as pressed.</summary>
    public const float PressThreshold = 0.5f;
    private const float StickDeadZone = 0.12f;

    private readonly Key[,] _keys = new Key[(int)PilotAction.Count, KeySlots];
    private readonly PadControl[] _pad = new PadControl[(int)PilotAction.Count];
    private readonly bool[] _wasDown = new bool[(int)PilotAction.Count];
    private readonly bool[] _pressed = new bool[(int)PilotAction.Count];
    private int _polledFrame = -1;

    public PilotBindings() => ResetToDefaults();

    /// <summary>Bumped by every change, so a screen showing the bindings knows to refresh.</summary>
    public int Version { get; private set; }

    public static readonly PilotAction[] Actions = Enumerable.Range(0, (int)PilotAction.Count).Select(i => (PilotAction)i).ToArray();

    public Key KeyOf(PilotAction action, int slot) => _keys[(int)action, slot];
    public PadControl PadOf(PilotAction action) => _pad[(int)action];

    public void ResetToDefaults()
    {
        Set(PilotAction.Throttle, Key.W, Key.Up, PadControl.RightTrigger);
        Set(PilotAction.Brake, Key.S, Key.Down, PadControl.LeftTrigger);
        Set(PilotAction.SteerLeft, Key.A, Key.Left, PadControl.StickLeft);
        Set(PilotAction.SteerRight, Key.D, Key.Right, PadControl.StickRight);
        Set(PilotAction.Nitro, Key.LeftShift, Key.RightShift, PadControl.A);
        Set(PilotAction.Handbrake, Key.Space, Key.None, PadControl.B);
        Set(PilotAction.Camera, Key.C, Key.None, PadControl.Y);
        Set(PilotAction.Reset, Key.R, Key.None, PadControl.X);
        Set(PilotAction.Pause, Key.Escape, Key.P, PadControl.Back);
        Version++;
    }

    private void Set(PilotAction a, Key first, Key second, PadControl pad)
    {
        _keys[(int)a, 0] = first;
        _keys[(int)a, 1] = second;
        _pad[(int)a] = pad;
    }

    /// <summary>
    /// Binds a key in one of the action's two places. The action that held the key before gets this place's old key
    /// instead (a swap); that action is returned, or null when the key was free. <see cref="Key.None"/> clears the place.
    /// </summary>
    public PilotAction? Bind(PilotAction action, int slot, Key key)
    {
        if (slot is < 0 or >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        var old = _keys[(int)action, slot];
        PilotAction? loser = null;
        if (key != Key.None)
            foreach (var other in Actions)
                for (var s = 0; s < KeySlots; s++)
                    if (_keys[(int)other, s] == key && (other != action || s != slot))
                    {
                        _keys[(int)other, s] = other == action ? Key.None : old;
                        if (other != action) loser = other;
                    }
        _keys[(int)action, slot] = key;
        Version++;
        return loser;
    }

    /// <summary>Binds a gamepad control; the action that held it gets this action's old one (returned), as for keys.</summary>
    public PilotAction? Bind(PilotAction action, PadControl pad)
    {
        var old = _pad[(int)action];
        PilotAction? loser = null;
        if (pad != PadControl.None)
            foreach (var other in Actions)
                if (other != action && _pad[(int)other] == pad)
                {
                    _pad[(int)other] = old;
                    loser = other;
                }
        _pad[(int)action] = pad;
        Version++;
        return loser;
    }

    /// <summary>The action that holds this key, if any.</summary>
    public PilotAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in Actions)
            for (var s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] == key) return a;
        return null;
    }

    /// <summary>How far the action is pressed, 0..1: 1 for a held key or button, a trigger's or the stick's travel.</summary>
    public float Value(InputState input, PilotAction action)
    {
        var a = (int)action;
        for (var s = 0; s < KeySlots; s++)
            if (_keys[a, s] != Key.None && input.IsKeyDown(_keys[a, s])) return 1f;
        return PadValue(input, _pad[a]);
    }

    /// <summary>
    /// Whether the action's present value is a trigger's or the stick's travel, not a held key or button (which count
    /// as on or off). False while nothing presses it.
    /// </summary>
    public bool IsAnalog(InputState input, PilotAction action)
    {
        var a = (int)action;
        for (var s = 0; s < KeySlots; s++)
            if (_keys[a, s] != Key.None && input.IsKeyDown(_keys[a, s])) return false;
        return _pad[a] is PadControl.LeftTrigger or PadControl.RightTrigger or PadControl.StickLeft or PadControl.StickRight
            && PadValue(input, _pad[a]) > 0f;
    }

    public bool IsDown(InputState input, PilotAction action) => Value(input, action) >= PressThreshold;

    /// <summary>
    /// Whether the action went down this frame: a key or button pressed, or a trigger or the stick pushed past half
    /// way. Read as often as wanted in a frame; <paramref name="frame"/> is the engine's frame count.
    /// </summary>
    public bool WasPressed(InputState input, PilotAction action, int frame)
    {
        if (frame != _polledFrame)
        {
            _polledFrame = frame;
            foreach (var each in Actions)
            {
                var down = IsDown(input, each);
                _pressed[(int)each] = down && !_wasDown[(int)each];
                _wasDown[(int)each] = down;
            }
        }
        return _pressed[(int)action];
    }

    public static float PadValue(InputState input, PadControl pad)
    {
        switch (pad)
        {
            case PadControl.None: return 0f;
            case PadControl.LeftTrigger: return input.Axis(GamepadAxis.LeftTrigger);
            case PadControl.RightTrigger: return input.Axis(GamepadAxis.RightTrigger);
            case PadControl.StickLeft: return Stick(-input.Axis(GamepadAxis.LeftX));
            case PadControl.StickRight: return Stick(input.Axis(GamepadAxis.LeftX));
            default:
                return input.IsButtonDown(ButtonOf(pad)) ? 1f : 0f;
        }
    }

    private static float Stick(float v) => v < StickDeadZone ? 0f : Math.Min(1f, v);

    public static GamepadButton ButtonOf(PadControl pad) => (GamepadButton)((int)pad - (int)PadControl.A);

    /// <summary>The pad control pressed this frame, for rebinding by pressing; None when there is none.</summary>
    public static PadControl PressedPad(InputState input, float[] lastValues)
    {
        var found = PadControl.None;
        for (var p = PadControl.A; p < PadControl.Count; p++)
        {
            var v = PadValue(input, p);
            if (v >= PressThreshold && lastValues[(int)p] < PressThreshold && found == PadControl.None) found = p;
            lastValues[(int)p] = v;
        }
        return found;
    }

    /// <summary>"W Up|RightTrigger": the action's keys, then its pad control.</summary>
    public string Describe(PilotAction action)
    {
        var b = new StringBuilder();
        for (var s = 0; s < KeySlots; s++)
        {
            if (s > 0) b.Append(' ');
            b.Append(_keys[(int)action, s]);
        }
        return b.Append('|').Append(_pad[(int)action]).ToString();
    }

    /// <summary>Reads what <see cref="Describe"/> wrote; false (and nothing changed) for anything else.</summary>
    public bool TryRead(PilotAction action, string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 2) return false;
        var keys = parts[0].Split(' ');
        if (keys.Length != KeySlots) return false;
        var read = new Key[KeySlots];
        for (var s = 0; s < KeySlots; s++)
            if (!Enum.TryParse(keys[s], out read[s]) || !Enum.IsDefined(read[s]) || read[s] == Key.Count) return false;
        if (!Enum.TryParse(parts[1], out PadControl pad) || !Enum.IsDefined(pad) || pad == PadControl.Count) return false;
        for (var s = 0; s < KeySlots; s++) _keys[(int)action, s] = read[s];
        _pad[(int)action] = pad;
        Version++;
        return true;
    }

    /// <summary>Whether any key or pad control is bound twice (a hand-edited save); the game then falls back to the defaults.</summary>
    public bool HasDuplicates()
    {
        var keys = new HashSet<Key>();
        var pads = new HashSet<PadControl>();
        foreach (var a in Actions)
        {
            for (var s = 0; s < KeySlots; s++)
                if (_keys[(int)a, s] != Key.None && !keys.Add(_keys[(int)a, s])) return true;
            if (_pad[(int)a] != PadControl.None && !pads.Add(_pad[(int)a])) return true;
        }
        return false;
    }
}
