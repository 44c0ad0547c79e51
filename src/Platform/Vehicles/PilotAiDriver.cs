using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// Drives the opponent's car along a waypoint path: an object whose children, in order, are the waypoints. It aims
/// at a point ahead on the path, goes as fast as its car's top speed and torque allow, brakes in time for the bends
/// (from a speed profile worked out once for the whole path), steers round traffic and obstacles where the road
/// leaves room, and recovers when stuck: first it backs off, then, if that does not help, it is put back on the path.
/// At the end of a path that does not loop it stops where it comes to rest and stays there. It drives only while its
/// car's can-control flag is set.
/// </summary>
public sealed class PilotAiDriver : Component
{
    private SceneObject? _path;
    private IReadOnlyList<Vector3>? _waypoints;
    private float _blockedSpeed = float.MaxValue;
    private float _avoidSide = 1f;
    private float _side;
    private float _progressMark;
    private bool _passing;
    private float _sideMemory;
    private PilotPolyline? _line;
    private float[] _profile = [];
    private float _profileStep = 2f;
    private float _profileGrip;
    private float _distance;
    private float _offset;
    private float _stuckFor;
    private float _reverseFor;
    private float _troubleFor;
    private float _flippedFor;
    private float _offRoadFor;
    private float _steer;
    private bool _warnedNoPath;

    /// <summary>The waypoint path: its children, in order, are the waypoints (their positions are read once, when driving starts).</summary>
    public SceneObject? Path
    {
        get => _path;
        set { _path = value; _line = null; _warnedNoPath = false; }
    }

    /// <summary>Waypoints given as positions instead of a path object; used when <see cref="Path"/> is not set.</summary>
    public IReadOnlyList<Vector3>? Waypoints
    {
        get => _waypoints;
        set { _waypoints = value; _line = null; _warnedNoPath = false; }
    }

    /// <summary>Whether the path joins its last waypoint back to its first (a circuit) or ends there.</summary>
    public bool Loop { get; set; }

    /// <summary>Sideways acceleration the driver plans its bends with, m/s² (below what the tyres give, for a margin).</summary>
    public float CornerGrip { get; set; } = 8.5f;
    /// <summary>Deceleration it plans its braking with, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 7.5f;
    /// <summary>Share of the car's top speed it drives at on the straights (1 = flat out).</summary>
    public float Aggression { get; set; } = 1f;
    /// <summary>Look-ahead for steering: this many metres plus <see cref="LookAheadTime"/> seconds of travel.</summary>
    public float LookAhead { get; set; } = 5f;
    public float LookAheadTime { get; set; } = 0.35f;
    /// <summary>How far it may move off the path's line to get round something, metres.</summary>
    public float RoadHalfWidth { get; set; } = 3f;
    /// <summary>How far it moves over to get round something in its way, metres (at most <see cref="RoadHalfWidth"/>).</summary>
    public float AvoidShift { get; set; } = 2.3f;
    /// <summary>Seconds of no progress with the throttle open before it reverses out.</summary>
    public float StuckTime { get; set; } = 1.5f;
    /// <summary>Seconds it reverses for.</summary>
    public float ReverseTime { get; set; } = 2.2f;
    /// <summary>Seconds of trouble (stuck, reversing, stuck again) before it is put back on the path.</summary>
    public float ResetAfter { get; set; } = 6f;
    /// <summary>Metres off the path beyond <see cref="RoadHalfWidth"/> that count as having left the road.</summary>
    public float OffRoadMargin { get; set; } = 8f;

    /// <summary>Where the car is along the path, metres.</summary>
    public float PathDistance => _distance;
    /// <summary>Length of the path, metres (0 without one).</summary>
    public float PathLength => _line?.Length ?? 0f;
    /// <summary>The speed it aims for now, km/h.</summary>
    public float TargetSpeed { get; private set; }
    /// <summary>Sideways shift from the path it is steering for, metres (non-zero while getting round something).</summary>
    public float AvoidOffset => _offset;
    public bool Reversing => _reverseFor > 0f;
    /// <summary>Metres to the nearest thing on the road ahead that its rays found on the last step (infinity when clear).</summary>
    public float ObstacleDistance { get; private set; } = float.PositiveInfinity;
    /// <summary>Times it was put back on the path.</summary>
    public int Resets { get; private set; }

    private PilotCarController? Car => GetComponent<PilotCarController>();

    protected internal override void Start()
    {
        if (Car is { } car) car.IsAiDriven = true;
    }

    protected internal override void FixedUpdate()
    {
        if (Car is not { } car || car.Body is null) return;
        if (!car.CanControl) { Idle(car); return; }
        if (!EnsurePath()) { Idle(car); return; }
        var line = _line!;
        var dt = Time.DeltaTime;
        var t = Transform;
        var position = t.Position;
        _distance = line.ClosestDistance(position, out var offPath, out var side, _distance);
        _side = side;
        var speed = car.Body.Velocity.Length();

        if (Recover(car, line, dt, speed, offPath)) return;

        var lookahead = LookAhead + speed * LookAheadTime;
        UpdateAvoidance(car, speed, side, dt);
        var aim = line.PointAt(_distance + lookahead);
        var pathDirection = line.DirectionAt(_distance + lookahead);
        var right = Vector3.Normalize(new Vector3(pathDirection.Z, 0f, -pathDirection.X));
        aim += right * _offset;

        // Pure pursuit: the arc through the aim point gives the wheel angle; the input is that over the present lock.
        var local = t.InverseTransformPoint(aim);
        var ld2 = MathF.Max(1f, local.X * local.X + local.Z * local.Z);
        var wheelBase = car.Length * 0.6f;
        var wanted = MathF.Atan2(2f * wheelBase * local.X, ld2) * Rotations.Rad2Deg;
        var steer = Math.Clamp(wanted / MathF.Max(1f, car.SteerLock), -1f, 1f);
        _steer += (steer - _steer) * MathF.Min(1f, dt * 12f);
        car.Steer = _steer;

        var target = MathF.Min(ProfileSpeed(_distance + speed * 0.25f), car.TopSpeed / 3.6f * Aggression);
        if (AtPathEnd(line)) target = 0f;
        target = MathF.Min(target, _blockedSpeed);
        TargetSpeed = target * 3.6f;
        var error = target - speed;
        // The brake pedal reverses a car at walking pace: brake only while rolling forward, hold with the handbrake.
        var rolling = car.ForwardSpeed > 1f;
        car.Handbrake = 0f;
        if (target < 0.5f) { car.Throttle = 0f; car.Brake = rolling ? 1f : 0f; car.Handbrake = rolling ? 0f : 1f; }
        else if (error > 0.5f) { car.Throttle = Math.Clamp(error * 0.35f + 0.4f, 0f, 1f); car.Brake = 0f; }
        else if (error < -1.2f) { car.Throttle = 0f; car.Brake = rolling ? Math.Clamp(-error * 0.2f, 0.15f, 1f) : 0f; }
        else { car.Throttle = 0.35f; car.Brake = 0f; }
    }

    /// <summary>
    /// Looks down the road with three rays across the car's width. Something there: move over to the freer side, as
    /// far as the road allows (keeping to the side it chose while the thing is still ahead), and never go faster than
    /// lets it stop short of what the rays see; as the car turns away the rays clear and it speeds up again. The
    /// shift eases back to the line once the road is clear.
    /// </summary>
    private void UpdateAvoidance(PilotCarController car, float speed, float side, float dt)
    {
        _blockedSpeed = float.MaxValue;
        var t = Transform;
        var reach = MathF.Min(80f, 15f + speed * 2f);
        var forward = t.Forward;
        var right = t.Right;
        var front = t.Position + forward * (car.Length * 0.5f + 0.1f) + t.Up * 0.15f;
        var halfWidth = car.Width * 0.5f + 0.15f;
        var hitCentre = Probe(front, forward, reach, car, out var bodyCentre);
        var hitLeft = Probe(front - right * halfWidth, forward, reach, car, out var bodyLeft);
        var hitRight = Probe(front + right * halfWidth, forward, reach, car, out var bodyRight);
        var blocked = MathF.Min(hitCentre, MathF.Min(hitLeft, hitRight));
        var ahead = blocked == hitCentre ? bodyCentre : blocked == hitLeft ? bodyLeft : bodyRight;
        ObstacleDistance = blocked < reach ? blocked : float.PositiveInfinity;
        _sideMemory = MathF.Max(0f, _sideMemory - dt);
        var wanted = 0f;
        if (blocked < reach)
        {
            // A car going our way is followed at a gap that matches its speed; it is passed only with the other side
            // clear for the whole look-ahead (nothing coming the other way). Anything else is driven round.
            var theirSpeed = ahead is null ? 0f : Vector3.Dot(ahead.Velocity, forward);
            var following = theirSpeed > 3f;
            var brake = MathF.Max(0.5f, BrakeDeceleration);
            _blockedSpeed = following
                ? theirSpeed + MathF.Sqrt(2f * brake * MathF.Max(0f, blocked - 8f))
                : MathF.Sqrt(2f * brake * MathF.Max(0f, blocked - 5f));
            if (_sideMemory <= 0f)
            {
                var leftClear = Probe(front - right * (halfWidth + 2.2f), forward, reach, car, out _);
                var rightClear = Probe(front + right * (halfWidth + 2.2f), forward, reach, car, out _);
                var roomRight = RoadHalfWidth - side;
                var roomLeft = RoadHalfWidth + side;
                if (hitLeft < reach && hitRight >= reach) _avoidSide = 1f;
                else if (hitRight < reach && hitLeft >= reach) _avoidSide = -1f;
                else
                {
                    // Dead ahead: the side with more road and a clearer view past it.
                    var scoreRight = (roomRight > 1.5f ? rightClear : 0f) + roomRight;
                    var scoreLeft = (roomLeft > 1.5f ? leftClear : 0f) + roomLeft;
                    _avoidSide = scoreRight >= scoreLeft ? 1f : -1f;
                }
                var passingClear = (_avoidSide > 0f ? rightClear : leftClear) >= reach && (_avoidSide > 0f ? roomRight : roomLeft) > 1.5f;
                _passing = !following || passingClear;
                // Keep to that side for a moment, then think again: what blocks it may be coming the other way.
                _sideMemory = 1.5f;
            }
            if (_passing) wanted = _avoidSide * MathF.Min(RoadHalfWidth, AvoidShift);
        }
        else if (_sideMemory > 0f) wanted = _offset;
        var rate = (blocked < reach ? 4f : 1.2f) * dt;
        _offset += Math.Clamp(wanted - _offset, -rate, rate);
    }

    /// <summary>
    /// Distance to the first solid thing along a ray that stands in the car's way, or <paramref name="reach"/> when
    /// clear. In the way means on the road and across the path from where the car is now by less than the car's
    /// width: a ray that sweeps across the next lane in a bend does not make the car dodge the traffic there, and the
    /// road surface, barriers and verge scenery never count.
    /// </summary>
    private float Probe(Vector3 origin, Vector3 direction, float reach, PilotCarController car, out Rigidbody? body)
    {
        if (!Physics.RaycastFast(origin, direction, reach, car.Body, out var distance, out var normal, out body) || MathF.Abs(normal.Y) >= 0.7f)
        {
            body = null;
            return reach;
        }
        var hit = origin + direction * distance;
        _line!.ClosestDistance(hit, out var off, out var hitSide, _distance + distance);
        if (off <= RoadHalfWidth + 1f && MathF.Abs(hitSide - _side) <= car.Width * 0.5f + 0.35f) return distance;
        body = null;
        return reach;
    }

    /// <summary>Stuck, on its side or off the road: back off, and if trouble lasts, go back onto the path. True while it handles it.</summary>
    private bool Recover(PilotCarController car, PilotPolyline line, float dt, float speed, float offPath)
    {
        var up = Transform.Up;
        _flippedFor = up.Y < 0.35f ? _flippedFor + dt : 0f;
        _offRoadFor = offPath > RoadHalfWidth + OffRoadMargin ? _offRoadFor + dt : 0f;
        if (_flippedFor > 2f) { PutBackOnPath(car, line); return true; }
        if (AtPathEnd(line))
        {
            // Nowhere left to go: the car stops where it is. Coming to rest past the last waypoint, or with the end of
            // the road in its rays, is neither being off the road nor being stuck, and putting it back would only
            // start it over.
            _stuckFor = _reverseFor = _troubleFor = _offRoadFor = 0f;
            return false;
        }
        if (_offRoadFor > 3f) { PutBackOnPath(car, line); return true; }

        if (_reverseFor > 0f)
        {
            _reverseFor -= dt;
            _troubleFor += dt;
            car.Throttle = 0f;
            car.Brake = 1f;
            car.Steer = -_steer;
            car.Handbrake = 0f;
            if (_troubleFor > ResetAfter) PutBackOnPath(car, line);
            return true;
        }
        // Held up with nowhere to go counts as stuck too: it backs off and tries again, then is put back on the path.
        var trying = car.Throttle > 0.3f || _blockedSpeed < 1f;
        if (trying && speed < 1.5f) _stuckFor += dt;
        else if (speed > 4f) _stuckFor = 0f;
        // Trouble ends only with real progress down the path, not with a run-up at the same wall.
        if (line.Ahead(_progressMark, _distance) > 10f) { _progressMark = _distance; _troubleFor = 0f; }
        else if (_stuckFor > 0f || _troubleFor > 0f) _troubleFor += dt;
        if (_troubleFor > ResetAfter) { PutBackOnPath(car, line); return true; }
        if (_stuckFor > StuckTime)
        {
            _stuckFor = 0f;
            _reverseFor = ReverseTime;
            return true;
        }
        return false;
    }

    /// <summary>Within the last few metres of a path that does not loop, or past its end.</summary>
    private bool AtPathEnd(PilotPolyline line) => !line.Loop && line.Length - _distance < 3f;

    /// <summary>Onto the path where the car is along it, facing down the path, a little above the road, at rest.</summary>
    private void PutBackOnPath(PilotCarController car, PilotPolyline line)
    {
        var point = line.PointAt(_distance);
        var direction = line.DirectionAt(_distance);
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-6f) direction = Vector3.UnitZ;
        var ground = point;
        if (Physics.RaycastFast(point + Vector3.UnitY * 5f, -Vector3.UnitY, 20f, car.Body, out var d, out _, out _))
            ground = point + Vector3.UnitY * (5f - d);
        car.ClearDrivingState();
        car.Body?.Teleport(ground + Vector3.UnitY * (PilotVehicleFactory.RideHeight + 0.3f), Rotations.LookRotation(Vector3.Normalize(direction), Vector3.UnitY));
        _stuckFor = _reverseFor = _troubleFor = _flippedFor = _offRoadFor = 0f;
        _progressMark = _distance;
        _offset = 0f;
        _steer = 0f;
        Resets++;
        Log.Info($"AI driver '{Name}': back on the path at {_distance:0} m");
    }

    private void Idle(PilotCarController car)
    {
        car.Throttle = 0f;
        car.Steer = 0f;
        TargetSpeed = 0f;
    }

    private bool EnsurePath()
    {
        if (_line is not null) return true;
        var points = new List<Vector3>();
        if (_path is { IsDestroyed: false })
            for (var i = 0; i < _path.ChildCount; i++) points.Add(_path.GetChild(i).Transform.Position);
        else if (_waypoints is not null) points.AddRange(_waypoints);
        if (points.Count < 2)
        {
            if (!_warnedNoPath) Log.Warning($"AI driver '{Name}': no waypoint path with two or more waypoints; it stays put");
            _warnedNoPath = true;
            return false;
        }
        try { _line = new PilotPolyline(points, Loop); }
        catch (ArgumentException e)
        {
            if (!_warnedNoPath) Log.Warning($"AI driver '{Name}': the waypoint path is not usable ({e.Message}); it stays put");
            _warnedNoPath = true;
            return false;
        }
        _distance = _line.ClosestDistance(Transform.Position, out _, out _);
        _progressMark = _distance;
        BuildProfile();
        return true;
    }

    /// <summary>
    /// The fastest speed at every point of the path: what the bend there allows at <see cref="CornerGrip"/>, lowered
    /// wherever a bend further on needs braking for at <see cref="BrakeDeceleration"/>.
    /// </summary>
    private void BuildProfile()
    {
        var line = _line!;
        _profileGrip = CornerGrip;
        var n = Math.Max(2, (int)MathF.Ceiling(line.Length / _profileStep) + 1);
        _profileStep = line.Length / (n - 1);
        _profile = new float[n];
        const float span = 6f;
        for (var i = 0; i < n; i++)
        {
            var turn = line.TurnAt(i * _profileStep, span);
            var curvature = turn / (2f * span);
            _profile[i] = curvature > 1e-4f ? MathF.Sqrt(MathF.Max(1f, CornerGrip) / curvature) : 200f;
        }
        var passes = line.Loop ? 2 : 1;
        for (var p = 0; p < passes; p++)
        {
            for (var i = n - 1; i >= 0; i--)
            {
                var next = i + 1 < n ? _profile[i + 1] : line.Loop ? _profile[1] : _profile[i];
                var reachable = MathF.Sqrt(next * next + 2f * MathF.Max(0.5f, BrakeDeceleration) * _profileStep);
                if (reachable < _profile[i]) _profile[i] = reachable;
            }
        }
    }

    private float ProfileSpeed(float s)
    {
        if (_profile.Length == 0) return 0f;
        if (MathF.Abs(_profileGrip - CornerGrip) > 1e-3f) BuildProfile();
        var i = (int)(_line!.Wrap(s) / _profileStep);
        return _profile[Math.Clamp(i, 0, _profile.Length - 1)];
    }
}
