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

    /// <summary>Forgets where focus was, so the next opening starts on <see cref="FirstFocused"/> again.</summary>
    public void ResetFocus() => LastFocused = null;

    protected internal override void OnEnable() => LastFocused = null;
}
