using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// An on-screen steering wheel: grab it with the pointer and turn it round its centre; let go and it springs back.
/// Its value runs from -1 (full left) to 1 (full right); the image on its object turns with it.
/// </summary>
public sealed class PilotSteeringWheel : Selectable
{
    private bool _dragging;
    private float _lastPointerAngle;

    /// <summary>Wheel rotation, in degrees, that gives full lock.</summary>
    public float MaxAngle { get; set; } = 160f;

    /// <summary>Degrees per second the wheel turns back to the centre once released.</summary>
    public float ReturnSpeed { get; set; } = 420f;

    /// <summary>Current rotation in degrees, clockwise on screen.</summary>
    public float Angle { get; private set; }

    /// <summary>A marker on the rim that shows the wheel's turn (the renderer does not rotate children).</summary>
    public RectTransform? Knob { get; set; }

    public float Value => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    protected internal override void Update()
    {
        var input = Input;
        if (!_dragging && input.PointerPressed && !input.Blocked && Interactable && Engine.Ui.HitTest(input.Pointer) == this)
        {
            _dragging = true;
            _lastPointerAngle = PointerAngle(input.Pointer);
        }
        if (_dragging && (!input.PointerDown || input.Blocked)) _dragging = false;

        if (_dragging)
        {
            var a = PointerAngle(input.Pointer);
            var delta = a - _lastPointerAngle;
            // The pointer crossing straight down the wheel must not read as a full turn the other way.
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            _lastPointerAngle = a;
            Angle = Math.Clamp(Angle + delta, -MaxAngle, MaxAngle);
        }
        else
        {
            var step = ReturnSpeed * Time.UnscaledDeltaTime;
            Angle = MathF.Abs(Angle) <= step ? 0f : Angle - MathF.Sign(Angle) * step;
        }
        PlaceVisuals();
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        Angle = 0f;
        PlaceVisuals();
    }

    private void PlaceVisuals()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        rt.Rotation = Angle;
        if (Knob is null) return;
        var radius = MathF.Min(rt.SizeDelta.X, rt.SizeDelta.Y) * 0.38f;
        var a = Angle * Rotations.Deg2Rad;
        Knob.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>Clockwise angle in degrees from straight up, seen from the wheel's centre on screen.</summary>
    private float PointerAngle(Vector2 pointer)
    {
        var rect = Engine.Ui.ScreenRectOf(this);
        var centre = rect?.Center ?? pointer;
        var d = pointer - centre;
        return d.LengthSquared() < 1e-4f ? _lastPointerAngle : MathF.Atan2(d.X, -d.Y) * Rotations.Rad2Deg;
    }
}
