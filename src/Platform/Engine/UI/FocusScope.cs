namespace RivalRoads.Platform.Engine;

/// <summary>
/// Marks a screen or a dialog: its buttons, toggles and sliders can take the keyboard's and the gamepad's focus. The
/// topmost active scope (the last one drawn) owns the focus and keeps it inside itself; when it closes, the scope
/// below gets back the control that was focused there. Controls outside every scope (the level's HUD) never take focus.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The control focused when the scope opens; when unset or unusable, its first control in order.</summary>
    public Selectable? FirstFocused { get; set; }

    /// <summary>The control last focused in this scope, given back when the scope is on top again.</summary>
    public Selectable? LastFocused { get; internal set; }

    /// <summary>
    /// A screen that pages sideways (a carousel of cars): when set, Left and Right — keys, d-pad, stick — call it with
    /// −1 or +1 instead of moving the focus, and a focused slider or toggle still takes them first. Up, Down and Tab
    /// still move the focus.
    /// </summary>
    public Action<int>? Sideways { get; set; }

    /// <summary>
    /// What "back" (Esc, the gamepad's B) does while this scope owns the focus: press the screen's own Back, Close,
    /// Cancel or Resume control (<see cref="BackPresses"/>), or something of the screen's own. When set, the press is
    /// the screen's and goes no further; when null, Esc is left to the device back key (the gamepad's Back always is).
    /// </summary>
    public Action? Back { get; set; }

    /// <summary>
    /// While this answers true (a map that steers a cursor, a text field), the scope's own code takes the arrows, Tab,
    /// Enter and Space: the focus stays where it is and nothing is pressed for them. "Back" still works.
    /// </summary>
    public Func<bool>? KeysTaken { get; set; }

    /// <summary>Makes "back" press <paramref name="control"/>, while it can be pressed.</summary>
    public FocusScope BackPresses(Button control)
    {
        Back = () => { if (control.Interactable && control.IsActiveAndEnabled) control.Click(); };
        return this;
    }

    /// <summary>Makes "back" do nothing here and go no further (a screen the player leaves only by its buttons).</summary>
    public FocusScope BackDoesNothing()
    {
        Back = static () => { };
        return this;
    }

    /// <summary>Forgets where focus was, so the next opening starts on <see cref="FirstFocused"/> again.</summary>
    public void ResetFocus() => LastFocused = null;

    protected internal override void OnEnable() => LastFocused = null;
}
