using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// A clip made ready for the sound device. Looping voices stream the clip's own samples, so a clip only ever looped
/// (the level music, a second of engine note) costs nothing here. A clip played once needs a raylib sound holding the
/// whole clip in the device's format; that is made the first time it is asked for, with a few aliases so that
/// one-shots of the same clip can overlap.
/// </summary>
internal sealed unsafe class ClipSound : IDisposable
{
    private const int OneShotVoices = 4;
    private readonly Sound[] _aliases = new Sound[OneShotVoices];
    private readonly Log _log;
    private Sound _sound;
    private bool _loaded, _failed, _reported;
    private int _next;

    public ClipSound(AudioClip clip, Log log)
    {
        Clip = clip;
        _log = log;
    }

    public AudioClip Clip { get; }
    /// <summary>Whether the clip has any sound in it at all; an empty one stays silent without a word.</summary>
    public bool HasSamples => Clip.Samples.Length > 0;
    public long LastUsedFrame { get; set; }

    /// <summary>A sample as 16-bit PCM; one outside -1..1 is clipped and one that is not a number is silence.</summary>
    public static short ToPcm(float s) => (short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * short.MaxValue : 0f);

    /// <summary>A new alias of the clip for a voice of its own, which the caller unloads; false when the clip cannot sound.</summary>
    public bool TryNewAlias(out Sound alias)
    {
        alias = default;
        if (!TryLoad()) return false;
        alias = Raylib.LoadSoundAlias(_sound);
        return true;
    }

    /// <summary>Says once that the device would not take this clip; its voices stay silent.</summary>
    public void ReportUnplayable()
    {
        if (_reported) return;
        _reported = true;
        _log.Warning($"audio: clip '{Clip.Name}' could not be loaded; it stays silent");
    }

    /// <summary>Fires the clip once on the next free (or oldest) one-shot voice.</summary>
    public void PlayOneShot(float volume, float pitch)
    {
        if (!TryLoad()) return;
        var i = _next;
        _next = (_next + 1) % OneShotVoices;
        if (_aliases[i].FrameCount == 0) _aliases[i] = Raylib.LoadSoundAlias(_sound);
        var alias = _aliases[i];
        Raylib.StopSound(alias);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
    }

    public void Dispose()
    {
        for (var i = 0; i < _aliases.Length; i++)
        {
            if (_aliases[i].FrameCount == 0) continue;
            Raylib.StopSound(_aliases[i]);
            Raylib.UnloadSoundAlias(_aliases[i]);
            _aliases[i] = default;
        }
        if (_loaded) Raylib.UnloadSound(_sound);
        _sound = default;
        _loaded = false;
    }

    /// <summary>Makes the raylib sound on first use; false for an empty clip or one the device would not take.</summary>
    private bool TryLoad()
    {
        if (_loaded) return true;
        if (_failed || !HasSamples) return false;
        var samples = Clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(samples[i]);
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)Math.Max(1, Clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
            // The sound keeps its own copy, converted to the device's format.
            _sound = Raylib.LoadSoundFromWave(wave);
        }
        if (Raylib.IsSoundValid(_sound)) return _loaded = true;
        _sound = default;
        _failed = true;
        ReportUnplayable();
        return false;
    }
}
