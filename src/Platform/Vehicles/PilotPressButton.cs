using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// A pedal-style control: held for as long as the pointer is down on it, unlike the engine's button, which only clicks
/// on release. The pointer may slide onto it while down (thumb rolling from brake to throttle). While held it tints the
/// image on its object.
/// </summary>
public sealed class PilotPressButton : Selectable
{
    private Color? _restColor;

    /// <summary>The tint of its image while held.</summary>
    public Color HeldColor { get; set; } = new(1f, 0.85f, 0.3f, 0.95f);

    /// <summary>Whether the pointer holds it this frame.</summary>
    public bool IsHeld =>
        IsActiveAndEnabled && Interactable && Input.PointerDown && !Input.Blocked && Engine.Ui.HitTest(Input.Pointer) == this;

    /// <summary>1 while held, else 0: the value the controls feed to the car.</summary>
    public float Value => IsHeld ? 1f : 0f;

    protected internal override void Update()
    {
        if (GetComponent<Image>() is not { } image) return;
        var held = IsHeld;
        _restColor ??= image.Color;
        image.Color = held ? HeldColor : _restColor.Value;
    }

    protected internal override void OnDisable()
    {
        if (_restColor is { } rest && GetComponent<Image>() is { } image) image.Color = rest;
    }
}
