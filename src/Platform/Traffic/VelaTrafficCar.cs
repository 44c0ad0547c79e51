using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Vehicles;

namespace RivalRoads.Platform.Traffic;

/// <summary>
/// Drives one traffic car along its lane: it steers at a point a little ahead on the lane, cruises at the lane's
/// speed limit, keeps a gap to the car ahead in its lane and slows for whatever its forward ray finds (a stopped car,
/// the player, an obstacle). It drives through a full <see cref="PilotCarController"/>, so a knock pushes and spins
/// it like any car; once it has been knocked far off its lane it gives up and waits to be recycled.
/// </summary>
public sealed class VelaTrafficCar : Component
{
    private float _distance;
    private float _stuckFor;
    private float _waitFor;
    private float _clearFor;
    private float _sidestep;
    private bool _givingWay;

    private PilotCarController? _car;

    public PilotCarController? Car => _car ??= GetComponent<PilotCarController>();
    public VelaLane? Lane { get; private set; }
    public VelaTrafficSpawner? Spawner { get; internal set; }

    /// <summary>Where the car is along its lane, metres in the direction of travel.</summary>
    public float LaneDistance => _distance;

    /// <summary>km/h it cruises at on open road; set from the lane's limit when placed, a little varied per car.</summary>
    public float CruiseSpeed { get; set; } = 60f;

    /// <summary>Metres kept to the car ahead when stopped; the gap grows with speed.</summary>
    public float MinimumGap { get; set; } = 7f;

    /// <summary>Seconds of gap kept to the car ahead at speed.</summary>
    public float TimeGap { get; set; } = 1.4f;

    /// <summary>Seconds held up before it edges over to let the way clear.</summary>
    public float GiveWayAfter { get; set; } = 3f;
    /// <summary>How far it edges over towards its shoulder to get past, metres.</summary>
    public float GiveWayShift { get; set; } = 2.6f;

    /// <summary>Deceleration it plans its stops with, m/s².</summary>
    public float ComfortableBraking { get; set; } = 3.5f;

    /// <summary>The speed it aims for this step, km/h (lower than the cruise speed when something is ahead).</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Knocked far off its lane, on its side, or stuck: it stops driving and is recycled when out of sight.</summary>
    public bool Derailed { get; private set; }

    /// <summary>Puts the car on a lane at a distance along it and lets it drive.</summary>
    public void Place(VelaLane lane, float distance, float cruiseSpeed)
    {
        Lane = lane;
        _distance = lane.Wrap(distance);
        CruiseSpeed = cruiseSpeed;
        Derailed = false;
        _stuckFor = _waitFor = _clearFor = _sidestep = 0f;
        _givingWay = false;
    }

    protected internal override void FixedUpdate()
    {
        if (Car is not { } car || Lane is not { } lane) return;
        var dt = Time.DeltaTime;
        var t = Transform;
        var position = t.Position;
        _distance = lane.ClosestDistance(position, out var off, _distance);
        var speed = car.SpeedKmh;

        if (t.Up.Y < 0.3f || off > 8f) Derailed = true;
        // Not moving for a long while, whether it tries to or waits behind something that never clears.
        _stuckFor = speed < 2f ? _stuckFor + dt : 0f;
        if (_stuckFor > (TargetSpeed > 10f ? 6f : 25f)) Derailed = true;
        if (Derailed)
        {
            car.Throttle = 0f;
            car.Brake = 0f;
            car.Handbrake = 1f;
            car.Steer = 0f;
            return;
        }

        // Held up for a while (a stopped car, a driver nose to nose with it): edge over towards the shoulder and creep
        // past; once the way is clear again, ease back into the lane.
        _waitFor = TargetSpeed < 3f && speed < 3f ? _waitFor + dt : 0f;
        if (_waitFor > GiveWayAfter) _givingWay = true;
        var step = GiveWayShift * dt / 1.5f;
        if (_givingWay && _clearFor > 15f)
        {
            _sidestep = MathF.Max(0f, _sidestep - step);
            if (_sidestep <= 0f) _givingWay = false;
        }
        else if (_givingWay) _sidestep = MathF.Min(GiveWayShift, _sidestep + step);
        var giveWay = _givingWay;

        // Steer for a point ahead on the lane; further ahead when faster, so it does not weave.
        var look = 5f + speed / 3.6f * 0.45f;
        var target = lane.PointAt(_distance + look);
        if (_sidestep > 0f)
        {
            var along = lane.DirectionAt(_distance + look);
            target += new Vector3(along.Z, 0f, -along.X) * _sidestep;
        }
        var local = t.InverseTransformDirection(target - position);
        var angle = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) * Rotations.Rad2Deg;
        car.Steer = Math.Clamp(angle / 20f, -1f, 1f);

        var gap = GapAhead(car, lane, speed);
        var cruise = CruiseSpeed;
        // A sharp bend ahead: slow to what the tyres hold comfortably.
        var bend = MathF.Acos(Math.Clamp(Vector3.Dot(lane.DirectionAt(_distance + 5f), lane.DirectionAt(_distance + 25f)), -1f, 1f));
        if (bend > 0.15f) cruise = MathF.Min(cruise, MathF.Sqrt(4f * 20f / bend) * 3.6f);
        // Slow enough to stop short of it at a comfortable deceleration, and keep a time gap on top.
        var room = MathF.Max(0f, gap - MinimumGap);
        var wanted = gap < float.MaxValue ? MathF.Min(room / TimeGap, MathF.Sqrt(2f * ComfortableBraking * room)) * 3.6f : cruise;
        TargetSpeed = MathF.Min(cruise, wanted);
        // Metres driven with a clear road ahead: back into the lane only once well past what held it up.
        _clearFor = gap > 25f ? _clearFor + speed / 3.6f * dt : 0f;
        if (giveWay)
        {
            // Creep only while the ray sees room (an obstacle wider than the sidestep still holds it up), and stay slow
            // while out of the lane.
            if (gap > 1.2f) TargetSpeed = MathF.Max(TargetSpeed, 8f);
            TargetSpeed = MathF.Min(TargetSpeed, 20f);
        }

        // The brake pedal reverses a car at walking pace, so it is used only while rolling forward; the handbrake
        // holds the car once it has stopped.
        var error = TargetSpeed - speed;
        var rolling = car.ForwardSpeed > 1f;
        car.Handbrake = 0f;
        if (TargetSpeed < 3f) { car.Throttle = 0f; car.Brake = rolling ? 1f : 0f; car.Handbrake = rolling ? 0f : 1f; }
        else if (error > 0f) { car.Throttle = Math.Clamp(error * 0.08f + 0.15f, 0f, 1f); car.Brake = 0f; }
        else { car.Throttle = 0f; car.Brake = rolling ? Math.Clamp(-error * 0.1f, 0f, 1f) : 0f; }
    }

    /// <summary>Metres of clear road ahead: to the nearest car ahead in this lane, or to what the forward ray hits in it.</summary>
    private float GapAhead(PilotCarController car, VelaLane lane, float speedKmh)
    {
        var gap = float.MaxValue;
        if (Spawner is { } spawner)
        {
            // By index: a foreach over the read-only list would box its enumerator every step.
            var cars = spawner.Cars;
            for (var i = 0; i < cars.Count; i++)
            {
                var other = cars[i];
                if (other == this || other.Lane != lane || !other.SceneObject.ActiveSelf) continue;
                var ahead = lane.Ahead(_distance, other._distance);
                if (ahead > 0f && ahead < gap) gap = ahead;
            }
            if (gap < float.MaxValue) gap -= car.Length;
        }
        var t = Transform;
        var reach = 10f + speedKmh / 3.6f * 3f;
        var origin = t.Position + t.Forward * (car.Length * 0.5f + 0.1f) + t.Up * 0.2f;
        // Only what stands in this lane counts: in a bend the ray runs on across the verge into the guard rail.
        if (car.Body is { } body && Physics.RaycastFast(origin, t.Forward, reach, body, out var distance, out var normal, out _)
            && MathF.Abs(normal.Y) < 0.7f)
        {
            lane.ClosestDistance(origin + t.Forward * distance, out var offLane, _distance + distance);
            if (offLane < car.Width * 0.5f + 0.8f) gap = MathF.Min(gap, distance);
        }
        return gap;
    }
}
