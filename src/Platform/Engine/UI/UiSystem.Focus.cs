using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Keyboard and gamepad focus. The topmost active <see cref="FocusScope"/> owns it: arrows, the d-pad and the left stick
/// move it to the nearest control in that direction, Tab and Shift+Tab walk the scope's order, Enter, Space and gamepad
/// A press the focused control, Left and Right change a focused slider or toggle. A key the focus used is swallowed,
/// so the same press never also reaches the car. Moving the mouse hides the ring; using a key shows it again.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>A control that can take focus, where it was laid out, and the scope it belongs to.</summary>
    private readonly record struct Focusable(Selectable Control, UiRect Rect, FocusScope Scope);

    private enum Move { None, Up, Down, Left, Right }

    // The first press moves at once; holding repeats after a pause, like a keyboard's own repeat.
    private const double RepeatDelay = 0.42;
    private const double RepeatInterval = 0.11;
    private const float StickThreshold = 0.55f;

    private readonly List<Focusable> _focusables = new();
    private FocusScope? _topScope;
    private UiRect? _focusedRect;
    private Move _held;
    private double _repeatAt;
    private Vector2 _lastPointer;
    private bool _pointerSeen;

    /// <summary>The control that Enter, Space or gamepad A presses; null when no scope is open.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>Whether the focus ring shows: a key shows it, a mouse move hides it.</summary>
    public bool FocusVisible { get; set; } = true;

    /// <summary>The scope that owns the focus: the topmost open screen or dialog.</summary>
    public FocusScope? ActiveScope => _topScope;

    /// <summary>Where the focused control was laid out (canvas units), for the renderer's ring.</summary>
    public UiRect? FocusedRect => _focusedRect;

    /// <summary>Moves the focus to a control of the open scope; anything else is ignored.</summary>
    public void Focus(Selectable? control)
    {
        if (control is null || !IsUsable(control) || IndexOf(control) < 0) return;
        SetFocused(control);
    }

    private void BeginFocusLayout()
    {
        _focusables.Clear();
        _topScope = null;
    }

    private void NoteScope(FocusScope scope, Canvas canvas)
    {
        // While a modal canvas is up (a full-screen ad), only its scopes count, whatever else is drawn above it.
        if (ActiveModal is { } modal && canvas != modal) return;
        _topScope = scope;
    }

    private void NoteSelectable(Selectable s, UiRect rect, FocusScope? scope)
    {
        if (scope is not null) _focusables.Add(new Focusable(s, rect, scope));
    }

    private void EndFocusLayout()
    {
        EnsureFocusInScope();
        _focusedRect = null;
        if (Focused is null) return;
        for (var i = 0; i < _focusables.Count; i++)
            if (_focusables[i].Control == Focused) { _focusedRect = _focusables[i].Rect; break; }
    }

    /// <summary>Keeps the focus inside the top scope: where it last was there, else its first control.</summary>
    private void EnsureFocusInScope()
    {
        var scope = _topScope;
        if (scope is null)
        {
            Focused = null;
            return;
        }
        if (Focused is not null && IsUsable(Focused) && IndexOf(Focused) >= 0) return;
        Selectable? pick = null;
        if (scope.LastFocused is { } last && IsUsable(last) && IndexOf(last) >= 0) pick = last;
        else if (scope.FirstFocused is { } first && IsUsable(first) && IndexOf(first) >= 0) pick = first;
        else
        {
            for (var i = 0; i < _focusables.Count; i++)
                if (_focusables[i].Scope == scope && IsUsable(_focusables[i].Control)) { pick = _focusables[i].Control; break; }
        }
        // A newly opened scope ignores keys already held when it opened: they belong to what came before.
        _held = CurrentMove(_engine.Input);
        // ...and they do not repeat either, however long they stay down: only a fresh press moves.
        _repeatAt = double.PositiveInfinity;
        SetFocused(pick);
    }

    private void SetFocused(Selectable? control)
    {
        Focused = control;
        if (control is not null && _topScope is not null) _topScope.LastFocused = control;
    }

    /// <summary>The position of a control of the top scope in its order, or −1.</summary>
    private int IndexOf(Selectable control)
    {
        for (var i = 0; i < _focusables.Count; i++)
            if (_focusables[i].Control == control && _focusables[i].Scope == _topScope) return i;
        return -1;
    }

    private static bool IsUsable(Selectable s) => s.Navigable && s.Interactable && s.IsActiveAndEnabled;

    /// <summary>A mouse move or press hides the ring; a press on a control of the open scope also focuses it.</summary>
    private void NotePointer(InputState input, Selectable? hit)
    {
        if (!_pointerSeen)
        {
            _pointerSeen = true;
            _lastPointer = input.Pointer;
        }
        // A window reports the pointer at its corner until the pointer first moves over it; that first jump to where
        // the pointer really is, is not the player taking up the mouse.
        var arrived = _lastPointer == Vector2.Zero;
        if ((!arrived && Vector2.DistanceSquared(input.Pointer, _lastPointer) > 4f) || input.RawPointerPressed) FocusVisible = false;
        _lastPointer = input.Pointer;
        if (input.RawPointerPressed && hit is not null && IndexOf(hit) >= 0 && IsUsable(hit)) SetFocused(hit);
    }

    /// <summary>Runs once a frame after the pointer, against the layout the player saw.</summary>
    internal void ProcessNavigation(InputState input, double now)
    {
        // Any key shows the ring again (a keyboard player who pauses with Esc sees at once where the focus is); the
        // navigation key that brings it back only shows it, it does not move it yet.
        var wasVisible = FocusVisible;
        if (input.AnyRawKeyOrButtonPressed()) FocusVisible = true;
        if (input.Blocked && ActiveModal is null) return;
        EnsureFocusInScope();
        if (_topScope is null)
        {
            _held = Move.None;
            return;
        }

        if (BackPressed(input) && _topScope.Back is { } goBack)
        {
            input.Swallow(Key.Escape);
            input.Swallow(GamepadButton.B);
            try { goBack(); }
            catch (Exception e) { _engine.Log.Error($"back on '{_topScope.Name}' failed: {e}"); }
            return;
        }

        if (_topScope.KeysTaken is { } taken && taken())
        {
            _held = CurrentMove(input);
            _repeatAt = double.PositiveInfinity;
            return;
        }

        var move = CurrentMove(input);
        var fire = false;
        if (move == Move.None) _held = Move.None;
        else if (move != _held)
        {
            _held = move;
            _repeatAt = now + RepeatDelay;
            fire = true;
        }
        else if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatInterval;
            fire = true;
        }
        if (fire)
        {
            SwallowMove(input);
            if (PageSideways(move)) { }
            else if (wasVisible) Navigate(move);
        }

        if (input.RawKeyPressed(Key.Tab))
        {
            input.Swallow(Key.Tab);
            var back = input.RawKeyDown(Key.LeftShift) || input.RawKeyDown(Key.RightShift);
            if (wasVisible) Step(back ? -1 : 1);
        }

        var press = input.RawKeyPressed(Key.Enter) || input.RawKeyPressed(Key.Space) || input.RawButtonPressed(GamepadButton.A);
        if (press)
        {
            input.Swallow(Key.Enter);
            input.Swallow(Key.Space);
            input.Swallow(GamepadButton.A);
            Activate(Focused);
        }
    }

    /// <summary>
    /// The one "back" press the screens answer: Esc or the gamepad's B. The gamepad's Back stays the device back key,
    /// which the game's own handlers read (<see cref="InputState.BackPressed"/>).
    /// </summary>
    private static bool BackPressed(InputState input) => input.RawKeyPressed(Key.Escape) || input.RawButtonPressed(GamepadButton.B);

    private static Move CurrentMove(InputState input)
    {
        if (input.RawKeyDown(Key.Up) || input.RawButtonDown(GamepadButton.DpadUp) || input.RawAxis(GamepadAxis.LeftY) < -StickThreshold) return Move.Up;
        if (input.RawKeyDown(Key.Down) || input.RawButtonDown(GamepadButton.DpadDown) || input.RawAxis(GamepadAxis.LeftY) > StickThreshold) return Move.Down;
        if (input.RawKeyDown(Key.Left) || input.RawButtonDown(GamepadButton.DpadLeft) || input.RawAxis(GamepadAxis.LeftX) < -StickThreshold) return Move.Left;
        if (input.RawKeyDown(Key.Right) || input.RawButtonDown(GamepadButton.DpadRight) || input.RawAxis(GamepadAxis.LeftX) > StickThreshold) return Move.Right;
        return Move.None;
    }

    private static void SwallowMove(InputState input)
    {
        input.Swallow(Key.Up);
        input.Swallow(Key.Down);
        input.Swallow(Key.Left);
        input.Swallow(Key.Right);
        input.Swallow(GamepadButton.DpadUp);
        input.Swallow(GamepadButton.DpadDown);
        input.Swallow(GamepadButton.DpadLeft);
        input.Swallow(GamepadButton.DpadRight);
    }

    private static void Activate(Selectable? control)
    {
        if (control is null || !control.Interactable || !control.IsActiveAndEnabled) return;
        switch (control)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.Flip(); break;
        }
    }

    /// <summary>Left or Right on a screen that pages sideways, unless a focused slider or toggle wants them.</summary>
    private bool PageSideways(Move move)
    {
        if (move is not (Move.Left or Move.Right) || _topScope?.Sideways is not { } page || Focused is Slider or Toggle) return false;
        try { page(move == Move.Right ? 1 : -1); }
        catch (Exception e) { _engine.Log.Error($"sideways paging of '{_topScope.Name}' failed: {e}"); }
        return true;
    }

    private void Navigate(Move move)
    {
        // A slider or a toggle answers left and right itself; up and down still leave it.
        if (Focused is Slider slider && move is Move.Left or Move.Right)
        {
            var step = slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) / 20f;
            slider.Value += move == Move.Right ? step : -step;
            return;
        }
        if (Focused is Toggle toggle && move is Move.Left or Move.Right)
        {
            toggle.IsOn = move == Move.Right;
            return;
        }
        var from = FocusedIndex();
        if (from < 0)
        {
            Step(1);
            return;
        }
        var here = _focusables[from].Rect;
        var dir = move switch
        {
            Move.Up => new Vector2(0, -1),
            Move.Down => new Vector2(0, 1),
            Move.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _focusables.Count; i++)
        {
            var f = _focusables[i];
            if (i == from || f.Scope != _topScope || !IsUsable(f.Control) || f.Rect.Width <= 0 || f.Rect.Height <= 0) continue;
            var score = Score(here, f.Rect, dir);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) SetFocused(_focusables[best].Control);
    }

    /// <summary>
    /// How far a control lies in a direction from another: distance along the direction, plus a heavy charge for
    /// leaving the line of the current control (none while the two still overlap across it). Controls behind, or level
    /// with, the current one are out.
    /// </summary>
    internal static float Score(UiRect from, UiRect to, Vector2 dir)
    {
        var d = to.Center - from.Center;
        var along = Vector2.Dot(d, dir);
        if (along <= 1f) return float.MaxValue;
        var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
        var overlap = dir.X != 0
            ? Math.Min(from.Bottom, to.Bottom) - Math.Max(from.Y, to.Y)
            : Math.Min(from.Right, to.Right) - Math.Max(from.X, to.X);
        return overlap > 0 ? along + across * 0.5f : along + across * 3f;
    }

    private int FocusedIndex() => Focused is null ? -1 : IndexOf(Focused);

    /// <summary>Tab order: the scope's controls in the order they are drawn, wrapping round.</summary>
    private void Step(int delta)
    {
        var count = _focusables.Count;
        if (count == 0) return;
        var at = FocusedIndex();
        if (at < 0) at = delta > 0 ? -1 : count;
        for (var n = 0; n < count; n++)
        {
            at = ((at + delta) % count + count) % count;
            var f = _focusables[at];
            if (f.Scope == _topScope && IsUsable(f.Control))
            {
                SetFocused(f.Control);
                return;
            }
        }
    }
}
