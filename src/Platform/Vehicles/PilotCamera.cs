using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

/// <summary>
/// The chase camera. It sits on the top-most object of its rig and moves that object; the rendering camera hangs
/// under it at child 0's child 0 (see <see cref="CreateRig"/>), so a level can reach it by index to set its far clip.
/// Follow distance and height are the game's numbers (3.2 and 1.4 on the open road, 3 and 2 in a turn volume); they are
/// multiplied by <see cref="RigScale"/> and the distance counts from the car's rear, so those small numbers give a
/// close but readable view of a 4.2 m car. The rig moves in the late update, after the car has moved.
/// </summary>
public sealed class PilotCamera : Component
{
    public const float DefaultDistance = 3.2f;
    public const float DefaultHeight = 1.4f;
    private const float MinFieldOfView = 20f;
    /// <summary>How far the eye keeps in front of a wall or slope that stands between it and the car, metres.</summary>
    public const float WallClearance = 0.35f;
    /// <summary>How far the eye keeps above the ground under it, metres.</summary>
    public const float GroundClearance = 0.5f;
    /// <summary>Closest the eye is pulled in towards the car's roof, metres.</summary>
    private const float MinPull = 0.8f;
    private const float MaxFieldOfViewGain = 30f;

    private float _distance = DefaultDistance;
    private float _height = DefaultHeight;
    private Vector3 _heading = Vector3.UnitZ;
    private float _smoothedY;
    private bool _placed;
    private Vector3 _lastTargetPosition;
    private Vector3 _targetVelocity;
    private float _shotClock;
    private int _shotIndex;
    private Vector3 _shotSpot;
    private float _orbitAngle;

    /// <summary>The car to follow, normally the player's vehicle root.</summary>
    public Transform? Target { get; set; }

    /// <summary>Follow distance behind the car's rear, in the game's units (× <see cref="RigScale"/> metres).</summary>
    public float Distance
    {
        get => _distance;
        set => _distance = Sanitise(value, DefaultDistance, nameof(Distance));
    }

    /// <summary>Height of the eye above the car's origin, in the game's units (× <see cref="RigScale"/> metres).</summary>
    public float Height
    {
        get => _height;
        set => _height = Sanitise(value, DefaultHeight, nameof(Height));
    }

    /// <summary>Metres per unit of <see cref="Distance"/> and <see cref="Height"/>.</summary>
    public float RigScale { get; set; } = 1.6f;

    /// <summary>How fast the view swings round behind the car in a turn (1/s); higher is stiffer.</summary>
    public float RotationSharpness { get; set; } = 4f;

    /// <summary>How fast the eye follows the car over bumps and crests (1/s).</summary>
    public float HeightSharpness { get; set; } = 6f;

    /// <summary>The field of view the camera settles back to after the nitro widened it.</summary>
    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>How fast a widened view relaxes back to <see cref="BaseFieldOfView"/> (1/s).</summary>
    public float FieldOfViewReturn { get; set; } = 2f;

    public PilotCameraMode Mode { get; set; } = PilotCameraMode.Chase;

    /// <summary>The finish view: trackside and orbiting shots of the target instead of the chase view.</summary>
    public bool Cinematic { get; set; }

    /// <summary>The rendering camera of the rig (child 0's child 0), or the first camera below this object.</summary>
    public Camera? RenderCamera
    {
        get
        {
            if (SceneObject.ChildCount > 0 && SceneObject.GetChild(0).ChildCount > 0
                && SceneObject.GetChild(0).GetChild(0).GetComponent<Camera>() is { } c) return c;
            return SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        }
    }

    /// <summary>The next view of <see cref="PilotCameraMode"/>, wrapping round.</summary>
    public void CycleMode()
    {
        Mode = (PilotCameraMode)(((int)Mode + 1) % Enum.GetValues<PilotCameraMode>().Length);
        _placed = false;
    }

    public void SetCinematic()
    {
        Cinematic = true;
        _shotClock = 0f;
        _shotIndex = 0;
        _placed = false;
    }

    /// <summary>
    /// Builds a rig: the top object carries the chase camera, its child 0 is a mount and the mount's child 0 carries the
    /// rendering camera.
    /// </summary>
    public static PilotCamera CreateRig(GameEngine engine, string name = "PilotCamera", SceneObject? parent = null)
    {
        var root = engine.CreateObject(name, parent);
        var mount = engine.CreateObject("Mount", root);
        var eye = engine.CreateObject("Camera", mount);
        eye.AddComponent<Camera>().FarClip = 500f;
        return root.AddComponent<PilotCamera>();
    }

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.SceneObject.IsDestroyed) return;
        var dt = Cinematic ? Time.UnscaledDeltaTime : Time.DeltaTime;
        TrackTargetVelocity(Time.DeltaTime);
        var (length, height) = TargetSize();
        if (Cinematic) PlaceCinematic(dt, height);
        else
        {
            switch (Mode)
            {
                case PilotCameraMode.Bumper: PlaceBumper(length, height); break;
                case PilotCameraMode.TopDown: PlaceTopDown(dt); break;
                default: PlaceChase(dt, length, Mode == PilotCameraMode.FarChase ? 2f : 1f, Mode == PilotCameraMode.FarChase ? 1.6f : 1f); break;
            }
        }
        RelaxFieldOfView(Time.DeltaTime);
        ApplyShake(Time.UnscaledDeltaTime);
        _placed = true;
    }

    private float _shakeLeft;
    private float _shakeLength;
    private float _shakeStrength;

    /// <summary>Whether a shake started by <see cref="Shake"/> is still moving the view.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>
    /// A short shake of the view, dying away over <paramref name="seconds"/> of real time (a frozen result still shakes);
    /// <paramref name="metres"/> is its size at the start.
    /// </summary>
    public void Shake(float seconds = 0.35f, float metres = 0.18f)
    {
        if (!float.IsFinite(seconds) || !float.IsFinite(metres) || seconds <= 0f || metres <= 0f) return;
        _shakeLength = _shakeLeft = seconds;
        _shakeStrength = metres;
    }

    private void ApplyShake(float dt)
    {
        if (_shakeLeft <= 0f) return;
        _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        var t = (float)Time.UnscaledTotal;
        var size = _shakeStrength * _shakeLeft / _shakeLength;
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Transform.Forward) is var r && r.LengthSquared() > 1e-6f ? r : Vector3.UnitX);
        Transform.Position += right * (MathF.Sin(t * 53f) * size) + Vector3.UnitY * (MathF.Sin(t * 41f + 1.3f) * size * 0.6f);
    }

    private void PlaceChase(float dt, float length, float distanceFactor, float heightFactor)
    {
        var target = Target!;
        var pos = target.Position;
        var flatForward = Flat(target.Forward);
        if (flatForward.LengthSquared() > 1e-4f)
        {
            flatForward = Vector3.Normalize(flatForward);
            _heading = _placed ? SlerpDirection(_heading, flatForward, 1f - MathF.Exp(-RotationSharpness * dt)) : flatForward;
        }
        _smoothedY = _placed ? _smoothedY + (pos.Y - _smoothedY) * (1f - MathF.Exp(-HeightSharpness * dt)) : pos.Y;
        var back = length * 0.5f + _distance * RigScale * distanceFactor;
        var up = _height * RigScale * heightFactor;
        var anchor = new Vector3(pos.X, _smoothedY, pos.Z);
        var roof = new Vector3(pos.X, pos.Y + 0.9f, pos.Z);
        Transform.Position = KeepInTheOpen(roof, anchor - _heading * back + Vector3.UnitY * up);
        // Aim a little above the roof and ahead of the car, so the car sits in the lower third and the road shows.
        LookAtPoint(anchor + Vector3.UnitY * (0.9f + up * 0.15f) + _heading * (length * 0.6f));
    }

    /// <summary>
    /// Where the eye may stand: drawn in towards the car's roof when a wall, a barrier or a hillside of the static world
    /// stands between them, then lifted clear of the ground under it, so after the car leaves the road the view never
    /// goes inside a hill or behind a wall. Moving bodies (traffic, the rival) do not push the eye.
    /// </summary>
    private Vector3 KeepInTheOpen(Vector3 roof, Vector3 eye)
    {
        var ignore = Target!.SceneObject.GetComponent<Rigidbody>();
        var to = eye - roof;
        var length = to.Length();
        if (float.IsFinite(length) && length > 1e-3f)
        {
            var dir = to / length;
            if (Physics.RaycastFast(roof, dir, length + WallClearance, ignore, out var hit, out _, out var body) && body is null)
                eye = roof + dir * MathF.Max(MathF.Min(MinPull, length), hit - WallClearance);
        }
        // The ground straight under the eye, looked for from above the higher of the eye and the roof.
        var top = MathF.Max(eye.Y, roof.Y) + 1f;
        var drop = top - eye.Y + GroundClearance;
        if (Physics.RaycastFast(new Vector3(eye.X, top, eye.Z), -Vector3.UnitY, drop, ignore, out var down, out _, out var under) && under is null)
            eye.Y = MathF.Max(eye.Y, top - down + GroundClearance);
        return eye;
    }

    private void PlaceBumper(float length, float height)
    {
        var target = Target!;
        Transform.Position = target.TransformPoint(new Vector3(0f, height * 0.8f, length * 0.12f));
        Transform.Rotation = target.Rotation;
        _heading = Flat(target.Forward) is var f && f.LengthSquared() > 1e-4f ? Vector3.Normalize(f) : _heading;
        _smoothedY = target.Position.Y;
    }

    private void PlaceTopDown(float dt)
    {
        var target = Target!;
        var flatForward = Flat(target.Forward);
        if (flatForward.LengthSquared() > 1e-4f)
            _heading = _placed ? SlerpDirection(_heading, Vector3.Normalize(flatForward), 1f - MathF.Exp(-RotationSharpness * dt)) : Vector3.Normalize(flatForward);
        var pos = target.Position;
        _smoothedY = pos.Y;
        Transform.Position = pos + Vector3.UnitY * 24f - _heading * 3f;
        Transform.LookAt(pos + _heading * 2f, _heading);
    }

    /// <summary>
    /// Alternates an orbit round the car with a fixed trackside spot ahead of it that the car drives past, switching
    /// every few real seconds (slow motion must not slow the shots down).
    /// </summary>
    private void PlaceCinematic(float dt, float height)
    {
        var pos = Target!.Position;
        _shotClock -= dt;
        if (_shotClock <= 0f || !_placed)
        {
            _shotIndex++;
            _shotClock = 3.5f;
            var ahead = _targetVelocity.LengthSquared() > 1f ? Vector3.Normalize(Flat(_targetVelocity)) : _heading;
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, ahead)) * ((_shotIndex & 2) == 0 ? 1f : -1f);
            _shotSpot = pos + ahead * MathF.Min(35f, 5f + _targetVelocity.Length() * 1.5f) + side * 7f + Vector3.UnitY * 2.5f;
            _orbitAngle = MathF.Atan2(-ahead.X, -ahead.Z);
        }
        if ((_shotIndex & 1) == 1)
        {
            _orbitAngle += 0.6f * dt;
            Transform.Position = pos + new Vector3(MathF.Sin(_orbitAngle) * 8f, 2.2f + height, MathF.Cos(_orbitAngle) * 8f);
        }
        else Transform.Position = _shotSpot;
        LookAtPoint(pos + Vector3.UnitY * 0.8f);
    }

    private void RelaxFieldOfView(float dt)
    {
        if (RenderCamera is not { } cam) return;
        var fov = cam.FieldOfView;
        fov += (BaseFieldOfView - fov) * (1f - MathF.Exp(-FieldOfViewReturn * dt));
        cam.FieldOfView = Math.Clamp(fov, MinFieldOfView, BaseFieldOfView + MaxFieldOfViewGain);
    }

    private void TrackTargetVelocity(float dt)
    {
        var pos = Target!.Position;
        if (_placed && dt > 1e-5f) _targetVelocity = Vector3.Lerp(_targetVelocity, (pos - _lastTargetPosition) / dt, 0.2f);
        _lastTargetPosition = pos;
    }

    private (float Length, float Height) TargetSize() =>
        Target!.SceneObject.GetComponent<PilotCarController>() is { } car ? (car.Length, car.BodyHeight) : (4.2f, 1.4f);

    private void LookAtPoint(Vector3 point) => Transform.LookAt(point, Vector3.UnitY);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        var v = Vector3.Lerp(from, to, t);
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : to;
    }

    private float Sanitise(float value, float fallback, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        KitLog.Warn(this, $"chase camera: {what} {value} is not a usable distance; using {fallback}");
        return fallback;
    }
}
