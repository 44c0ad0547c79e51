using System.Numerics;

namespace RivalRoads.Platform.Engine;

/// <summary>
/// Mixes the engine's audio state into interleaved stereo samples: every playing source and one-shot, resampled for
/// its pitch, placed by the listening camera when it is spatial, the music dipped under the sounds that ask for it,
/// the groups' and the overall volumes applied, and a limiter on the result. The desktop sends what it makes to the
/// sound card; the bench and the tests measure it. It runs on the thread that runs the engine, after a frame, and
/// allocates nothing once its voices exist.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxOneShots = 48;
    /// <summary>Speed of sound, metres per second, for the pitch shift of a passing source.</summary>
    private const float SpeedOfSound = 343f;
    /// <summary>The music's level under a ducking sound: about 6 dB down.</summary>
    private const float DuckedMusic = 0.5f;
    private const float Sqrt2 = 1.41421356f;
    /// <summary>How long a looping sound whose clip arrived after it was asked for takes to fade in, in seconds.</summary>
    private const float LateFadeIn = 0.5f;

    private readonly List<SourceVoice> _voices = new();
    private readonly OneShotVoice[] _oneShots = new OneShotVoice[MaxOneShots];
    /// <summary>One-shots asked for before their clip was made: each starts the pass its clip is ready.</summary>
    private readonly List<(AudioSource Source, OneShot Shot)> _late = new(MaxOneShots);
    private readonly Limiter _limiter;
    private long _pass;
    private float _duck = 1f;
    private float _masterGain = -1f, _effectsGain = -1f;
    private bool _wasSilenced;

    public AudioMixer(int sampleRate = AudioClip.DefaultRate)
    {
        SampleRate = sampleRate;
        _limiter = new Limiter(sampleRate);
    }

    public int SampleRate { get; }
    /// <summary>Whether the master limiter holds the output under <see cref="Ceiling"/>; on in the game.</summary>
    public bool LimiterOn { get; set; } = true;
    /// <summary>The highest sample value the limiter lets through: −1.5 dBFS, which keeps true peaks under −1 dBFS.</summary>
    public float Ceiling => Limiter.CeilingGain;
    /// <summary>The music group's level now, 1 when not dipped.</summary>
    public float MusicDuck => _duck;
    /// <summary>Voices that sounded in the last pass, sources and one-shots together.</summary>
    public int VoicesSounding { get; private set; }

    /// <summary>
    /// Mixes the next <c>stereo.Length / 2</c> frames. The state is read once at the start; volumes, places and
    /// pitches glide from the last pass's values to this one's over the block, so a change never clicks.
    /// </summary>
    public void Render(GameEngine engine, Span<float> stereo)
    {
        ArgumentNullException.ThrowIfNull(engine);
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0) return;
        _pass++;
        var state = engine.Audio;
        var seconds = frames / (float)SampleRate;
        var listener = state.Listener is { } l && !l.SceneObject.IsDestroyed ? l : engine.Render.MainCamera?.Transform;
        var ear = new Ear(listener);
        var silenced = state.Silenced;

        var sources = state.Sources;
        var ducking = false;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.Handle is not SourceVoice voice)
            {
                voice = new SourceVoice(source);
                source.Handle = voice;
                _voices.Add(voice);
            }
            voice.SeenPass = _pass;
            voice.Sync(ear, seconds, silenced);
            if (!silenced && source.DucksMusic && voice.Sounding) ducking = true;
            var shots = source.PendingOneShots;
            if (shots.Count == 0) continue;
            if (!silenced && source.IsActiveAndEnabled)
                foreach (var shot in shots) StartOneShot(source, shot, ear);
            shots.Clear();
        }
        StartLateOneShots(ear, silenced);
        ForgetGoneVoices();
        if (!silenced)
            foreach (ref var shot in _oneShots.AsSpan())
                if (shot.Clip is not null && shot.Ducks) ducking = true;

        // The dip comes in over about 40 ms and goes over about 0.6 s.
        var duckTarget = ducking ? DuckedMusic : 1f;
        var duckFrom = _duck;
        var rate = duckTarget < _duck ? seconds / 0.04f : seconds / 0.6f;
        _duck += (duckTarget - _duck) * Math.Min(1f, rate);
        // The volumes glide from the last block's to this one's too: the pause's mute and the sliders never click.
        // When the game is held still the sound fades out over one block and stands; it fades back in when let go.
        var fading = silenced && !_wasSilenced;
        _wasSilenced = silenced;
        var master = silenced ? 0f : state.ListenerVolume;
        var effectsFrom = _effectsGain < 0f ? state.EffectsVolume * master : _effectsGain;
        var effects = _effectsGain = state.EffectsVolume * master;
        var musicFrom = duckFrom * (_masterGain < 0f ? master : _masterGain);
        var musicTo = _duck * master;
        _masterGain = master;

        var sounding = 0;
        if (!silenced || fading)
        {
            foreach (var voice in _voices)
            {
                var bus = voice.Source.Bus == AudioBus.Music;
                if (voice.Mix(stereo, SampleRate, bus ? musicFrom : effectsFrom, bus ? musicTo : effects)) sounding++;
            }
            for (var i = 0; i < _oneShots.Length; i++)
                if (_oneShots[i].Clip is not null
                    && _oneShots[i].Mix(stereo, _oneShots[i].Music ? musicFrom : effectsFrom, _oneShots[i].Music ? musicTo : effects)) sounding++;
        }
        VoicesSounding = sounding;
        if (LimiterOn) _limiter.Process(stereo);
    }

    private void StartLateOneShots(in Ear ear, bool silenced)
    {
        for (var i = _late.Count - 1; i >= 0; i--)
        {
            var (source, shot) = _late[i];
            // Silenced, the sounds asked for are dropped as they are when their clip is ready.
            if (silenced || source.SceneObject.IsDestroyed || !source.IsActiveAndEnabled) _late.RemoveAt(i);
            else if (shot.Clip.IsReady)
            {
                _late.RemoveAt(i);
                StartOneShot(source, shot, ear);
            }
        }
    }

    private void StartOneShot(AudioSource source, in OneShot shot, in Ear ear)
    {
        var clip = shot.Clip;
        if (!clip.IsReady)
        {
            // A short clip already being made is a few milliseconds off: wait for it, so a click sounds on time.
            // Anything else starts the pass it is ready, late but heard.
            if (!clip.IsShort || !clip.IsBeingBuilt)
            {
                clip.Hurry();
                if (_late.Count == MaxOneShots) _late.RemoveAt(0);
                _late.Add((source, shot));
                return;
            }
        }
        if (clip.Samples.Length == 0) return;
        // The next free slot, or the one nearest its end when all are taken.
        var slot = 0;
        var best = double.MaxValue;
        for (var i = 0; i < _oneShots.Length; i++)
        {
            ref var s = ref _oneShots[i];
            if (s.Clip is null) { slot = i; break; }
            var left = s.Clip.Samples.Length - s.Position;
            if (left < best) { best = left; slot = i; }
        }
        var volume = source.Mute ? 0f : source.Volume * shot.Volume;
        var at = shot.At ?? source.Transform.Position;
        var (left0, right0, _) = source.Spatial ? ear.Place(at, source.MinDistance, source.MaxDistance) : (1f, 1f, 0f);
        _oneShots[slot] = new OneShotVoice
        {
            Clip = clip,
            Position = 0,
            Step = clip.SampleRate / (double)SampleRate * shot.Pitch,
            Left = volume * left0,
            Right = volume * right0,
            Ducks = source.DucksMusic,
            Music = source.Bus == AudioBus.Music,
        };
    }

    private void ForgetGoneVoices()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.SeenPass == _pass) continue;
            if (v.Source.Handle == v) v.Source.Handle = null;
            _voices.RemoveAt(i);
        }
    }

    /// <summary>The listening point: where it stands and which way is its right.</summary>
    private readonly struct Ear
    {
        private readonly bool _placed;
        private readonly Vector3 _position, _right;

        public Ear(Transform? listener)
        {
            _placed = listener is not null;
            _position = listener?.Position ?? default;
            _right = listener?.Right ?? Vector3.UnitX;
        }

        public float DistanceTo(Vector3 point) => _placed ? Vector3.Distance(point, _position) : 0f;

        /// <summary>Left and right gains for a source at <paramref name="point"/>, and its distance.</summary>
        public (float Left, float Right, float Distance) Place(Vector3 point, float min, float max)
        {
            if (!_placed) return (1f, 1f, 0f);
            var offset = point - _position;
            var distance = offset.Length();
            // Inverse distance beyond the full-volume radius, faded out over the last third before the far limit.
            var gain = min / MathF.Max(min, distance);
            var fadeStart = max * 0.66f;
            if (distance > fadeStart) gain *= MathF.Max(0f, 1f - (distance - fadeStart) / (max - fadeStart));
            // Side to side by the sine of the angle off the camera's line; a source on top of the ear is centred.
            var side = distance > 0.01f ? Math.Clamp(Vector3.Dot(offset, _right) / distance, -1f, 1f) : 0f;
            // Near the ear the sound fills both sides, as a car beside you does.
            side *= MathF.Min(1f, distance / MathF.Max(0.5f, min * 0.5f));
            var angle = (side + 1f) * MathF.PI / 4f;
            var left = MathF.Min(1f, MathF.Cos(angle) * Sqrt2);
            var right = MathF.Min(1f, MathF.Sin(angle) * Sqrt2);
            return (gain * left, gain * right, distance);
        }
    }

    /// <summary>What an audio source sounds like in the mix: its play position and the gains it last mixed at.</summary>
    private sealed class SourceVoice(AudioSource source)
    {
        public AudioSource Source { get; } = source;
        public long SeenPass;
        public bool Sounding;
        private AudioClip? _clip;
        private double _position;
        private int _playVersion = int.MinValue;
        private float _left, _right, _targetLeft, _targetRight;
        private double _step, _targetStep;
        private float _lastDistance = float.NaN;
        private float _doppler = 1f;
        // Air takes the top off a far sound: a gentle low-pass whose corner falls with distance (1 = open).
        private float _air = 1f, _airState;
        private bool _fresh = true;
        // A looping sound whose clip was still being made when it was asked for fades in when it arrives (0..1).
        private bool _waited;
        private float _entry = 1f;

        public void Sync(in Ear ear, float seconds, bool silenced)
        {
            var s = Source;
            if (s.Clip != _clip)
            {
                _clip = s.Clip;
                _position = 0;
                _fresh = true;
                _waited = false;
            }
            if (s.PlayVersion != _playVersion)
            {
                _playVersion = s.PlayVersion;
                _position = 0;
                _fresh = true;
            }
            if (s.IsPlaying && _clip is { IsReady: false }) _waited = true;
            Sounding = s.IsPlaying && _clip is { IsReady: true, Samples.Length: > 0 } && s.IsActiveAndEnabled;
            if (!Sounding)
            {
                _targetLeft = _targetRight = 0f;
                _lastDistance = float.NaN;
                return;
            }
            var volume = s.Mute ? 0f : s.Volume;
            var left = 1f;
            var right = 1f;
            if (s.Spatial)
            {
                (left, right, var distance) = ear.Place(s.Transform.Position, s.MinDistance, s.MaxDistance);
                // The pitch of a source coming closer rises and of one going away falls, by how fast the gap changes.
                if (!silenced && float.IsFinite(_lastDistance) && seconds > 0f)
                {
                    var closing = (_lastDistance - distance) / seconds;
                    closing = Math.Clamp(closing, -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
                    var target = SpeedOfSound / (SpeedOfSound - closing);
                    _doppler += (target - _doppler) * MathF.Min(1f, seconds / 0.08f);
                }
                _lastDistance = distance;
                var corner = 18000f * MathF.Sqrt(s.MinDistance / MathF.Max(s.MinDistance, distance));
                _air = 1f - MathF.Exp(-2f * MathF.PI * MathF.Max(1500f, corner) / AudioClip.DefaultRate);
            }
            else _doppler = 1f;
            var late = _fresh && _waited && s.Loop;
            if (late) _entry = 0f;
            else if (_fresh) _entry = 1f;
            if (_entry < 1f) _entry = MathF.Min(1f, _entry + seconds / LateFadeIn);
            _waited = false;
            _targetLeft = volume * left * _entry;
            _targetRight = volume * right * _entry;
            _targetStep = _clip!.SampleRate / (double)AudioClip.DefaultRate * s.Pitch * _doppler;
            if (_fresh)
            {
                // A sound that starts now starts at its own level, with nothing to glide from; one that arrived late
                // rises from silence.
                _left = late ? 0f : _targetLeft;
                _right = late ? 0f : _targetRight;
                _step = _targetStep;
                _fresh = false;
            }
        }

        /// <summary>Adds this voice into the block; false when it made no sound.</summary>
        public bool Mix(Span<float> stereo, int sampleRate, float busFrom, float busTo)
        {
            var clip = _clip;
            if (clip is null || !Sounding)
            {
                _left = _right = 0f;
                return false;
            }
            var samples = clip.Samples;
            var frames = stereo.Length / 2;
            var rateFix = AudioClip.DefaultRate / (double)sampleRate;
            var step0 = _step * rateFix;
            var step1 = _targetStep * rateFix;
            float l0 = _left * busFrom, r0 = _right * busFrom;
            float l1 = _targetLeft * busTo, r1 = _targetRight * busTo;
            var inv = 1f / frames;
            var pos = _position;
            var loop = Source.Loop;
            var length = samples.Length;
            // A wide source: the right side hears the clip 11 ms behind the left, blended in by the width.
            var width = Source.Spatial ? 0f : Source.Width;
            var lag = (int)(0.011 * clip.SampleRate);
            if (lag >= length) width = 0f;
            for (var i = 0; i < frames; i++)
            {
                var t = i * inv;
                var index = (int)pos;
                if (index >= length)
                {
                    if (!loop) break;
                    pos -= length;
                    index = (int)pos;
                    if (index >= length) { pos = 0; index = 0; }
                }
                var next = index + 1;
                if (next >= length) next = loop ? 0 : index;
                var frac = (float)(pos - index);
                var v = samples[index] + (samples[next] - samples[index]) * frac;
                if (_air < 0.99f) v = _airState += (v - _airState) * _air;
                var right = v;
                if (width > 0f)
                {
                    var back = index - lag;
                    if (back < 0) back += loop ? length : -back;
                    right = v + (samples[back] - v) * width;
                }
                stereo[2 * i] += v * (l0 + (l1 - l0) * t);
                stereo[2 * i + 1] += right * (r0 + (r1 - r0) * t);
                pos += step0 + (step1 - step0) * t;
            }
            _position = pos;
            _left = _targetLeft;
            _right = _targetRight;
            _step = _targetStep;
            return true;
        }
    }

    /// <summary>A clip fired once, at the volume and place its source had when it was fired.</summary>
    private struct OneShotVoice
    {
        public AudioClip? Clip;
        public double Position;
        public double Step;
        public float Left, Right;
        public bool Ducks, Music;

        public bool Mix(Span<float> stereo, float busFrom, float busTo)
        {
            var samples = Clip!.Samples;
            var frames = stereo.Length / 2;
            var step = Step;
            var inv = 1f / frames;
            var pos = Position;
            for (var i = 0; i < frames; i++)
            {
                var bus = busFrom + (busTo - busFrom) * (i * inv);
                var l = Left * bus;
                var r = Right * bus;
                var index = (int)pos;
                if (index >= samples.Length - 1)
                {
                    Clip = null;
                    break;
                }
                var frac = (float)(pos - index);
                var v = samples[index] + (samples[index + 1] - samples[index]) * frac;
                stereo[2 * i] += v * l;
                stereo[2 * i + 1] += v * r;
                pos += step;
            }
            Position = pos;
            return true;
        }
    }
}
