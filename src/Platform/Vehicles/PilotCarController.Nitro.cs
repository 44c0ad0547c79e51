using RivalRoads.Platform.Engine;

namespace RivalRoads.Platform.Vehicles;

public sealed partial class PilotCarController
{
    /// <summary>Frames over which one nitro camera effect widens or narrows the view.</summary>
    public const int FieldOfViewEffectFrames = 8;
    /// <summary>Degrees per second of frame time that one camera effect adds (or takes away).</summary>
    public const float FieldOfViewEffectRate = 5f;

    private readonly PilotNitro _nitro = new();
    private readonly List<FieldOfViewEffect> _fovEffects = new();
    private bool _nitroBurning;
    private AudioSource? _nitroSource;

    /// <summary>Whether this car has nitro at all; without it the store never burns.</summary>
    public bool NitroEnabled { get; set; } = true;

    /// <summary>The nitro store, 0..100.</summary>
    public float NitroStore
    {
        get => _nitro.Store;
        set
        {
            if (!float.IsFinite(value)) KitLog.Warn(this, $"car: nitro store {value} is not a number; emptying it");
            _nitro.Store = value;
        }
    }

    /// <summary>Store units burnt per second of nitro; it refills at two thirds of this rate.</summary>
    public float NitroConsumption
    {
        get => _nitro.Consumption;
        set
        {
            if (!float.IsFinite(value) || value < 0f) KitLog.Warn(this, $"car: nitro consumption {value} is not usable; using 0");
            _nitro.Consumption = value;
        }
    }

    /// <summary>Nitro burning on the last physics step.</summary>
    public bool IsNitroEngaged => NitroEnabled && _nitro.Engaged;

    /// <summary>Seconds since nitro last burned; the store refills only after 15.</summary>
    public float SecondsSinceNitro => _nitro.SinceLastBurn;

    /// <summary>Drive multiplier while nitro burns.</summary>
    public float NitroPull { get; set; } = 1.6f;

    /// <summary>How far past the top speed nitro may take the car (1.25: 25 % faster).</summary>
    public float NitroTopSpeedFactor { get; set; } = 1.25f;

    /// <summary>The looping hiss while nitro burns.</summary>
    public AudioClip? NitroClip { get; set; }

    /// <summary>Sounds of the nitro letting go; one is picked at random each time a burn ends.</summary>
    public IReadOnlyList<AudioClip>? NitroReleaseClips { get; set; }

    /// <summary>The screen's nitro widgets; the player's car gets the level's, others none.</summary>
    public IPilotNitroDisplay? NitroDisplay { get; set; }

    /// <summary>The nitro effect object: by the game's vehicle layout, child 3 of the car.</summary>
    public SceneObject? NitroEffect => SceneObject.ChildCount > 3 ? SceneObject.GetChild(3) : null;

    /// <summary>Number of camera effects still running (widening and narrowing).</summary>
    public int ActiveFieldOfViewEffects => _fovEffects.Count;

    /// <summary>The car's nitro step, once per physics step.</summary>
    private void StepNitro(float dt)
    {
        if (!NitroEnabled) return;
        var boost = CanControl ? _boost : 0f;
        var engaged = _nitro.Step(dt, boost, Speed) == PilotNitroStep.Engaged;
        var released = false;
        if (engaged && !_nitroBurning)
        {
            _nitroBurning = true;
            if (NitroSource() is { } source && NitroClip is not null)
            {
                source.Clip = NitroClip;
                source.Loop = true;
                source.Play();
            }
        }
        else if (!engaged && _nitroBurning)
        {
            // The first step after a burn: the hiss stops and one of the release sounds plays.
            _nitroBurning = false;
            released = true;
            var source = NitroSource();
            source?.Stop();
            if (source is not null && NitroReleaseClips is { Count: > 0 } clips)
                source.PlayOneShot(clips[Device.Random.Range(0, clips.Count)]);
        }
        if (engaged || released)
        {
            NitroEffect?.SetActive(engaged);
            _fovEffects.Add(new FieldOfViewEffect(engaged ? +1 : -1, FieldOfViewEffectFrames, checkEngaged: engaged));
        }
        if (NitroDisplay is not { } display) return;
        try
        {
            display.SetNosActive(engaged);
            if (engaged || released)
            {
                display.ShowNitroButton(!engaged);
                display.ShowBlur(engaged);
            }
            if (!IsAiDriven) display.SetGauge(Math.Clamp(_nitro.Store / PilotNitro.Capacity, 0f, 1f));
        }
        catch (Exception e)
        {
            Log.Error($"car '{Name}': nitro display failed, dropping it: {e.Message}");
            NitroDisplay = null;
        }
    }

    /// <summary>Nitro sounds and effects off, for a car switched off mid-burn.</summary>
    private void StopNitroEffects()
    {
        if (_nitroBurning)
        {
            _nitroBurning = false;
            _nitroSource?.Stop();
            if (SceneObject.ChildCount > 3 && !SceneObject.GetChild(3).IsDestroyed) SceneObject.GetChild(3).SetActive(false);
        }
        _fovEffects.Clear();
    }

    /// <summary>
    /// Runs the camera effects, once per frame after the physics steps: each widening effect adds 5 × the frame time
    /// to the camera's field of view on each of its 8 frames, if nitro still burns when it begins; each narrowing one
    /// takes the same away. Kept in a list instead of timed sequences so a long burn allocates nothing.
    /// </summary>
    private void UpdateFieldOfViewEffects(float frameTime)
    {
        if (_fovEffects.Count == 0) return;
        Camera? camera = null;
        try { camera = NitroDisplay?.FieldOfViewCamera; }
        catch (Exception e) { Log.Error($"car '{Name}': nitro display failed: {e.Message}"); }
        for (var i = _fovEffects.Count - 1; i >= 0; i--)
        {
            var effect = _fovEffects[i];
            if (effect.CheckEngaged)
            {
                effect.CheckEngaged = false;
                if (!IsNitroEngaged) { _fovEffects.RemoveAt(i); continue; }
            }
            if (camera is not null) camera.FieldOfView += effect.Sign * FieldOfViewEffectRate * frameTime;
            effect.FramesLeft--;
            if (effect.FramesLeft <= 0) _fovEffects.RemoveAt(i);
            else _fovEffects[i] = effect;
        }
    }

    /// <summary>The source the nitro's burn and release are heard from, made with the first burn.</summary>
    public AudioSource? NitroAudio => _nitroSource;

    private AudioSource? NitroSource()
    {
        if (_nitroSource is { IsDestroyed: false }) return _nitroSource;
        if (NitroClip is null && NitroReleaseClips is not { Count: > 0 }) return null;
        _nitroSource = SceneObject.AddComponent<AudioSource>();
        _nitroSource.Spatial = _spatialSound;
        return _nitroSource;
    }

    private struct FieldOfViewEffect(int sign, int frames, bool checkEngaged)
    {
        public readonly int Sign = sign;
        public int FramesLeft = frames;
        public bool CheckEngaged = checkEngaged;
    }
}
