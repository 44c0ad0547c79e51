using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

public sealed partial class PilotCarController
{
    private AudioClip? _engineClip;
    private AudioSource? _engineSource;

    /// <summary>The looping engine note; its pitch follows the revs of the gear the car's speed puts it in.</summary>
    public AudioClip? EngineClip
    {
        get => _engineClip;
        set
        {
            _engineClip = value;
            if (_engineSource is null) return;
            _engineSource.Clip = value;
            if (value is null) _engineSource.Stop();
            else if (!_engineSource.IsPlaying && IsActiveAndEnabled) _engineSource.Play();
        }
    }

    /// <summary>Pitch at idle; full revs in top gear reach about 1.2 above it.</summary>
    public float EngineIdlePitch { get; set; } = 0.55f;

    public float EngineVolume { get; set; } = 0.6f;

    public AudioSource? EngineSource => _engineSource;

    private void AwakeSound()
    {
        _engineSource = SceneObject.AddComponent<AudioSource>();
        _engineSource.Loop = true;
        _engineSource.Clip = _engineClip;
        _engineSource.Pitch = EngineIdlePitch;
        if (_engineClip is not null) _engineSource.Play();
    }

    private void UpdateSound()
    {
        if (_engineSource is null || _engineClip is null) return;
        if (!_engineSource.IsPlaying) _engineSource.Play();
        var revs = CanControl ? Revs : 0.1f;
        // Each gear starts a little higher than the last, so the note climbs through the gears as real ones do.
        var pitch = EngineIdlePitch + (Gear - 1) * 0.07f + revs * 0.9f;
        _engineSource.Pitch = pitch;
        _engineSource.Volume = EngineVolume * (0.55f + 0.45f * MathF.Max(_throttle, revs));
    }
}
