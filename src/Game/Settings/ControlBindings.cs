using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Settings;

/// <summary>
/// The player's driving bindings, kept in the preference store as one "Controls " + action key each ("W Up|RightTrigger":
/// two keys, then a gamepad control). One set per engine, read once and shared by the level's controls and the
/// controls screen, so a rebinding is used at once. A stored value that cannot be read is logged and that action
/// keeps its default; a set that binds one key twice falls back to the defaults altogether.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "Controls ";

    public static string KeyFor(PilotAction action) => KeyPrefix + action;

    public static PilotBindings For(GameEngine engine) => engine.Service(e => Load(e.Prefs, e.Log));

    public static PilotBindings Load(Preferences prefs, Log log)
    {
        var bindings = new PilotBindings();
        foreach (var action in PilotBindings.Actions)
        {
            var key = KeyFor(action);
            if (!prefs.HasKey(key)) continue;
            var text = prefs.GetString(key, "");
            if (!bindings.TryRead(action, text))
                log.Warning($"controls: stored \"{key}\" '{text}' cannot be read; {action} keeps its default keys");
        }
        if (bindings.HasDuplicates())
        {
            log.Warning("controls: the stored bindings use one key or button for two actions; the default controls are used");
            bindings.ResetToDefaults();
        }
        return bindings;
    }

    public static void Save(PilotBindings bindings, Preferences prefs)
    {
        foreach (var action in PilotBindings.Actions) prefs.SetString(KeyFor(action), bindings.Describe(action));
    }

    /// <summary>The words a player reads for a key.</summary>
    public static string Name(Key key) => key switch
    {
        Key.None => "—",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Escape => "Esc",
        >= Key.D4 and <= Key.D0 or >= Key.D1 and <= Key.D3 => key.ToString()[1..],
        _ => key.ToString(),
    };

    public static string Name(PadControl pad) => pad switch
    {
        PadControl.None => "—",
        PadControl.LeftTrigger => "Left trigger",
        PadControl.RightTrigger => "Right trigger",
        PadControl.StickLeft => "Stick left",
        PadControl.StickRight => "Stick right",
        PadControl.LeftBumper => "Left bumper",
        PadControl.RightBumper => "Right bumper",
        PadControl.DpadUp => "D-pad up",
        PadControl.DpadDown => "D-pad down",
        PadControl.DpadLeft => "D-pad left",
        PadControl.DpadRight => "D-pad right",
        _ => pad.ToString(),
    };

    public static string Name(PilotAction action) => action switch
    {
        PilotAction.Throttle => "Throttle",
        PilotAction.Brake => "Brake / reverse",
        PilotAction.SteerLeft => "Steer left",
        PilotAction.SteerRight => "Steer right",
        PilotAction.Nitro => "Nitro",
        PilotAction.Handbrake => "Handbrake",
        PilotAction.Camera => "Change camera",
        PilotAction.Reset => "Reset the car",
        PilotAction.Pause => "Pause",
        _ => action.ToString(),
    };
}
