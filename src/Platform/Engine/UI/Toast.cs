namespace RivalRoads.Platform.Engine;

/// <summary>
/// A short message at the top of the screen that goes away by itself. It counts real time, so it also times out
/// while the game is frozen under a dialog.
/// </summary>
public sealed class Toast : Component
{
    private double _hideAt;

    /// <summary>The box shown and hidden, and the text in it (built by <see cref="UiKit.Toast"/>).</summary>
    public SceneObject? Box { get; set; }
    public Text? Label { get; set; }

    public bool IsShowing => Box is { ActiveSelf: true };

    public void Show(string text, float seconds = 3f)
    {
        if (Label is not null) Label.Value = text;
        Box?.SetActive(true);
        _hideAt = Time.UnscaledTotal + Math.Max(0.1f, float.IsFinite(seconds) ? seconds : 3f);
    }

    public void Hide() => Box?.SetActive(false);

    protected internal override void Update()
    {
        if (IsShowing && Time.UnscaledTotal >= _hideAt) Hide();
    }
}
