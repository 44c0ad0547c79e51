using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls of the player's car, on the <c>PilotCanvas</c> object. Three schemes: 0 arrows
/// (pedals and left/right buttons), 1 tilt (on the desktop the pointer's horizontal position, or the gamepad's stick,
/// stands for the device's tilt), 2 steering wheel. Throttle, brake, nitro and handbrake buttons show in every scheme.
/// The keyboard and a gamepad feed the same inputs whatever scheme is shown. Inputs flow only while the
/// <see cref="Controls"/> group is switched on, as they would on a phone whose buttons are hidden.
/// Every frame the nitro rule holds: while nitro is not engaged the boost input is the nitro button × 2.5 (1..2.5)
/// and the throttle is the throttle button; while it is engaged boost is 2.5 and throttle 1, so one press keeps it
/// burning until the store or the speed runs down.
/// </summary>
public sealed class PilotMobileButtons : Component
{
    public const int ArrowsScheme = 0;
    public const int TiltScheme = 1;
    public const int WheelScheme = 2;
    private const float StickDeadZone = 0.12f;

    private int _scheme;
    private float _tilt;

    /// <summary>Which keys and gamepad controls drive; the game hands in the player's saved bindings.</summary>
    public PilotBindings Bindings { get; set; } = new();

    /// <summary>The player's car these controls drive.</summary>
    public PilotCarController? Vehicle { get; set; }

    /// <summary>The chase camera that <see cref="ChangeCamera"/> cycles; found in the scene when not set.</summary>
    public PilotCamera? ChaseCamera { get; set; }

    /// <summary>The group of driving controls (pedals, steering) the level switches on and off.</summary>
    public SceneObject? Controls { get; set; }

    public PilotPressButton? ThrottleButton { get; set; }
    public PilotPressButton? BrakeButton { get; set; }
    public PilotPressButton? LeftButton { get; set; }
    public PilotPressButton? RightButton { get; set; }
    public PilotPressButton? BoostButton { get; set; }
    public PilotPressButton? HandbrakeButton { get; set; }
    public PilotSteeringWheel? Wheel { get; set; }

    /// <summary>Shown only in the arrows scheme (the left and right buttons).</summary>
    public SceneObject? ArrowsGroup { get; set; }
    /// <summary>Shown only in the steering-wheel scheme.</summary>
    public SceneObject? WheelGroup { get; set; }

    /// <summary>How far the pointer has to move from the screen's centre for full lock in the tilt scheme (0..1 of half the width).</summary>
    public float TiltRange { get; set; } = 0.6f;

    public int ControlScheme => _scheme;

    /// <summary>The last steer value sent to the car, -1..1.</summary>
    public float SteerInput { get; private set; }

    /// <summary>Shows the scheme's controls. An index other than 0, 1 or 2 is logged and changes nothing.</summary>
    public void ChangeControlScheme(int index)
    {
        if (index is < ArrowsScheme or > WheelScheme)
        {
            Log.Warning($"mobile buttons: control scheme {index} does not exist (0 arrows, 1 tilt, 2 steering wheel); keeping {_scheme}");
            return;
        }
        _scheme = index;
        ApplyScheme();
    }

    /// <summary>Cycles the chase camera to its next view.</summary>
    public void ChangeCamera()
    {
        ChaseCamera ??= Engine.FindObjectOfType<PilotCamera>();
        if (ChaseCamera is null)
        {
            Log.Warning("mobile buttons: no chase camera to cycle");
            return;
        }
        ChaseCamera.CycleMode();
    }

    protected internal override void Start() => ApplyScheme();

    /// <summary>After every widget has updated this frame, so the wheel and the pedals are read as they are now.</summary>
    protected internal override void LateUpdate()
    {
        var input = Input;
        var bindings = Bindings;
        if (bindings.WasPressed(input, PilotAction.Camera, Time.FrameCount)) ChangeCamera();
        if (Vehicle is not { } car || car.IsDestroyed || car.IsAiDriven) return;

        var live = (Controls?.ActiveInHierarchy ?? true) && !input.Blocked;
        var throttle = 0f; var brake = 0f; var steer = 0f; var boost = 0f; var handbrake = 0f;
        var digital = _scheme == ArrowsScheme;
        if (live)
        {
            throttle = MathF.Max(ThrottleButton?.Value ?? 0f, bindings.Value(input, PilotAction.Throttle));
            brake = MathF.Max(BrakeButton?.Value ?? 0f, bindings.Value(input, PilotAction.Brake));
            boost = MathF.Max(BoostButton?.Value ?? 0f, bindings.Value(input, PilotAction.Nitro));
            handbrake = MathF.Max(HandbrakeButton?.Value ?? 0f, bindings.Value(input, PilotAction.Handbrake));
            steer = SchemeSteer();
            // Keys steer fully, the stick as far as it is pushed; either overrides the on-screen scheme.
            var bound = bindings.Value(input, PilotAction.SteerRight) - bindings.Value(input, PilotAction.SteerLeft);
            if (MathF.Abs(bound) >= StickDeadZone)
            {
                steer = Math.Clamp(bound, -1f, 1f);
                digital = !bindings.IsAnalog(input, PilotAction.SteerRight) && !bindings.IsAnalog(input, PilotAction.SteerLeft);
            }
        }

        if (!car.IsNitroEngaged)
        {
            car.Boost = Math.Clamp(boost * 2.5f, 1f, 2.5f);
            // Cruise control holds full throttle whatever the pedal says.
            car.Throttle = car.CruiseOn ? 1f : throttle;
        }
        else
        {
            car.Boost = 2.5f;
            car.Throttle = 1f;
        }
        car.Brake = brake;
        car.Steer = steer;
        // Keys and the arrow buttons are on or off: the car eases them in and keeps them within what the tyres hold.
        car.SteerIsDigital = digital;
        car.Handbrake = handbrake;
        SteerInput = steer;
    }

    private float SchemeSteer()
    {
        switch (_scheme)
        {
            case TiltScheme:
                // The pointer stands for the tilt, but not while it works a control (a pedal sits at the screen's edge).
                var ui = Engine.Ui;
                if (ui.HitTest(Input.Pointer) is null && ui.ScreenWidth > 1f)
                {
                    var x = (Input.Pointer.X / ui.ScreenWidth - 0.5f) * 2f / MathF.Max(0.05f, TiltRange);
                    _tilt = MathF.Abs(x) < 0.05f ? 0f : Math.Clamp(x, -1f, 1f);
                }
                return _tilt;
            case WheelScheme:
                return Wheel?.Value ?? 0f;
            default:
                return (RightButton?.Value ?? 0f) - (LeftButton?.Value ?? 0f);
        }
    }

    private void ApplyScheme()
    {
        ArrowsGroup?.SetActive(_scheme == ArrowsScheme);
        WheelGroup?.SetActive(_scheme == WheelScheme);
    }


    /// <summary>How far the arrows and the wheel stand above the bottom edge.</summary>
    public const float BottomLeftClearance = 56;

    /// <summary>
    /// Whether a canvas is too small for the controls' roomy arrangement: below about 1240×680 units (any UI scale above
    /// 100 %, or a short wide window) the pedals, the arrows and the HUD's readouts no longer fit round each other as
    /// they stand in the 1280×720 canvas, and the controls take their compact arrangement.
    /// </summary>
    public static bool IsCompact(Vector2 canvas) => canvas.X < 1240 || canvas.Y < 680;

    /// <summary>The arrows' size in the compact arrangement (each of the two, square).</summary>
    public const float CompactArrowSize = 120;

    /// <summary>How far down the HUD's readouts on the left reach in a compact canvas (health, the rival and the standing).</summary>
    public const float CompactLeftReadoutsBottom = 232;

    /// <summary>The room the HUD keeps over the arrows and the wheel in a compact canvas: the scheme button (48) and a gap on each side of it.</summary>
    public const float CompactSchemeRoom = 48 + 2 * 12;

    /// <summary>
    /// The steering wheel's size in a compact canvas: as big as the height leaves under the HUD's readouts on the left
    /// and the scheme button over the wheel, 120 to 250 units.
    /// </summary>
    public static float CompactWheelSize(Vector2 canvas) =>
        Math.Clamp(canvas.Y - CompactLeftReadoutsBottom - CompactSchemeRoom - BottomLeftClearance, 120, 250);

    private const float CompactHandbrakeHeight = 60;

    /// <summary>
    /// Builds the <c>PilotCanvas</c>: a canvas with this component and a "PilotControls" group holding the pedals in the
    /// bottom-right corner, the nitro and handbrake buttons beside them, the left/right buttons and the steering wheel
    /// in the bottom-left corner, in the theme's colours. The group places them for the canvas it is given.
    /// </summary>
    public static PilotMobileButtons Create(GameEngine engine, PilotCarController? vehicle = null, SceneObject? parent = null, string name = "PilotCanvas")
    {
        var canvasObject = engine.CreateObject(name, parent);
        canvasObject.AddComponent<Canvas>().SortOrder = 5;
        canvasObject.AddComponent<RectTransform>().Stretch();
        var controls = engine.CreateObject("PilotControls", canvasObject);
        controls.AddComponent<RectTransform>().Stretch();

        var theme = UiTheme.Current;
        var buttons = canvasObject.AddComponent<PilotMobileButtons>();
        buttons.Vehicle = vehicle;
        buttons.Controls = controls;
        buttons.HandbrakeButton = Pedal(engine, controls, "Handbrake", "HAND", theme.PedalHandbrake);
        buttons.BrakeButton = Pedal(engine, controls, "Brake", "BRAKE", theme.PedalBrake);
        buttons.BoostButton = Pedal(engine, controls, "Boost", "NOS", theme.PedalNitro, ImageShape.Circle);
        buttons.ThrottleButton = Pedal(engine, controls, "Throttle", "GAS", theme.PedalThrottle);

        // The left-hand controls stand clear of the 40-unit strip a banner takes along the bottom-left corner.
        var arrows = UiKit.Row(controls, "Arrows", PedalGap);
        buttons.ArrowsGroup = arrows;
        buttons.LeftButton = Pedal(engine, arrows, "Left", "<", theme.PedalArrow);
        buttons.RightButton = Pedal(engine, arrows, "Right", ">", theme.PedalArrow);

        var wheelGroup = engine.CreateObject("SteeringWheel", controls);
        wheelGroup.AddComponent<RectTransform>().Stretch();
        buttons.WheelGroup = wheelGroup;
        var wheel = engine.CreateObject("Wheel", wheelGroup);
        wheel.AddComponent<RectTransform>();
        var rim = wheel.AddComponent<Image>();
        rim.Shape = ImageShape.Circle;
        rim.Color = theme.WheelRim;
        rim.OutlineColor = theme.WheelRimEdge;
        var hub = engine.CreateObject("Hub", wheel);
        hub.AddComponent<RectTransform>();
        var hubImage = hub.AddComponent<Image>();
        hubImage.Shape = ImageShape.Circle;
        hubImage.Color = theme.WheelHub;
        hubImage.RaycastTarget = false;
        var knob = engine.CreateObject("Knob", wheel);
        knob.AddComponent<RectTransform>();
        var knobImage = knob.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = theme.WheelKnob;
        knobImage.RaycastTarget = false;
        var steering = wheel.AddComponent<PilotSteeringWheel>();
        steering.Knob = knob.GetComponent<RectTransform>();
        buttons.Wheel = steering;

        controls.AddComponent(new CanvasReflow { Reflow = buttons.PlaceFor });
        return buttons;
    }

    /// <summary>
    /// Places the controls for the canvas. Roomy: the handbrake over the brake and the nitro over the throttle, the
    /// arrows and a 250-unit wheel in the bottom-left corner. Compact: the pedals shorter, the nitro over the handbrake
    /// in a column beside the brake so the block stays low, the arrows smaller and the wheel as big as the height
    /// allows; the labels keep their size.
    /// </summary>
    private void PlaceFor(Vector2 canvas)
    {
        var bottomRight = new Vector2(1, 1);
        if (!IsCompact(canvas))
        {
            Put(ThrottleButton, bottomRight, new Vector2(-30, -30), new Vector2(130, 190));
            Put(BoostButton, bottomRight, new Vector2(-40, -30 - 190 - PedalGap), new Vector2(110, 110));
            Put(BrakeButton, bottomRight, new Vector2(-30 - 130 - PedalGap, -30), new Vector2(130, 150));
            Put(HandbrakeButton, bottomRight, new Vector2(-30 - 130 - PedalGap - 5, -30 - 150 - PedalGap), new Vector2(120, 80));
            PlaceLeft(140, 250);
            return;
        }
        Put(ThrottleButton, bottomRight, new Vector2(-30, -30), new Vector2(120, 170));
        Put(BrakeButton, bottomRight, new Vector2(-30 - 120 - PedalGap, -30), new Vector2(120, 130));
        var column = -30 - 2 * (120 + PedalGap);
        Put(HandbrakeButton, bottomRight, new Vector2(column, -30), new Vector2(110, CompactHandbrakeHeight));
        // Over the handbrake, level with the throttle's top.
        Put(BoostButton, bottomRight, new Vector2(column - 10, -30 - CompactHandbrakeHeight - PedalGap), new Vector2(90, 90));
        PlaceLeft(CompactArrowSize, CompactWheelSize(canvas));
    }

    private void PlaceLeft(float arrow, float wheel)
    {
        foreach (var b in new[] { LeftButton, RightButton })
            if (b?.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vector2(arrow, arrow);
        ArrowsGroup?.Place(UiAnchor.BottomLeft, new Vector2(30, -BottomLeftClearance));
        if (Wheel is null) return;
        Wheel.SceneObject.Place(UiAnchor.BottomLeft, new Vector2(40, -BottomLeftClearance), new Vector2(wheel, wheel));
        // The hub and the knob keep their share of the wheel; the knob's place on the rim follows the wheel's size.
        Wheel.SceneObject.GetChild(0).Place(UiAnchor.Centre, Vector2.Zero, new Vector2(wheel * 0.28f, wheel * 0.28f));
        Wheel.Knob?.Place(UiAnchor.Centre, new Vector2(0, -wheel * 0.38f), new Vector2(wheel * 0.16f, wheel * 0.16f));
    }

    private static void Put(PilotPressButton? button, Vector2 anchor, Vector2 offset, Vector2 size) =>
        button?.SceneObject.Place(anchor, offset, size);

    /// <summary>Space between neighbouring pedals and buttons.</summary>
    private const float PedalGap = 20;

    private static PilotPressButton Pedal(GameEngine engine, SceneObject parent, string name, string label, Color color, ImageShape shape = ImageShape.Rounded)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.OutlineColor = UiTheme.Current.PedalEdge;
        var text = engine.CreateObject("Label", o);
        text.AddComponent<RectTransform>().Stretch();
        var t = text.AddComponent<Text>();
        t.Value = label;
        t.FontSize = 26f;
        t.Bold = true;
        return o.AddComponent<PilotPressButton>();
    }
}
