using System.Globalization;
using RivalRoads.Game.Level;
using RivalRoads.Game.Settings;
using RivalRoads.Game.State;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenes.Level1;

/// <summary>
/// Shows the on-screen driving controls (pedals, steering, wheel and the scheme button) only while they are used: in
/// the auto setting they appear when the mouse moves over the lower part of the window or presses there, and go again
/// after a few seconds of driving by keyboard or gamepad. "Always" and "never" settle it. The level's own switching of
/// the controls still decides whether they may show at all; this only hides them from view (the keys and the pad
/// drive on regardless).
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>The lower share of the window where the mouse brings the controls back.</summary>
    public const float LowerPart = 0.45f;
    /// <summary>Seconds of keyboard or gamepad driving after which the controls hide again.</summary>
    public const float HideAfter = 3f;
    private const float MoveThreshold = 3f;

    public Canvas PilotCanvas = null!;
    public SceneObject SchemeButtons = null!;
    public PilotBindings Bindings = null!;
    private System.Numerics.Vector2 _lastPointer;
    private bool _pointerSeen;
    private float _keyDriving;

    /// <summary>Whether the controls are in view now.</summary>
    public bool Shown { get; private set; }

    protected override void Start() => Apply(PlayerSettings.TouchControls(Prefs, Log) == TouchControlsMode.Always);

    protected override void Update()
    {
        var mode = PlayerSettings.TouchControls(Prefs, Log);
        if (mode != TouchControlsMode.Auto)
        {
            Apply(mode == TouchControlsMode.Always);
            return;
        }
        var input = Input;
        var pointer = input.Pointer;
        var moved = _pointerSeen && System.Numerics.Vector2.Distance(pointer, _lastPointer) > MoveThreshold;
        _lastPointer = pointer;
        _pointerSeen = true;
        var lower = Engine.Ui.ScreenHeight > 1f && pointer.Y >= Engine.Ui.ScreenHeight * (1f - LowerPart);
        if (lower && (moved || input.RawPointerPressed || input.RawPointerDown))
        {
            _keyDriving = 0f;
            Apply(true);
            return;
        }
        if (Shown && DrivingByKeysOrPad(input))
        {
            _keyDriving += Time.UnscaledDeltaTime;
            if (_keyDriving >= HideAfter) Apply(false);
        }
    }

    private bool DrivingByKeysOrPad(InputState input)
    {
        foreach (var action in PilotBindings.Actions)
            if (action <= PilotAction.Handbrake && Bindings.Value(input, action) > 0.1f) return true;
        return false;
    }

    private void Apply(bool shown)
    {
        Shown = shown;
        if (PilotCanvas.Enabled != shown) PilotCanvas.Enabled = shown;
        if (SchemeButtons.ActiveSelf != shown) SchemeButtons.SetActive(shown);
        if (!shown) _keyDriving = 0f;
    }
}

/// <summary>The player's speed in whole km/h or mph beside the nitro gauge; its texts are made once, so a frame allocates nothing.</summary>
public sealed class Speedometer : Component
{
    public const int MaxShown = 499;
    private static readonly string[] Numbers = Enumerable.Range(0, MaxShown + 1).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public Gameplay_Script_Handler Controller = null!;
    public Text Value = null!;
    public Text Unit = null!;
    private int _shown = -1;
    private int _mph = -1;

    protected override void LateUpdate()
    {
        var car = Controller is { IsDestroyed: false } c ? c.PlayerCar : null;
        var speed = car?.Body?.Velocity.Length() ?? 0f;
        var mph = PlayerSettings.SpeedInMph(Prefs, Log);
        var shown = Math.Min(MaxShown, PlayerSettings.ShownSpeed(speed, mph));
        if (shown != _shown)
        {
            _shown = shown;
            Value.Value = Numbers[shown];
        }
        if ((mph ? 1 : 0) != _mph)
        {
            _mph = mph ? 1 : 0;
            Unit.Value = mph ? "mph" : "km/h";
        }
    }
}

/// <summary>
/// The rival's health as a labelled bar on the HUD, read from the health object the rams shrink (its z scale is
/// what is left). It shows whenever the level shows the rival's health, that is in career mode.
/// </summary>
public sealed class RivalHealthBar : Component
{
    public Gameplay_Script_Handler Controller = null!;
    public Image Fill = null!;
    public SceneObject Bar = null!;
    /// <summary>The rival's name, over the bar when it shows (the panel widens to hold the bar), alone beside the portrait when not.</summary>
    public Text RivalName = null!;
    private SceneObject? _holder;
    private SceneObject? _health;

    protected override void LateUpdate()
    {
        if (_holder is null && Controller is { IsDestroyed: false } c && c.returnCurrentLevelViewModel() is { opponentPlayer_health: { } holder })
        {
            _holder = holder;
            _health = holder.ChildCount > 0 ? holder.GetChild(0) : null;
            // The bar on the HUD replaces the slab over the rival's roof.
            foreach (var r in holder.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Enabled = false;
        }
        var visible = _holder is { ActiveInHierarchy: true } && _health is not null;
        if (Bar.ActiveSelf != visible)
        {
            Bar.SetActive(visible);
            if (visible) RivalName.Prefer(Bar.GetComponent<LayoutElement>()?.PreferredWidth ?? 200, 30);
            else RivalName.Prefer(130, 40);
        }
        if (!visible) return;
        var left = Math.Clamp(_health!.Transform.LocalScale.Z, 0f, 1f);
        if (Fill.FillAmount != left) Fill.FillAmount = left;
    }
}

/// <summary>
/// A bar's fill as a number too ("72%"), so health, nitro and the race progress read without telling colours
/// apart. Its texts are made once.
/// </summary>
public sealed class BarReadout : Component
{
    private static readonly string[] Percents = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    public Image Fill = null!;
    public Text Text = null!;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var v = (int)MathF.Round(Math.Clamp(float.IsFinite(Fill.FillAmount) ? Fill.FillAmount : 0f, 0f, 1f) * 100f);
        if (v == _shown) return;
        _shown = v;
        Text.Value = Percents[v];
    }
}

/// <summary>At the start of a level without a cut scene, a short toast of how to win it.</summary>
public sealed class WinHintToast : Component
{
    public const string CareerHint = "Finish first — or ram your rival's health to zero";
    public const string RaceHint = "Finish first to win the race";

    public Gameplay_Script_Handler Controller = null!;
    public Toast Toast = null!;
    private bool _shown;

    protected override void Update()
    {
        if (_shown || Controller is not { IsDestroyed: false } gsh || !gsh.engineButton.ActiveInHierarchy) return;
        _shown = true;
        if (gsh.returnCurrentLevelViewModel() is { containsCutScene: true }) return;
        Toast.Show(Prefs.GetInt(GameConstant.ModePref, 0) != 0 ? RaceHint : CareerHint, 4.5f);
    }
}
