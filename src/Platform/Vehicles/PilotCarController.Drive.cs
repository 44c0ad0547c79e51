using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

public sealed partial class PilotCarController
{
    private const float Gravity = 9.81f;
    /// <summary>Below this forward speed (m/s) the brake pedal turns into reverse and the throttle stops braking.</summary>
    private const float DirectionChangeSpeed = 1.2f;
    /// <summary>Above this speed (m/s) the car's body is swept through each step.</summary>
    private const float SweptSpeed = 30f;

    private readonly Vector3[] _tyreImpulses = new Vector3[4];
    private readonly Vector3[] _tyrePoints = new Vector3[4];
    private readonly Vector3[] _springImpulses = new Vector3[4];
    private readonly Vector3[] _mounts = new Vector3[4];
    private readonly RayBatch _wheelRays = new();

    /// <summary>
    /// One physics sub-step of the car: every wheel's ray, spring and tyre forces are worked out first and applied
    /// together afterwards (wheel-by-wheel application lets the first wheel's push bias the others). Tyre forces act
    /// at the height of the centre of mass, so hard cornering cannot lever the car onto its roof.
    /// </summary>
    private void SimulateSubStep(float dt)
    {
        var body = _body;
        if (body is null || dt <= 0f || body.IsKinematic || _wheels.Length == 0) return;

        // A fast car covers more than a barrier's thickness in a step or two: sweep it then, so it meets the barrier
        // instead of being pushed out through the far side. Below that speed plain contacts hold and cost less.
        if (body.JitterBody is { } jitter)
        {
            var fast = body.Velocity.LengthSquared();
            if (!jitter.EnableCcd && fast > SweptSpeed * SweptSpeed) jitter.EnableCcd = true;
            else if (jitter.EnableCcd && fast < SweptSpeed * SweptSpeed * 0.7f) jitter.EnableCcd = false;
        }

        var rotation = body.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = body.Position;
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        var mass = body.Mass;
        var speed = velocity.Length();
        ForwardSpeed = Vector3.Dot(velocity, forward);
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (up.Y > 0.5f && flat.LengthSquared() > 1e-4f) _heading = Vector3.Normalize(flat);

        var (drive, brake, handbrake) = Pedals(speed);
        var physics = Physics;

        // Springs first: every wheel's load is needed before the tyres know how much grip they have. The four rays
        // share one search of the world for what lies under the car.
        var grounded = 0;
        var rayLength = SuspensionLength + WheelRadius;
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        for (var i = 0; i < _wheels.Length; i++)
        {
            var mount = centre + Vector3.Transform(_wheels[i].Mount, rotation);
            _mounts[i] = mount;
            var foot = mount - up * rayLength;
            low = Vector3.Min(low, Vector3.Min(mount, foot));
            high = Vector3.Max(high, Vector3.Max(mount, foot));
        }
        _wheelRays.Gather(physics, low, high, body);
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            var mount = _mounts[i];
            if (_wheelRays.Cast(mount, -up, rayLength, out var distance, out var normal, out _)
                && NormalFacing(ref normal, up) > 0.3f)
            {
                var point = mount - up * distance;
                w.Grounded = true;
                w.Compression = Math.Clamp(rayLength - distance, 0f, SuspensionLength);
                w.ContactPoint = point;
                w.ContactNormal = normal;
                var pointVelocity = velocity + Vector3.Cross(angular, point - centre);
                var closing = -Vector3.Dot(pointVelocity, up);
                w.SuspensionForce = MathF.Max(0f, SpringRate * w.Compression + Damping * closing);
                // Hitting the bump stop: take out the closing speed at once instead of sinking through the road.
                if (w.Compression >= SuspensionLength && closing > 0f) w.SuspensionForce += closing * mass * 0.25f / dt;
                grounded++;
            }
            else
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.SuspensionForce = 0f;
            }
        }
        WheelsOnGround = grounded;
        AddAntiRoll(0, 1);
        AddAntiRoll(2, 3);

        var steerRotation = Quaternion.CreateFromAxisAngle(up, SteerAngle * Rotations.Deg2Rad);
        var share = mass / _wheels.Length;
        var drivenFront = 0; var drivenRear = 0;
        foreach (var w in _wheels) if (w.Grounded) { if (w.Front) drivenFront++; else drivenRear++; }
        var frontShare = drivenRear == 0 ? 1f : drivenFront == 0 ? 0f : FrontDriveShare;

        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            _tyreImpulses[i] = Vector3.Zero;
            _springImpulses[i] = Vector3.Zero;
            if (!w.Grounded) { w.RollingSpeed *= 0.98f; w.SlipSpeed = 0f; continue; }
            var n = w.ContactNormal;
            var wheelForward = w.Front ? Vector3.Transform(forward, steerRotation) : forward;
            wheelForward -= n * Vector3.Dot(wheelForward, n);
            if (wheelForward.LengthSquared() < 1e-6f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            var side = Vector3.Normalize(Vector3.Cross(n, wheelForward));
            var pointVelocity = velocity + Vector3.Cross(angular, w.ContactPoint - centre);
            var vLong = Vector3.Dot(pointVelocity, wheelForward);
            var vLat = Vector3.Dot(pointVelocity, side);
            w.RollingSpeed = vLong;
            w.SlipSpeed = vLat;

            var driven = w.Front ? drivenFront : drivenRear;
            var longForce = driven > 0 ? drive * (w.Front ? frontShare : 1f - frontShare) / driven : 0f;
            var brakeForce = brake * (w.Front ? 0.3f : 0.2f);
            if (!w.Front) brakeForce += handbrake * HandbrakeForce;
            if (brakeForce > 0f)
            {
                // Never more than what stops this wheel's share of the car within the step: a held brake then rests
                // the car without rocking it back and forth.
                var stop = share * MathF.Abs(vLong) / dt;
                longForce -= MathF.Sign(vLong) * MathF.Min(brakeForce, stop);
            }
            var latForce = -vLat * share * LateralStiffness / dt;

            var limit = Grip * w.SuspensionForce;
            if (!w.Front && handbrake > 0f) limit *= 1f - (1f - HandbrakeGrip) * handbrake;
            var total = MathF.Sqrt(longForce * longForce + latForce * latForce);
            if (total > limit && total > 0f)
            {
                var k = limit / total;
                longForce *= k;
                latForce *= k;
            }

            var toContact = w.ContactPoint - centre;
            var applyAt = w.ContactPoint - up * Vector3.Dot(toContact, up);
            _tyreImpulses[i] = (wheelForward * longForce + side * latForce) * dt;
            _tyrePoints[i] = applyAt;
            // The spring pushes where it is bolted to the body, so it holds the car level under braking and in bumps.
            _springImpulses[i] = up * (w.SuspensionForce * dt);
        }
        // Air: drag always, downforce only where there is a road to press onto. It acts at the centre, so it turns
        // nothing.
        var air = -velocity * speed * Drag;
        if (grounded > 0) air -= up * Downforce * speed * speed;
        var impulse = air * dt;
        var moment = Vector3.Zero;
        for (var i = 0; i < _wheels.Length; i++)
        {
            impulse += _springImpulses[i] + _tyreImpulses[i];
            moment += Vector3.Cross(_mounts[i] - centre, _springImpulses[i]) + Vector3.Cross(_tyrePoints[i] - centre, _tyreImpulses[i]);
        }
        body.AddImpulsesInStep(impulse, moment);

        Steady(body, up, speed, dt);
    }

    /// <summary>
    /// Stability assist: a moving car that tips past a few degrees (a barrier scrape, a kerb, a landing) is eased
    /// back level about its roll and pitch axes; yaw is left alone. It works on the spin directly, so it does not
    /// depend on the body's inertia, and leaves alone a car that lies still or is on its roof: that is what the reset
    /// is for.
    /// </summary>
    private void Steady(Rigidbody body, Vector3 up, float speed, float dt)
    {
        if (StabilityAssist <= 0f || speed < 3f || up.Y < 0f || up.Y > 0.99f) return;
        var axis = Vector3.Cross(up, Vector3.UnitY);
        var sin = axis.Length();
        if (sin < 1e-4f) return;
        var angle = MathF.Asin(MathF.Min(1f, sin));
        var spin = body.AngularVelocity;
        var tipping = spin - Vector3.UnitY * spin.Y;
        body.SetAngularVelocityInStep(spin + (axis / sin * (angle * StabilityAssist) - tipping * StabilityDamping) * dt);
    }

    /// <summary>Drive force (signed, along the nose), service brake force and handbrake share from the inputs.</summary>
    private (float Drive, float Brake, float Handbrake) Pedals(float speed)
    {
        if (!CanControl) return (0f, BrakeForce, 0f);
        var throttle = CruiseOn ? 1f : _throttle;
        var drive = 0f;
        var brake = 0f;
        var pull = _engineTorque * TorqueToForce * (IsNitroEngaged ? NitroPull : 1f);
        var limit = _topSpeed * (IsNitroEngaged ? NitroTopSpeedFactor : 1f);
        // The engine works from Speed (which cruise control reads low); the governor works from the real speed, so
        // no reading can push the car past what nitro allows.
        var fade = Math.Clamp((1f - Speed / limit) / MathF.Max(0.005f, LimiterBand), 0f, 1f);
        if (speed * 3.6f > _topSpeed * NitroTopSpeedFactor) fade = 0f;

        if (throttle > 0f)
        {
            if (ForwardSpeed < -DirectionChangeSpeed) brake = throttle * BrakeForce;
            else drive = throttle * pull * fade;
        }
        if (_brake > 0f)
        {
            if (ForwardSpeed > DirectionChangeSpeed) brake = MathF.Max(brake, _brake * BrakeForce);
            else if (throttle <= 0f)
            {
                var reverseFade = Math.Clamp((1f - MathF.Max(0f, -ForwardSpeed) * 3.6f / ReverseTopSpeed) / 0.15f, 0f, 1f);
                drive = -_brake * pull * ReversePull * reverseFade;
            }
        }
        if (throttle <= 0f && _brake <= 0f) brake = EngineBraking;
        return (drive, brake, _handbrake);
    }

    /// <summary>Unit normal turned to face the car's up side; returns how well it faces up (cosine).</summary>
    private static float NormalFacing(ref Vector3 normal, Vector3 up)
    {
        var len = normal.Length();
        if (!(len > 1e-6f)) { normal = up; return 1f; }
        normal /= len;
        var facing = Vector3.Dot(normal, up);
        if (facing < 0f) { normal = -normal; facing = -facing; }
        return facing;
    }

    private void AddAntiRoll(int left, int right)
    {
        if (_wheels.Length <= right) return;
        ref var a = ref _wheels[left];
        ref var b = ref _wheels[right];
        var force = (a.Compression - b.Compression) * AntiRoll;
        if (a.Grounded) a.SuspensionForce = MathF.Max(0f, a.SuspensionForce + force);
        if (b.Grounded) b.SuspensionForce = MathF.Max(0f, b.SuspensionForce - force);
    }
}
