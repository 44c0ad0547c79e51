using System.Numerics;
using RivalRoads.Game.Settings;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Menus;

/// <summary>
/// The controls screen: a modal dialog listing every driving action with its two keys and its gamepad control. Press
/// a binding's button, then the new key or gamepad control: it is bound at once (saved, and used by the car from the
/// next frame). A key or control that another action used swaps with it, and the screen says so. Backspace clears a
/// key, Esc cancels the wait. The live column lights up as the player presses each action. "Reset to defaults" puts
/// every binding back. Build it once under a canvas with <see cref="Build"/>; switch the returned root on to open it
/// (its "Done" button switches it off).
/// </summary>
public static class ControlsScreen
{
    public const string RootName = "ControlsScreen";

    private static UiTheme Theme => UiTheme.Current;

    /// <summary>Builds the screen, closed, under <paramref name="parent"/>; returns its root.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var e = parent.Engine;
        var bindings = ControlBindings.For(e);
        var d = UiKit.Dialog(parent, RootName, "CONTROLS", new Vector2(1120, 700), active: false);
        var screen = d.Root.AddComponent<ControlsScreenLogic>();
        screen.Bindings = bindings;
        // The list scrolls when the window is too small for it (a large UI scale); the status line under it and the
        // buttons stay in view.
        // At 100 % in a 16:9 window all nine actions fit.
        var list = UiKit.ScrollView(d.Body, "ControlsList", 6).Content!;

        var (head, cellsHead) = Line(list, "ControlsHeader", 30, 30);
        Widens(Heading(head, "ControlsHeadAction", "Action", NameWidth));
        Heading(head, "ControlsHeadLive", "Live", LiveWidth);
        Widens(Heading(cellsHead, "ControlsHeadKey1", "Key", KeyWidth));
        Widens(Heading(cellsHead, "ControlsHeadKey2", "Other key", KeyWidth));
        Widens(Heading(cellsHead, "ControlsHeadPad", "Gamepad", PadWidth));

        foreach (var action in PilotBindings.Actions)
        {
            var (nameRow, cellRow) = Line(list, "ControlsRow" + action, 32, 40);
            var name = UiKit.Label(nameRow, "ControlsName" + action, ControlBindings.Name(action), Theme.SmallSize + 2, null, TextAlign.Left, bold: true);
            name.Prefer(NameWidth, 32);
            Widens(name.SceneObject);
            var live = UiKit.Panel(nameRow, "ControlsLive" + action, Theme.BarTrack);
            live.Prefer(LiveWidth, 30);
            live.RaycastTarget = false;
            var cells = new Button[3];
            for (var slot = 0; slot < 3; slot++)
            {
                var (a, s) = (action, slot);
                cells[slot] = UiKit.Button(cellRow, $"Bind{action}{(slot < 2 ? "Key" + (slot + 1) : "Pad")}", "", () => screen.Listen(a, s),
                    ButtonStyle.Secondary, fontSize: Theme.SmallSize);
                cells[slot].Prefer(slot < 2 ? KeyWidth : PadWidth, 38);
                Widens(cells[slot].SceneObject);
            }
            screen.Rows.Add(new ControlsScreenLogic.Row(action, cells, live, name));
        }

        screen.Status = UiKit.Label(d.Body, "ControlsStatus", "", Theme.SmallSize, Theme.InkSoft);
        screen.Status.Prefer(1060, 34);
        UiKit.Button(d.Buttons, "ControlsResetButton", "RESET TO DEFAULTS", screen.ResetToDefaults, ButtonStyle.Secondary, fontSize: 22).Prefer(320, Theme.ButtonHeight);
        d.Scope.FirstFocused = UiKit.Button(d.Buttons, "ControlsDoneButton", "DONE", screen.Close).Prefer(220, Theme.ButtonHeight);
        screen.Scope = d.Scope;
        screen.Refresh();
        return d.Root;
    }

    private const float NameWidth = 300, LiveWidth = 80, KeyWidth = 200, PadWidth = 220, Gap = 12;

    /// <summary>
    /// One line of the list: the action's name and its live lamp, then its three bindings. In a narrow window the
    /// bindings go under the name, sharing the width.
    /// </summary>
    private static (SceneObject Name, SceneObject Cells) Line(SceneObject list, string name, float nameHeight, float height)
    {
        var line = UiKit.Row(list, name, Gap);
        var layout = line.GetComponent<RowLayout>()!;
        layout.StackBelowWidth = StackBelow;
        layout.MainAlign = LayoutAlign.Stretch;
        var head = UiKit.Row(line, name + "Name", Gap);
        head.Prefer(NameWidth + Gap + LiveWidth, nameHeight);
        var cells = UiKit.Row(line, name + "Cells", Gap);
        cells.Prefer(2 * KeyWidth + PadWidth + 2 * Gap, height);
        return (head, cells);
    }

    /// <summary>Narrower than this, each action's bindings stand under its name.</summary>
    private const float StackBelow = 800;

    private static SceneObject Heading(SceneObject row, string name, string text, float width) =>
        UiKit.Label(row, name, text, Theme.SmallSize, Theme.Accent, TextAlign.Left, bold: true).Prefer(width, 28).SceneObject;

    /// <summary>Takes its share of the width a stacked line has over (the name pushes the lamp right; the bindings share the rest).</summary>
    private static void Widens(SceneObject o) => o.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
}

/// <summary>What the controls screen does while it is open: waits for a press to bind, shows the bindings and the live input.</summary>
public sealed class ControlsScreenLogic : Component
{
    public sealed record Row(PilotAction Action, Button[] Cells, Image Live, Text Name);

    public const string WaitingText = "Press a key…";
    public const string WaitingPadText = "Press on the pad…";

    public PilotBindings Bindings = null!;
    public FocusScope Scope = null!;
    public readonly List<Row> Rows = new();
    public Text Status = null!;
    private PilotAction? _action;
    private int _slot;
    private int _version = -1;
    private int _listenFrame = -1;
    private readonly float[] _pad = new float[(int)PadControl.Count];
    private PilotAction? _flash;
    private double _flashUntil;

    /// <summary>The binding waiting for a press, if any: the action and its place (0, 1 keys; 2 the gamepad).</summary>
    public (PilotAction Action, int Slot)? Waiting => _action is { } a ? (a, _slot) : null;

    protected override void OnEnable()
    {
        SetWaiting(null);
        Status.Value = "Choose a binding, then press the new key or gamepad control.";
        Refresh();
    }

    public void Listen(PilotAction action, int slot)
    {
        if (_action == action && _slot == slot) return; // Enter or A on the waiting button is the press to bind
        SetWaiting(action);
        _slot = slot;
        _listenFrame = Time.FrameCount;
        for (var p = PadControl.A; p < PadControl.Count; p++) _pad[(int)p] = RawPad(Input, p);
        Status.Value = slot < 2 ? $"{ControlBindings.Name(action)}: press a key (Backspace clears it, Esc cancels)" : $"{ControlBindings.Name(action)}: press a gamepad button, a trigger or push the stick (Esc cancels)";
        Refresh();
    }

    public void ResetToDefaults()
    {
        SetWaiting(null);
        Bindings.ResetToDefaults();
        ControlBindings.Save(Bindings, Prefs);
        Status.Value = "Every control is back to its default.";
        Refresh();
    }

    public void Close()
    {
        SetWaiting(null);
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// While a binding waits for its press, every key and gamepad button is the press (the gamepad's B too), and Esc
    /// cancels the wait; otherwise "back" closes the screen as Done does.
    /// </summary>
    private void SetWaiting(PilotAction? action)
    {
        _action = action;
        if (Scope is not null) Scope.Back = action is null ? Close : null;
    }

    /// <summary>Binds a key to the waiting binding (what a key press does while the screen waits); for tests too.</summary>
    public void Press(Key key)
    {
        if (_action is not { } action || _slot > 1) return;
        var loser = Bindings.Bind(action, _slot, key);
        Bound(action, loser, ControlBindings.Name(key), loser is { } l ? Describe(l) : "");
    }

    /// <summary>Binds a gamepad control to the waiting binding.</summary>
    public void Press(PadControl pad)
    {
        if (_action is not { } action || _slot != 2) return;
        var loser = Bindings.Bind(action, pad);
        Bound(action, loser, ControlBindings.Name(pad), loser is { } l ? ControlBindings.Name(Bindings.PadOf(l)) : "");
    }

    private string Describe(PilotAction a)
    {
        var k1 = Bindings.KeyOf(a, 0);
        var k2 = Bindings.KeyOf(a, 1);
        return k2 == Key.None ? ControlBindings.Name(k1) : $"{ControlBindings.Name(k1)} and {ControlBindings.Name(k2)}";
    }

    private void Bound(PilotAction action, PilotAction? loser, string what, string loserNow)
    {
        // Arrow keys and the d-pad may have moved the focus while they were being bound: it goes back to the binding.
        foreach (var row in Rows)
            if (row.Action == action) Engine.Ui.Focus(row.Cells[_slot]);
        SetWaiting(null);
        ControlBindings.Save(Bindings, Prefs);
        if (loser is { } l)
        {
            Status.Value = $"{what} was on {ControlBindings.Name(l)}: swapped. {ControlBindings.Name(l)} now uses {loserNow}.";
            _flash = l;
            _flashUntil = Time.UnscaledTotal + 2.5;
        }
        else Status.Value = $"{ControlBindings.Name(action)}: {what}.";
        Refresh();
    }

    protected override void Update()
    {
        var input = Input;
        if (_action is { } && Time.FrameCount > _listenFrame)
        {
            if (input.RawKeyPressed(Key.Escape))
            {
                input.Swallow(Key.Escape);
                SetWaiting(null);
                Status.Value = "Nothing changed.";
                Refresh();
            }
            else if (_slot < 2)
            {
                if (input.RawKeyPressed(Key.Backspace)) Press(Key.None);
                else
                    for (var k = Key.W; k < Key.Count; k++)
                        if (k != Key.Backspace && k != Key.F11 && k != Key.F12 && input.RawKeyPressed(k))
                        {
                            input.Swallow(k);
                            Press(k);
                            break;
                        }
            }
            else
            {
                for (var p = PadControl.A; p < PadControl.Count; p++)
                {
                    var v = RawPad(input, p);
                    var pressed = v >= PilotBindings.PressThreshold && _pad[(int)p] < PilotBindings.PressThreshold;
                    _pad[(int)p] = v;
                    if (pressed && _action is not null)
                    {
                        if (p < PadControl.LeftTrigger) input.Swallow(PilotBindings.ButtonOf(p));
                        Press(p);
                    }
                }
            }
        }
        if (Bindings.Version != _version) Refresh();
        ShowLive(input);
    }

    private void ShowLive(InputState input)
    {
        var theme = UiTheme.Current;
        foreach (var row in Rows)
        {
            var v = MathF.Max(RawKeys(input, row.Action), RawPad(input, Bindings.PadOf(row.Action)));
            row.Live.Color = v >= PilotBindings.PressThreshold ? theme.Good : theme.BarTrack;
            row.Name.Color = _flash == row.Action && Time.UnscaledTotal < _flashUntil ? theme.Accent : theme.Ink;
        }
    }

    private float RawKeys(InputState input, PilotAction a)
    {
        for (var s = 0; s < PilotBindings.KeySlots; s++)
            if (Bindings.KeyOf(a, s) is var k && k != Key.None && input.RawKeyDown(k)) return 1f;
        return 0f;
    }

    /// <summary>A pad control's travel whatever the focus swallowed: the screen shows and binds what the player does.</summary>
    private static float RawPad(InputState input, PadControl pad) => pad switch
    {
        PadControl.None => 0f,
        PadControl.LeftTrigger => input.RawAxis(GamepadAxis.LeftTrigger),
        PadControl.RightTrigger => input.RawAxis(GamepadAxis.RightTrigger),
        PadControl.StickLeft => MathF.Max(0f, -input.RawAxis(GamepadAxis.LeftX)),
        PadControl.StickRight => MathF.Max(0f, input.RawAxis(GamepadAxis.LeftX)),
        _ => input.RawButtonDown(PilotBindings.ButtonOf(pad)) ? 1f : 0f,
    };

    public void Refresh()
    {
        _version = Bindings.Version;
        foreach (var row in Rows)
            for (var slot = 0; slot < 3; slot++)
            {
                var waiting = _action == row.Action && _slot == slot;
                var text = waiting ? (slot < 2 ? WaitingText : WaitingPadText)
                    : slot < 2 ? ControlBindings.Name(Bindings.KeyOf(row.Action, slot)) : ControlBindings.Name(Bindings.PadOf(row.Action));
                var label = row.Cells[slot].SceneObject.GetChild(0).GetComponent<Text>()!;
                label.Value = text;
                row.Cells[slot].SceneObject.GetComponent<Image>()!.Color = UiTheme.Current.Fill(waiting ? ButtonStyle.Primary : ButtonStyle.Secondary);
                label.Color = UiTheme.Current.InkOn(waiting ? ButtonStyle.Primary : ButtonStyle.Secondary);
            }
    }
}
