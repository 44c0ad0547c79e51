using System.Numerics;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Platform.Vehicles;

public sealed partial class PilotCarController
{
    /// <summary>Closing speed (m/s) below which a touch makes no crash sound; at <see cref="FullCrashSpeed"/> it is at full volume.</summary>
    public const float QuietestCrashSpeed = 2.5f;
    public const float FullCrashSpeed = 18f;
    /// <summary>Seconds the engine note takes to settle after a gear change, with the throttle lifted.</summary>
    private const float ShiftSeconds = 0.16f;

    private AudioClip? _engineClip, _engineCoastClip, _tyreClip, _offRoadClip, _windClip;
    private AudioSource? _engineSource, _coastSource, _tyreSource, _groundSource, _windSource, _crashSource;
    private bool _spatialSound;
    private float _pitch = -1f, _load, _squeal, _ground, _shift, _wind;
    private int _lastGear = 1;

    /// <summary>The engine note on the throttle, looped; its pitch follows the revs of the gear the car's speed puts it in.</summary>
    public AudioClip? EngineClip
    {
        get => _engineClip;
        set { _engineClip = value; SetLoop(_engineSource, value); }
    }

    /// <summary>The engine note off the throttle; the two are blended by load. Without it the throttle note plays alone.</summary>
    public AudioClip? EngineCoastClip
    {
        get => _engineCoastClip;
        set { _engineCoastClip = value; SetLoop(_coastSource, value); }
    }

    /// <summary>Tyres sliding on the road (a slide, the handbrake), looped; its level follows the slip.</summary>
    public AudioClip? TyreClip
    {
        get => _tyreClip;
        set { _tyreClip = value; SetLoop(_tyreSource, value); }
    }

    /// <summary>The tyres on the ground beside the road (gravel, sand, snow), looped while the car is off it.</summary>
    public AudioClip? OffRoadClip
    {
        get => _offRoadClip;
        set { _offRoadClip = value; SetLoop(_groundSource, value); }
    }

    /// <summary>Air rushing past, looped; level and pitch follow the speed.</summary>
    public AudioClip? WindClip
    {
        get => _windClip;
        set { _windClip = value; SetLoop(_windSource, value); }
    }

    /// <summary>Played once where the car hits something, louder the harder the hit.</summary>
    public AudioClip? CrashClip { get; set; }

    /// <summary>Whether the car is off the road at a point; none means always on it.</summary>
    public Func<Vector3, bool>? OffRoadAt { get; set; }

    /// <summary>
    /// Whether the car's sounds come from where it is relative to the listening camera (every car but the player's);
    /// the player's car stays in the middle.
    /// </summary>
    public bool SpatialSound
    {
        get => _spatialSound;
        set
        {
            _spatialSound = value;
            foreach (var s in (ReadOnlySpan<AudioSource?>)[_engineSource, _coastSource, _tyreSource, _groundSource, _windSource])
                if (s is not null) s.Spatial = value;
        }
    }

    /// <summary>Pitch at idle; full revs in top gear reach about 2.1 above it.</summary>
    public float EngineIdlePitch { get; set; } = 0.55f;

    public float EngineVolume { get; set; } = 0.6f;

    /// <summary>Level of the tyres, the ground and the wind, 0..1; other cars are heard by their engine alone.</summary>
    public float RoadNoiseVolume { get; set; } = 1f;

    public AudioSource? EngineSource => _engineSource;
    public AudioSource? TyreSource => _tyreSource;
    public AudioSource? GroundSource => _groundSource;
    public AudioSource? WindSource => _windSource;

    private void AwakeSound()
    {
        _engineSource = AddLoop(_engineClip);
        _engineSource.Pitch = EngineIdlePitch;
        _coastSource = AddLoop(_engineCoastClip);
        _tyreSource = AddLoop(_tyreClip);
        _groundSource = AddLoop(_offRoadClip);
        _windSource = AddLoop(_windClip);
        // Air and grit come from all round the car, the engine from the middle of it.
        _windSource.Width = 0.9f;
        _groundSource.Width = 0.6f;
        _crashSource = SceneObject.AddComponent<AudioSource>();
        _crashSource.Spatial = true;
        _crashSource.MinDistance = 8f;
        _crashSource.DucksMusic = true;
    }

    private AudioSource AddLoop(AudioClip? clip)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Loop = true;
        source.Spatial = _spatialSound;
        source.MinDistance = 6f;
        source.MaxDistance = 160f;
        source.Volume = 0f;
        source.Clip = clip;
        if (clip is not null) source.Play();
        return source;
    }

    private void SetLoop(AudioSource? source, AudioClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        if (clip is null) source.Stop();
        else if (!source.IsPlaying && IsActiveAndEnabled) source.Play();
    }

    private void UpdateSound()
    {
        var dt = Time.UnscaledDeltaTime;
        if (_engineSource is null) return;
        var speedShare = Math.Clamp(Speed / MathF.Max(1f, TopSpeed), 0f, 1.3f);

        // The engine: revs set the pitch (each gear starts a little higher than the last, as real ones do), a gear
        // change drops the note at once with the throttle lifted for a moment, and the throttle sets the load.
        if (Gear != _lastGear)
        {
            if (Gear > _lastGear) _shift = ShiftSeconds;
            _lastGear = Gear;
        }
        _shift = MathF.Max(0f, _shift - dt);
        var revs = CanControl ? Revs : 0.08f;
        var target = EngineIdlePitch + (Gear - 1) * 0.14f + revs * 1.5f;
        _pitch = _pitch < 0f ? target : _pitch + (target - _pitch) * MathF.Min(1f, dt / 0.05f);
        var throttle = CanControl ? MathF.Max(_throttle, CruiseOn ? 1f : 0f) : 0f;
        var wantedLoad = _shift > 0f ? 0f : IsNitroEngaged ? 1f : throttle;
        _load += (wantedLoad - _load) * MathF.Min(1f, dt / (wantedLoad < _load ? 0.04f : 0.12f));
        var level = EngineVolume * (0.55f + 0.3f * revs + 0.15f * _load);
        if (_shift > 0f) level *= 0.8f;
        var coast = _engineCoastClip is not null;
        PlayLoop(_engineSource, _engineClip, _pitch, coast ? level * MathF.Sqrt(0.15f + 0.85f * _load) : level);
        if (_coastSource is not null)
            PlayLoop(_coastSource, _engineCoastClip, _pitch, coast ? level * MathF.Sqrt(1f - 0.85f * _load) : 0f);

        // The tyres: slip across the road (a slide, the handbrake at speed) squeals on tarmac; off it the ground's own
        // sound takes over, louder the faster the car goes.
        var slip = 0f;
        for (var i = 0; i < _wheels.Length; i++)
            if (_wheels[i].Grounded) slip = MathF.Max(slip, MathF.Abs(_wheels[i].SlipSpeed));
        var moving = Math.Clamp(Speed / 25f, 0f, 1f);
        if (_handbrake > 0f && CanControl) slip = MathF.Max(slip, 6f * _handbrake * moving);
        var offRoad = IsGrounded && OffRoadAt is { } check && check(Transform.Position);
        var squealTarget = IsGrounded && !offRoad ? Math.Clamp((slip - 1.5f) / 5f, 0f, 1f) * moving : 0f;
        _squeal += (squealTarget - _squeal) * MathF.Min(1f, dt / 0.06f);
        var groundTarget = offRoad ? MathF.Min(1f, 0.25f + Speed / 60f) : 0f;
        _ground += (groundTarget - _ground) * MathF.Min(1f, dt / 0.1f);
        PlayLoop(_tyreSource, _tyreClip, 0.9f + 0.2f * _squeal, 0.8f * _squeal * RoadNoiseVolume);
        PlayLoop(_groundSource, _offRoadClip, 0.8f + 0.5f * Math.Clamp(Speed / 120f, 0f, 1f), _ground * RoadNoiseVolume);

        // The wind: barely there in town, a roar at the top speed; it dies away rather than stopping dead when the car
        // is stopped by force (the finish, a reset).
        _wind += (speedShare - _wind) * MathF.Min(1f, dt / (speedShare < _wind ? 0.35f : 0.1f));
        PlayLoop(_windSource, _windClip, 0.7f + 0.6f * _wind, 0.5f * _wind * _wind * RoadNoiseVolume);
    }

    private void PlayLoop(AudioSource? source, AudioClip? clip, float pitch, float volume)
    {
        if (source is null || clip is null) return;
        if (!source.IsPlaying) source.Play();
        source.Pitch = pitch;
        source.Volume = volume;
    }

    /// <summary>A crash where the car touched something, scaled by how hard.</summary>
    private void CrashSound(Contact contact)
    {
        if (CrashClip is null || _crashSource is null || contact.RelativeSpeed < QuietestCrashSpeed) return;
        // Two cars meeting make one crash, not two: the player's car sounds it, or else the first by name.
        if (contact.Other.GetComponent<PilotCarController>() is { CrashClip: not null } other
            && (!other.SpatialSound && SpatialSound || other.SpatialSound == SpatialSound && string.CompareOrdinal(other.Name, Name) < 0))
            return;
        var force = Math.Clamp((contact.RelativeSpeed - QuietestCrashSpeed) / (FullCrashSpeed - QuietestCrashSpeed), 0f, 1f);
        // Loudness by the square root of the force, pitch a little lower for the heavy ones.
        _crashSource.Pitch = 1.15f - 0.25f * force;
        _crashSource.PlayOneShotAt(CrashClip, 0.15f + 0.85f * MathF.Sqrt(force), contact.Point);
    }
}
