namespace RivalRoads.Platform.Engine;

/// <summary>
/// A short message at the top of the screen that goes away by itself. It counts real time, so it also times out
/// while the game is frozen under a dialog.
/// <para>
/// A toast built with a dismiss button (see <see cref="UiKit.Toast"/>) can also stay until the player closes it
/// (<see cref="ShowUntilDismissed"/>): its buttons take the keyboard's and the gamepad's focus while
/// <see cref="TakesFocus"/> is on, and Esc closes it like its dismiss button.
/// </para>
/// </summary>
public sealed class Toast : Component
{
    private double _hideAt;

    /// <summary>The box shown and hidden, and the text in it (built by <see cref="UiKit.Toast"/>).</summary>
    public SceneObject? Box { get; set; }
    public Text? Label { get; set; }
    /// <summary>The row of the toast's buttons, and the button that closes it; null on a toast that only times out.</summary>
    public SceneObject? Buttons { get; set; }
    public Button? DismissButton { get; set; }
    /// <summary>The box's focus scope, on a toast with buttons.</summary>
    public FocusScope? Scope { get; set; }

    public bool IsShowing => Box is { ActiveSelf: true };
    /// <summary>Shown until the player closes it, not for a time.</summary>
    public bool IsSticky { get; private set; }

    /// <summary>Called when the player closes the toast (its dismiss button or Esc), not when it times out or is hidden.</summary>
    public event Action? Dismissed;

    /// <summary>
    /// Whether the toast's buttons take the keyboard's focus while it shows. Off where the keys belong to something
    /// else (driving): the mouse still closes it.
    /// </summary>
    public bool TakesFocus
    {
        get => Scope is not { Enabled: false };
        set { if (Scope is not null) Scope.Enabled = value; }
    }

    public void Show(string text, float seconds = 3f)
    {
        if (Label is not null) Label.Value = text;
        Box?.SetActive(true);
        IsSticky = false;
        _hideAt = Time.UnscaledTotal + Math.Max(0.1f, float.IsFinite(seconds) ? seconds : 3f);
    }

    /// <summary>Shows <paramref name="text"/> until the player closes the toast, or until <see cref="Hide"/>.</summary>
    public void ShowUntilDismissed(string text)
    {
        if (Label is not null) Label.Value = text;
        Box?.SetActive(true);
        IsSticky = true;
        _hideAt = double.PositiveInfinity;
    }

    public void Hide()
    {
        IsSticky = false;
        Box?.SetActive(false);
    }

    /// <summary>What the dismiss button and Esc do: close the toast and tell whoever listens.</summary>
    public void Dismiss()
    {
        if (!IsShowing) return;
        Hide();
        Dismissed?.Invoke();
    }

    protected internal override void Update()
    {
        if (IsShowing && Time.UnscaledTotal >= _hideAt) Hide();
    }
}
