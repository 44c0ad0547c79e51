using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Game.Scenery.Props;

/// <summary>
/// What a dressed car shows of its driving, each frame: brake and reversing lamps that follow the pedals, a soft
/// shadow on the road under it, the body leaning on its springs in turns and pitching under braking and throttle, a
/// glow ahead of the headlamps in thick air, skid marks under sliding tyres and dust, snow or spray thrown up behind
/// the wheels. Each touch is switched by the quality preset (<see cref="LookQuality"/>).
/// </summary>
public sealed class CarLooks : Component
{
    /// <summary>Degrees of lean per m/s² of sideways and of fore-and-aft acceleration, and the most either goes.</summary>
    private const float RollPerAcceleration = 0.32f, PitchPerAcceleration = 0.28f, MaxRoll = 4f, MaxPitch = 3f;
    /// <summary>Sideways tyre speed (m/s) from which a tyre leaves a mark and smokes.</summary>
    public const float SkidSlip = 3.2f;
    private const float MarkStep = 0.9f;

    private PilotCarController? _car;
    private MeshRenderer? _brake, _reverse, _glow, _shadow;
    private Transform? _body, _lamps;
    private Transform?[] _leaning = [];
    private Vector3 _lastVelocity;
    private bool _haveVelocity;
    private float _roll, _pitch, _sprayDue;
    private readonly Vector3[] _markFrom = new Vector3[4];
    private readonly bool[] _marking = new bool[4];

    public PilotCarController? Car => _car;
    public MeshRenderer? BrakeLamps => _brake;
    public MeshRenderer? ReversingLamps => _reverse;
    public MeshRenderer? HeadlightGlow => _glow;
    public MeshRenderer? Shadow => _shadow;
    /// <summary>The body's present lean, degrees: roll (positive lifts the right side) and pitch (positive drops the nose).</summary>
    public Vector2 Lean => new(_roll, _pitch);

    /// <summary>Puts the lamps, the shadow and the lean on a car the dresser has just given its body.</summary>
    public static CarLooks Attach(PilotCarController car, VehicleBody body)
    {
        var root = car.SceneObject;
        var looks = car.GetComponent<CarLooks>() ?? root.AddComponent<CarLooks>();
        looks.Build(car, body);
        return looks;
    }

    private void Build(PilotCarController car, VehicleBody body)
    {
        _car = car;
        var root = car.SceneObject;
        _body = root.ChildCount > PilotVehicleFactory.BodyChild ? root.GetChild(PilotVehicleFactory.BodyChild).Transform : null;
        _lamps = root.ChildCount > PilotVehicleFactory.LampsChild ? root.GetChild(PilotVehicleFactory.LampsChild).Transform : null;
        _brake = Part(root, "BrakeLamps", body.BrakeLamps, new Material("Brake Lamps") { Unlit = true }, _brake);
        _reverse = Part(root, "ReversingLamps", body.ReverseLamps, new Material("Reversing Lamps") { Unlit = true }, _reverse);
        _glow = Part(root, "HeadlightGlow", body.HeadlightGlow,
            new Material("Headlight Glow") { Unlit = true, Transparent = true, Color = new Color(1f, 1f, 1f, 0.3f) }, _glow);
        _shadow = Part(root, "Shadow", ContactShadow.Disc, ContactShadow.Material, _shadow);
        _shadow.Transform.LocalPosition = new Vector3(0f, -PilotVehicleFactory.RideHeight + 0.04f, 0f);
        _shadow.Transform.LocalScale = new Vector3(car.Width * 0.68f, 1f, car.Length * 0.62f);
        _leaning = [_body, _lamps, _brake.Transform, _reverse.Transform, _glow.Transform];
        _brake.Enabled = _reverse.Enabled = _glow.Enabled = false;
        RefitWheels(car);
    }

    private MeshRenderer Part(SceneObject root, string name, Mesh mesh, Material material, MeshRenderer? existing)
    {
        var r = existing ?? Engine.CreateObject(name, root).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        return r;
    }

    /// <summary>
    /// Wheels that show: a tyre with a sidewall, a five-spoke rim that makes the turning visible, standing out to the
    /// body's sides instead of hidden inside it.
    /// </summary>
    private static void RefitWheels(PilotCarController car)
    {
        var root = car.SceneObject;
        if (root.ChildCount <= PilotVehicleFactory.WheelsChild) return;
        var wheels = root.GetChild(PilotVehicleFactory.WheelsChild);
        for (var i = 0; i < wheels.ChildCount; i++)
        {
            var w = wheels.GetChild(i);
            if (w.GetComponent<MeshRenderer>() is not { } r) continue;
            var left = w.Transform.LocalPosition.X < 0f;
            // The kit puts the wheel's centre 0.42 of the width out, where the body hides it; the tyre should stand
            // a hand's breadth proud of the body's side, so it shows from behind and its spokes from the side.
            var outward = Math.Clamp(car.Width / 2f + 0.1f - (MathF.Abs(w.Transform.LocalPosition.X) + 0.13f), 0f, 0.3f);
            r.Mesh = WheelModel.Get(car.WheelRadius, left ? -outward : outward, left);
        }
    }

    // The scene's skid marks and puffs are made as the car first comes on, rather than at its first slide.
    protected override void Start() => TyreMarks.For(Engine);

    protected override void Update()
    {
        if (_car is null || _car.SceneObject.IsDestroyed) return;
        var looks = Render.Looks;
        if (_brake is not null) _brake.Enabled = _car.BrakeLightsOn;
        if (_reverse is not null) _reverse.Enabled = _car.ReversingLightsOn;
        if (_glow is not null) _glow.Enabled = looks.HeadlightGlow && Render.LampGlow;
        if (_shadow is not null)
        {
            _shadow.Enabled = looks.BlobShadows && _car.IsGrounded;
            if (_shadow.Enabled) LayShadow(_shadow.Transform);
        }
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Lean_(looks.BodyMotion, dt);
        if (looks.SkidMarks || looks.WheelSpray) Tyres(looks, dt);
    }

    /// <summary>The shadow lies on the road under the wheels, wherever the springs have the body.</summary>
    private void LayShadow(Transform shadow)
    {
        var car = _car!;
        var sum = 0f;
        var n = 0;
        for (var i = 0; i < car.WheelCount; i++)
        {
            if (!car.WheelGrounded(i)) continue;
            sum += Transform.InverseTransformPoint(car.WheelContact(i)).Y;
            n++;
        }
        if (n == 0) return;
        var y = sum / n + 0.04f;
        if (float.IsFinite(y)) shadow.LocalPosition = new Vector3(0f, Math.Clamp(y, -1.5f, 0f), 0f);
    }

    private void Lean_(bool on, float dt)
    {
        var body = _car!.Body;
        float roll = 0f, pitch = 0f;
        if (on && body is not null && _car.IsGrounded)
        {
            var velocity = body.Velocity;
            if (_haveVelocity)
            {
                var accel = Transform.InverseTransformDirection((velocity - _lastVelocity) / dt);
                roll = Math.Clamp(accel.X * RollPerAcceleration, -MaxRoll, MaxRoll);
                pitch = Math.Clamp(-accel.Z * PitchPerAcceleration, -MaxPitch, MaxPitch);
            }
            _lastVelocity = velocity;
            _haveVelocity = true;
        }
        else _haveVelocity = false;
        // The springs take a moment to settle: follow the wanted lean smoothly, not frame by frame.
        var k = 1f - MathF.Exp(-dt * 7f);
        if (!float.IsFinite(roll) || !float.IsFinite(pitch)) roll = pitch = 0f;
        _roll += (roll - _roll) * k;
        _pitch += (pitch - _pitch) * k;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll * Rotations.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch * Rotations.Deg2Rad);
        foreach (var t in _leaning)
            if (t is not null) t.LocalRotation = tilt;
    }

    private void Tyres(LookQuality looks, float dt)
    {
        var car = _car!;
        var marks = looks.SkidMarks || looks.WheelSpray ? TyreMarks.For(Engine) : null;
        if (marks is null) return;
        var speed = car.SpeedKmh / 3.6f;
        var spray = Render.WheelSprayColor;
        var slipping = 0f;
        for (var i = 0; i < car.WheelCount && i < 4; i++)
        {
            var grounded = car.WheelGrounded(i);
            var slip = MathF.Abs(car.WheelSlip(i));
            var contact = car.WheelContact(i);
            var skid = grounded && slip > SkidSlip && speed > 3f;
            if (skid) slipping = MathF.Max(slipping, slip);
            if (!looks.SkidMarks || !skid)
            {
                _marking[i] = false;
                continue;
            }
            if (!_marking[i])
            {
                _marking[i] = true;
                _markFrom[i] = contact;
            }
            else if (Vector3.DistanceSquared(contact, _markFrom[i]) > MarkStep * MarkStep)
            {
                marks.Mark(_markFrom[i], contact, 0.24f, looks.SkidMarkCount);
                _markFrom[i] = contact;
            }
        }
        if (!looks.WheelSpray || looks.SprayPuffs <= 0 || car.WheelCount < 4 || !car.WheelGrounded(2)) return;
        // Puffs per second: the ground's own dust at speed, and tyre smoke from a slide on any ground.
        // The ground's dust follows the player and the rival only: it is what the camera sees, and the traffic's
        // would spend the preset's few puffs where nobody looks.
        var racer = car.SceneObject.Tag != "TrafficCar";
        var rate = (racer ? spray.A * Math.Clamp((speed - 8f) / 25f, 0f, 1f) * 12f : 0f) + Math.Clamp(slipping / 6f, 0f, 1f) * 16f;
        _sprayDue += rate * dt;
        if (_sprayDue < 1f) return;
        _sprayDue = MathF.Min(_sprayDue - 1f, 2f);
        var wheel = (int)(Time.FrameCount & 1) + 2;
        var colour = slipping > SkidSlip ? Color.Lerp(spray, new Color(0.85f, 0.85f, 0.85f), 0.5f) : spray;
        var back = -Transform.Forward;
        marks.Puff(car.WheelContact(wheel) + back * 0.4f + Vector3.UnitY * 0.25f, car.Body!.Velocity * 0.35f + Vector3.UnitY * 1.2f,
            colour with { A = 1f }, looks.SprayPuffs);
    }
}
