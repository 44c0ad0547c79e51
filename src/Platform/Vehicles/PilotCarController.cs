using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// A car on a physics body: four ray-cast wheels with spring-damper suspension, an engine whose pull fades out at the
/// top speed, brakes, reverse and a handbrake, steering that narrows with speed, friction-limited grip, downforce and
/// drag. Drivers (the on-screen controls, the AI, traffic) set its inputs; it works them into forces once per physics
/// sub-step. Without <see cref="CanControl"/> it ignores its inputs and holds its brakes.
/// Lives on the vehicle's root object, beside its <see cref="Rigidbody"/>; by the game's layout child 3 of that object
/// is the nitro effect.
/// </summary>
public sealed partial class PilotCarController : Component
{
    private float _topSpeed = 180f;
    private float _engineTorque = 3500f;
    private float _throttle, _brake, _steer, _handbrake, _boost = 1f;
    private float _keySteer;
    private PilotWheel[] _wheels = [];
    private Rigidbody? _body;
    private Vector3 _heading = Vector3.UnitZ;
    private readonly Action<float> _subStep;

    public PilotCarController() => _subStep = SimulateSubStep;

    // Tuning ---------------------------------------------------------------------------------------------------------

    /// <summary>Top speed in km/h: the engine's pull fades to nothing as <see cref="Speed"/> reaches it.</summary>
    public float TopSpeed
    {
        get => _topSpeed;
        set => _topSpeed = Positive(value, _topSpeed, nameof(TopSpeed));
    }

    /// <summary>Engine torque in the kit's units; the pull at the wheels is <see cref="TorqueToForce"/> newtons per unit.</summary>
    public float EngineTorque
    {
        get => _engineTorque;
        set => _engineTorque = Positive(value, _engineTorque, nameof(EngineTorque));
    }

    /// <summary>Newtons of drive at the tyres per unit of <see cref="EngineTorque"/> (gearing and wheel size folded in).</summary>
    public float TorqueToForce { get; set; } = 1.5f;
    /// <summary>Fraction of the top speed over which the engine's pull fades from full to nothing.</summary>
    public float LimiterBand { get; set; } = 0.06f;
    /// <summary>Reverse top speed, km/h.</summary>
    public float ReverseTopSpeed { get; set; } = 35f;
    /// <summary>Share of the engine's pull available in reverse.</summary>
    public float ReversePull { get; set; } = 0.55f;
    /// <summary>Total brake force in newtons at full brake, shared over the wheels (60 % front).</summary>
    public float BrakeForce { get; set; } = 13500f;
    /// <summary>Brake force of the handbrake on each rear wheel, newtons.</summary>
    public float HandbrakeForce { get; set; } = 4500f;
    /// <summary>Slows a car that coasts (no throttle, no brake), newtons.</summary>
    public float EngineBraking { get; set; } = 900f;
    /// <summary>Steering lock at walking pace, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 34f;
    /// <summary>Steering lock at <see cref="SteerFadeSpeed"/> and above, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 6.5f;
    /// <summary>km/h at which the lock has narrowed to <see cref="HighSpeedSteerAngle"/>.</summary>
    public float SteerFadeSpeed { get; set; } = 190f;
    /// <summary>How fast the front wheels turn towards the steer input, degrees per second.</summary>
    public float SteerRate { get; set; } = 160f;
    /// <summary>Seconds a steering key takes to turn the wheels from straight to its full lock.</summary>
    public float KeySteerInTime { get; set; } = 0.3f;
    /// <summary>Seconds the wheels take to come back from a key's full lock to straight once it is let go.</summary>
    public float KeySteerOutTime { get; set; } = 0.15f;
    /// <summary>
    /// How many times the angle that would carry the car round the tightest corner its tyres can hold a key's full
    /// press may ask for: the tyres take some slip before they let go, and a player needs room to catch a slide.
    /// </summary>
    public float KeySteerGripMargin { get; set; } = 2f;
    /// <summary>Tyre friction coefficient: the most force a tyre can give is this × its load.</summary>
    public float Grip { get; set; } = 1.15f;
    /// <summary>Share of a wheel's sideways slide that its tyre cancels per step while it grips (0..1).</summary>
    public float LateralStiffness { get; set; } = 0.6f;
    /// <summary>Share of the rear tyres' grip that is left with the handbrake on.</summary>
    public float HandbrakeGrip { get; set; } = 0.45f;
    /// <summary>Downforce in newtons per (m/s)², pressing the car onto the road at speed.</summary>
    public float Downforce { get; set; } = 1.6f;
    /// <summary>Air drag in newtons per (m/s)².</summary>
    public float Drag { get; set; } = 0.38f;
    /// <summary>Spring rate per wheel, N/m.</summary>
    public float SpringRate { get; set; } = 38000f;
    /// <summary>Damping per wheel, N·s/m.</summary>
    public float Damping { get; set; } = 3200f;
    /// <summary>Anti-roll stiffness per axle, N/m of difference between the two sides.</summary>
    public float AntiRoll { get; set; } = 14000f;
    /// <summary>Suspension travel from full droop to the bump stop, metres.</summary>
    public float SuspensionLength { get; set; } = 0.32f;
    public float WheelRadius { get; set; } = 0.36f;
    /// <summary>Share of the drive that goes to the front wheels (0 rear drive, 1 front drive).</summary>
    public float FrontDriveShare { get; set; } = 0.4f;

    /// <summary>Stability assist: how hard a tipping car is eased level, 1/s² per radian of tilt (0 switches it off).</summary>
    public float StabilityAssist { get; set; } = 12f;
    /// <summary>How much of the tipping spin the assist takes out per second.</summary>
    public float StabilityDamping { get; set; } = 3f;

    /// <summary>Body length in metres; the chase camera counts its distance from the rear.</summary>
    public float Length { get; set; } = 4.2f;
    public float Width { get; set; } = 1.8f;
    public float BodyHeight { get; set; } = 1.4f;

    // Flags ----------------------------------------------------------------------------------------------------------

    /// <summary>The car drives only while this is set; otherwise it holds its brakes.</summary>
    public bool CanControl { get; set; }
    /// <summary>Set on the opponent: the AI drives it and it fills no nitro gauge.</summary>
    public bool IsAiDriven { get; set; }
    /// <summary>Hard contacts dent the body mesh while this is on.</summary>
    public bool DamageEnabled
    {
        get => _damageEnabled;
        set
        {
            _damageEnabled = value;
            if (value && BodyRenderer?.Mesh is { } mesh) KeepPristine(mesh);
        }
    }

    // Inputs (clamped) -----------------------------------------------------------------------------------------------

    public float Throttle { get => _throttle; set => _throttle = Clamp(value, 0f, 1f); }
    public float Brake { get => _brake; set => _brake = Clamp(value, 0f, 1f); }
    public float Steer { get => _steer; set => _steer = Clamp(value, -1f, 1f); }
    /// <summary>
    /// Set while <see cref="Steer"/> comes from on/off controls (keys, buttons, the on-screen arrows): the car then eases
    /// towards it at a fixed rate each physics step, as a stick would be pushed, and a full press asks for no more lock
    /// than the tyres can hold (<see cref="KeySteerLock"/>). Analog input (a stick, the tilt, the wheel) is used as it is.
    /// </summary>
    public bool SteerIsDigital { get; set; }
    public float Handbrake { get => _handbrake; set => _handbrake = Clamp(value, 0f, 1f); }
    /// <summary>The nitro input: nitro burns while it is above 1.5 (the controls send 1 for off, 2.5 for on).</summary>
    public float Boost { get => _boost; set => _boost = Clamp(value, 0f, 2.5f); }

    /// <summary>The game's cruise flag: while it returns true the car holds full throttle and reads its speed × 1.5.</summary>
    public Func<bool>? CruiseCheck { get; set; }

    // Read-outs ------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The speed the engine and the gears work from: the body's velocity magnitude × 3.6 (km/h), or × 1.5 while cruise
    /// control is on.
    /// </summary>
    public float Speed { get; private set; }

    /// <summary>The body's real speed in km/h, whatever cruise control does to <see cref="Speed"/>.</summary>
    public float SpeedKmh => _body is null ? 0f : _body.Velocity.Length() * 3.6f;

    /// <summary>Speed along the car's nose, m/s; negative when rolling backwards.</summary>
    public float ForwardSpeed { get; private set; }

    public int WheelsOnGround { get; private set; }
    public bool IsGrounded => WheelsOnGround > 0;
    /// <summary>The steering lock at the car's present speed, degrees.</summary>
    public float SteerLock => MaxSteerAngle + (HighSpeedSteerAngle - MaxSteerAngle) * Math.Clamp(SpeedKmh / MathF.Max(1f, SteerFadeSpeed), 0f, 1f);

    /// <summary>
    /// The steer the front wheels follow, -1..1: <see cref="Steer"/> itself for analog input, the eased value for keys.
    /// </summary>
    public float SteerCommand { get; private set; }

    /// <summary>
    /// The lock a full key press asks for at the present speed, degrees: the <see cref="SteerLock"/>, narrowed at speed
    /// to <see cref="KeySteerGripMargin"/> × the angle for the tightest circle the tyres hold. That circle has a radius
    /// of v² / (grip × (g + downforce × v² / mass)), and a car of wheelbase L runs round a circle of radius R with its
    /// front wheels at L / R. For the first car (grip 1.2) that is about the full lock up to 40 km/h and about 2° at
    /// 160 km/h, where the tyres give all they have from about 1° and the bends of the first level need about 0.5°.
    /// </summary>
    public float KeySteerLock
    {
        get
        {
            var v = _body is null ? 0f : _body.Velocity.Length();
            var wheelBase = WheelBase;
            if (v < 1f || wheelBase <= 0f) return SteerLock;
            var mass = MathF.Max(1f, _body!.Mass);
            var lateral = Grip * (9.81f + Downforce * v * v / mass);
            var held = KeySteerGripMargin * wheelBase * lateral / (v * v) * Rotations.Rad2Deg;
            return MathF.Min(SteerLock, held);
        }
    }

    /// <summary>Distance between the front and rear axles, metres.</summary>
    private float WheelBase => _wheels.Length == 4 ? MathF.Abs(_wheels[0].Mount.Z - _wheels[2].Mount.Z) : Length * 0.62f;

    /// <summary>Current angle of the front wheels, degrees (positive to the right).</summary>
    public float SteerAngle { get; private set; }
    /// <summary>1..5, from the speed the engine works from.</summary>
    public int Gear { get; private set; } = 1;
    /// <summary>Engine revs within the current gear, 0..1.</summary>
    public float Revs { get; private set; }

    public Rigidbody? Body => _body;

    /// <summary>
    /// Brake lights: on while the brake pedal slows a car going forwards, or the throttle one rolling backwards; off
    /// when the brake pedal is driving the car in reverse, and off for a car nobody controls.
    /// </summary>
    public bool BrakeLightsOn => CanControl
        && ((_brake > 0f && ForwardSpeed > DirectionChangeSpeed) || (_throttle > 0f && ForwardSpeed < -DirectionChangeSpeed));

    /// <summary>Reversing lights: on while the brake pedal drives the car backwards (or holds it, about to).</summary>
    public bool ReversingLightsOn => CanControl && _brake > 0f && _throttle <= 0f && ForwardSpeed <= DirectionChangeSpeed;

    public int WheelCount => _wheels.Length;
    public bool WheelGrounded(int i) => (uint)i < (uint)_wheels.Length && _wheels[i].Grounded;
    /// <summary>Where wheel <paramref name="i"/> last touched the ground, world space.</summary>
    public Vector3 WheelContact(int i) => (uint)i < (uint)_wheels.Length ? _wheels[i].ContactPoint : Vector3.Zero;
    /// <summary>Forward speed of the tyre over the ground, m/s.</summary>
    public float WheelRollingSpeed(int i) => (uint)i < (uint)_wheels.Length ? _wheels[i].RollingSpeed : 0f;
    /// <summary>Sideways speed of the tyre over the ground, m/s: how hard it slides.</summary>
    public float WheelSlip(int i) => (uint)i < (uint)_wheels.Length ? _wheels[i].SlipSpeed : 0f;
    /// <summary>How far the wheel model has turned about its axle, degrees 0..360.</summary>
    public float WheelSpinDegrees(int i) => (uint)i < (uint)_wheels.Length ? _wheels[i].SpinDegrees : 0f;
    /// <summary>Share of the spring's travel wheel <paramref name="i"/> is pushed in, 0 (hanging) .. 1 (bottomed out).</summary>
    public float WheelCompression(int i) =>
        (uint)i < (uint)_wheels.Length && SuspensionLength > 0f ? Math.Clamp(_wheels[i].Compression / SuspensionLength, 0f, 1f) : 0f;

    /// <summary>Cruise control as the game reports it now; a failing check counts as off.</summary>
    public bool CruiseOn
    {
        get
        {
            if (CruiseCheck is null) return false;
            try { return CruiseCheck(); }
            catch (Exception e)
            {
                Log.Error($"car '{Name}': cruise check failed, treating cruise as off: {e.Message}");
                CruiseCheck = null;
                return false;
            }
        }
    }

    /// <summary>
    /// Lays out the four wheels: suspension mounts relative to the centre of mass, track and wheelbase in metres, and
    /// the wheel models to move (left front, right front, left rear, right rear; any may be null).
    /// </summary>
    public void SetWheels(float track, float wheelBase, float mountHeight, IReadOnlyList<Transform?>? visuals = null)
    {
        _wheels = new PilotWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var left = i % 2 == 0;
            var visual = visuals is not null && i < visuals.Count ? visuals[i] : null;
            _wheels[i] = new PilotWheel
            {
                Mount = new Vector3(left ? -track / 2 : track / 2, mountHeight, front ? wheelBase / 2 : -wheelBase / 2),
                Front = front,
                Left = left,
                Visual = visual,
                VisualRest = visual?.LocalPosition ?? Vector3.Zero,
            };
        }
    }

    /// <summary>
    /// Puts the car back on its wheels where it stands: upright, facing along its heading, a little above the ground,
    /// with no velocity.
    /// </summary>
    public void ResetCar()
    {
        if (_body is null)
        {
            Log.Warning($"car '{Name}': reset asked for, but it has no rigid body");
            return;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, _body.Rotation);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 0.05f)
        {
            // Nose straight up or down: the roof or the floor shows which way it was going.
            var up = Vector3.Transform(Vector3.UnitY, _body.Rotation);
            flat = new Vector3(up.X, 0f, up.Z) * (forward.Y > 0 ? -1f : 1f);
        }
        var heading = flat.LengthSquared() > 1e-4f ? Vector3.Normalize(flat) : _heading;
        _heading = heading;
        var position = _body.Position + Vector3.UnitY * (SuspensionLength + WheelRadius);
        _body.Teleport(position, Rotations.LookRotation(heading, Vector3.UnitY));
        SteerAngle = 0f;
        _keySteer = SteerCommand = 0f;
        for (var i = 0; i < _wheels.Length; i++) { _wheels[i].Grounded = false; _wheels[i].Compression = 0f; }
    }

    /// <summary>Inputs released, wheels straight and nothing remembered from before: for a car put back on the road by code.</summary>
    public void ClearDrivingState()
    {
        _throttle = _brake = _steer = _handbrake = 0f;
        _boost = 1f;
        SteerAngle = 0f;
        _keySteer = SteerCommand = 0f;
        for (var i = 0; i < _wheels.Length; i++) { _wheels[i].Grounded = false; _wheels[i].Compression = 0f; _wheels[i].RollingSpeed = 0f; _wheels[i].SlipSpeed = 0f; }
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is null) Log.Warning($"car '{Name}': no rigid body on the object; it will not move");
        if (_wheels.Length == 0) SetWheels(Width * 0.85f, Length * 0.62f, 0f);
        AwakeSound();
    }

    protected internal override void OnEnable()
    {
        Physics.PreSubStep += _subStep;
    }

    protected internal override void OnDisable()
    {
        Physics.PreSubStep -= _subStep;
        StopNitroEffects();
    }

    protected internal override void FixedUpdate()
    {
        if (_body is null) return;
        var cruise = CruiseOn;
        if (cruise) _throttle = 1f;
        Speed = _body.Velocity.Length() * (cruise ? 1.5f : 3.6f);
        StepSteering(Time.DeltaTime);
        StepNitro(Time.DeltaTime);
    }

    protected internal override void Update()
    {
        if (_body is null) return;
        var cruise = CruiseOn;
        if (cruise) _throttle = 1f;
        Speed = _body.Velocity.Length() * (cruise ? 1.5f : 3.6f);
        UpdateGears();
        UpdateWheelVisuals(Time.DeltaTime);
        UpdateSound();
        UpdateFieldOfViewEffects(Time.DeltaTime);
    }

    private void StepSteering(float dt)
    {
        var target = CanControl ? _steer : 0f;
        float wanted;
        if (SteerIsDigital)
        {
            // A key held eases the wheels over as a stick pushed steadily would, the same per step whatever the frame
            // rate; the other key takes them through the centre at once.
            if (target * _keySteer < 0f) _keySteer = 0f;
            var inward = MathF.Abs(target) > MathF.Abs(_keySteer);
            var ease = dt / MathF.Max(1e-3f, inward ? KeySteerInTime : KeySteerOutTime);
            _keySteer += Math.Clamp(target - _keySteer, -ease, ease);
            SteerCommand = _keySteer;
            wanted = _keySteer * KeySteerLock;
        }
        else
        {
            _keySteer = SteerCommand = target;
            wanted = target * SteerLock;
        }
        // Turning back to the centre is quicker than turning in, so the car settles without a wobble.
        var rate = SteerRate * (MathF.Abs(wanted) < MathF.Abs(SteerAngle) ? 1.6f : 1f) * dt;
        SteerAngle += Math.Clamp(wanted - SteerAngle, -rate, rate);
    }

    private void UpdateGears()
    {
        // Five gears spread over the top speed, for the engine note; the limiter is the engine's, not the gearbox's.
        ReadOnlySpan<float> tops = [0.16f, 0.34f, 0.54f, 0.76f, 1.0f];
        var f = Math.Clamp(Speed / MathF.Max(1f, TopSpeed), 0f, 1.2f);
        var gear = 0;
        while (gear < tops.Length - 1 && f > tops[gear]) gear++;
        var low = gear == 0 ? 0f : tops[gear - 1];
        Gear = gear + 1;
        Revs = Math.Clamp((f - low) / (tops[gear] - low), 0f, 1f);
    }

    private void UpdateWheelVisuals(float dt)
    {
        if (_body is null) return;
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            if (w.Visual is null || w.Visual.SceneObject.IsDestroyed) continue;
            var drop = SuspensionLength - w.Compression;
            w.Visual.LocalPosition = w.VisualRest + new Vector3(0f, -drop + SuspensionLength * 0.5f, 0f);
            w.SpinDegrees = (w.SpinDegrees + w.RollingSpeed / MathF.Max(0.05f, WheelRadius) * Rotations.Rad2Deg * dt) % 360f;
            var steer = w.Front ? SteerAngle : 0f;
            w.Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Rotations.Deg2Rad)
                * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinDegrees * Rotations.Deg2Rad);
        }
    }

    private float Positive(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        KitLog.Warn(this, $"car: {what} {value} is not a positive number; keeping {fallback}");
        return fallback;
    }

    private static float Clamp(float v, float min, float max) => float.IsFinite(v) ? Math.Clamp(v, min, max) : 0f;
}
