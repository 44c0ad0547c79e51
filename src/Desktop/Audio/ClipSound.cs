using Raylib_cs;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Desktop.Audio;

/// <summary>
/// A clip made ready for the sound device: its samples as 16-bit PCM (streamed by looping voices) and a raylib sound
/// built from them, with a few aliases so that one-shots of the same clip can overlap.
/// </summary>
internal sealed unsafe class ClipSound : IDisposable
{
    private const int OneShotVoices = 4;
    private readonly Sound[] _aliases = new Sound[OneShotVoices];
    private int _next;

    public ClipSound(AudioClip clip)
    {
        Clip = clip;
        Pcm = new short[clip.Samples.Length];
        for (var i = 0; i < Pcm.Length; i++)
        {
            var s = clip.Samples[i];
            Pcm[i] = (short)(float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) * short.MaxValue : 0f);
        }
        if (Pcm.Length == 0) return;
        fixed (short* data = Pcm)
        {
            var wave = new Wave { SampleCount = (uint)Pcm.Length, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = data };
            // The sound keeps its own copy, converted to the device's format.
            Sound = Raylib.LoadSoundFromWave(wave);
        }
    }

    public AudioClip Clip { get; }
    public short[] Pcm { get; }
    /// <summary>The template every voice of this clip is an alias of; invalid when the clip is empty.</summary>
    public Sound Sound { get; }
    public bool IsValid => Pcm.Length > 0 && Raylib.IsSoundValid(Sound);
    public long LastUsedFrame { get; set; }

    /// <summary>A new alias of the clip for a voice of its own; the caller unloads it.</summary>
    public Sound NewAlias() => Raylib.LoadSoundAlias(Sound);

    /// <summary>Fires the clip once on the next free (or oldest) one-shot voice.</summary>
    public void PlayOneShot(float volume, float pitch)
    {
        if (!IsValid) return;
        var i = _next;
        _next = (_next + 1) % OneShotVoices;
        if (_aliases[i].FrameCount == 0) _aliases[i] = NewAlias();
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
        if (Pcm.Length > 0 && Raylib.IsSoundValid(Sound)) Raylib.UnloadSound(Sound);
    }
}
